using System.Numerics;
using QalVindr.Platform.Device;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// The loaded scene: its root objects, the clock, the input state, the layout queue and the frame loop.
/// </summary>
/// <remarks>
/// One frame, in this order (<see cref="Step"/>):
/// 1. input: the frame's events are delivered (pointer, wheel, keys, text, dropped files);
/// 2. first runs: every active component that has not run yet gets its first run;
/// 3. frame steps of active components;
/// 4. state graph steps (<see cref="IGraphStep"/>);
/// 5. routines that are due;
/// 6. fixed steps, as many as the accumulated time calls for;
/// 7. layout rebuild of what was marked dirty;
/// 8. drawing into the draw list.
/// </remarks>
public sealed class Scene
{
    internal readonly List<UIObject> RootsInternal = [];
    private readonly List<Component> frameComponents = [];
    private readonly List<Component> fixedComponents = [];
    private readonly List<IGraphStep> graphSteps = [];
    private readonly List<Component> pendingFirstRuns = [];
    private int destroyedSinceFirstRuns;
    private readonly List<Component> stepBuffer = [];
    private readonly List<Routine> routineBuffer = [];
    internal readonly List<Routine> Routines = [];
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Frame, bool Fixed)> OverrideCache = new();

    /// <param name="services">
    /// The host's platform services; null gives the scene inert ones of its own, and any it lacks are inert ones
    /// (<see cref="InertServices"/>): a real host checks that it has them all before it makes its scene.
    /// </param>
    public Scene(Vector2 canvasSize, HostServices? services = null)
    {
        canvasSizeValue = canvasSize;
        Services = InertServices.Complete(services);
        Layout = new LayoutQueue(this);
        Input = new InputState(this);
    }

    // ---- Scene state ----

    /// <summary>The scene the app is running; singletons and scene-wide lookups use it.</summary>
    public static Scene? Active { get; set; }

    private Vector2 canvasSizeValue;

    /// <summary>The size of the canvas in UI units; root objects are laid out against it.</summary>
    public Vector2 CanvasSize
    {
        get => canvasSizeValue;
        set
        {
            if (canvasSizeValue == value)
                return;
            var resized = (canvasSizeValue.X != value.X ? RectAxes.Horizontal : RectAxes.None)
                | (canvasSizeValue.Y != value.Y ? RectAxes.Vertical : RectAxes.None);
            canvasSizeValue = value;
            foreach (var root in RootsInternal)
            {
                root.Rect.InvalidateWorld();
                root.Rect.InvalidateSize(resized);
                root.OnRectChanged(resized);
            }
        }
    }

    public FrameTime Time { get; } = new();

    /// <summary>The platform services of the host running the scene: log, analytics, data folder and the rest.</summary>
    public HostServices Services { get; }

    public InputState Input { get; }

    public LayoutQueue Layout { get; }

    public IReadOnlyList<UIObject> Roots => RootsInternal;

    // ---- Objects ----

    /// <summary>Creates a new active root object of this scene.</summary>
    public UIObject CreateObject(string name)
    {
        var o = new UIObject(name);
        Add(o);
        return o;
    }

    /// <summary>Adds a detached object (and its descendants) as a root; active objects run their created steps now.</summary>
    public void Add(UIObject root) => root.JoinSceneAsRoot(this);

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, roots in order, hierarchy order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in RootsInternal)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> in the scene in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in RootsInternal)
            root.CollectInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Finds an object anywhere in the scene by exact name, inactive ones included.</summary>
    public UIObject? FindObject(string name)
    {
        foreach (var root in RootsInternal)
        {
            if (root.Name == name)
                return root;
            var found = root.FindDescendant(name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys every root object that is not marked to survive scene loads.</summary>
    public void Unload()
    {
        foreach (var root in RootsInternal.ToArray())
            if (!root.SurvivesSceneLoads)
                root.Destroy();
    }

    // ---- The frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds and fills <paramref name="drawList"/> (if given).</summary>
    public void Step(float deltaTime, DrawList? drawList = null)
    {
        BeginFrame(deltaTime);
        Input.Dispatch();
        RunFirstRuns();
        RunFrameSteps();
        RunGraphSteps();
        RunRoutines();
        RunFixedSteps(deltaTime);
        Layout.RebuildDirty();
        if (drawList != null)
            Draw(drawList);
        Input.EndFrame();
    }

    private void BeginFrame(float deltaTime)
    {
        Time.FrameCount++;
        if (Time.FrameCount > 0)
            Time.Time += Time.FrameDeltaTime;
        Time.DeltaTime = deltaTime;
        Time.FrameDeltaTime = deltaTime;
    }

    private void RunFirstRuns()
    {
        while (pendingFirstRuns.Count > 0)
        {
            stepBuffer.Clear();
            stepBuffer.AddRange(pendingFirstRuns);
            pendingFirstRuns.Clear();
            foreach (var c in stepBuffer)
            {
                if (c.State != LifecycleState.Created || !c.IsShownInternal)
                    continue;
                c.State = LifecycleState.Running;
                UIObject.Invoke(c, static x => x.OnFirstRun(), "first run");
            }
        }
        stepBuffer.Clear();
    }

    private void RunFrameSteps()
    {
        stepBuffer.Clear();
        stepBuffer.AddRange(frameComponents);
        foreach (var c in stepBuffer)
            if (c.IsShownInternal && c.State == LifecycleState.Running)
                UIObject.Invoke(c, static x => x.OnFrame(), "frame");
        stepBuffer.Clear();
    }

    private void RunGraphSteps()
    {
        for (int i = 0; i < graphSteps.Count; i++)
            graphSteps[i].GraphStep();
    }

    private void RunRoutines()
    {
        routineBuffer.Clear();
        routineBuffer.AddRange(Routines);
        foreach (var r in routineBuffer)
            r.Tick();
        routineBuffer.Clear();
        Routines.RemoveAll(static r => r.IsDone);
    }

    private void RunFixedSteps(float deltaTime)
    {
        Time.FixedAccumulator += deltaTime;
        var step = Time.FixedDeltaTime;
        if (step <= 0)
            return;
        Time.InFixedStep = true;
        Time.DeltaTime = step;
        while (Time.FixedAccumulator >= step - 1e-7)
        {
            Time.FixedAccumulator -= step;
            stepBuffer.Clear();
            stepBuffer.AddRange(fixedComponents);
            foreach (var c in stepBuffer)
                if (c.IsShownInternal && c.State == LifecycleState.Running)
                    UIObject.Invoke(c, static x => x.OnFixedStep(), "fixed");
        }
        stepBuffer.Clear();
        Time.InFixedStep = false;
        Time.DeltaTime = Time.FrameDeltaTime;
    }

    // ---- Drawing ----

    /// <summary>Walks the active objects in hierarchy order and lets their components draw.</summary>
    public void Draw(DrawList drawList)
    {
        drawList.Clear();
        var context = new DrawContext(drawList);
        foreach (var root in RootsInternal)
            DrawObject(root, context);
    }

    private static void DrawObject(UIObject o, DrawContext context)
    {
        if (!o.ActiveInHierarchy)
            return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsShownInternal)
                components[i].Draw(context);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            DrawObject(children[i], context);
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i].IsShownInternal)
                components[i].DrawAfterChildren(context);
    }

    // ---- Component bookkeeping ----

    internal void Register(Component c)
    {
        var type = c.GetType();
        if (!OverrideCache.TryGetValue(type, out var o))
        {
            o = (Component.Overrides(type, "OnFrame"), Component.Overrides(type, "OnFixedStep"));
            OverrideCache[type] = o;
        }
        if (o.Frame)
            frameComponents.Add(c);
        if (o.Fixed)
            fixedComponents.Add(c);
        if (c is IGraphStep g)
            graphSteps.Add(g);
        if (c.State == LifecycleState.Created)
            pendingFirstRuns.Add(c);
    }

    internal void Unregister(Component c)
    {
        frameComponents.Remove(c);
        fixedComponents.Remove(c);
        if (c is IGraphStep g)
            graphSteps.Remove(g);
        if (c.IsDestroyed)
            DropDestroyedFirstRuns();
    }

    // Pages built and torn down between two frames would otherwise keep every destroyed component alive
    // until the next frame; dropping them in batches keeps the cost per destroyed component constant.
    private void DropDestroyedFirstRuns()
    {
        if (++destroyedSinceFirstRuns < 64 || destroyedSinceFirstRuns < pendingFirstRuns.Count / 2)
            return;
        destroyedSinceFirstRuns = 0;
        pendingFirstRuns.RemoveAll(static c => c.IsDestroyed);
    }

    internal void Forget(UIObject o)
    {
        Input.Forget(o);
        Layout.Forget(o);
    }
}

/// <summary>A component stepped in the state-graph phase of each frame, after the frame steps.</summary>
public interface IGraphStep
{
    void GraphStep();
}
