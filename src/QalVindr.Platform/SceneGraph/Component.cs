using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using QalVindr.Platform.Device;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// A behaviour attached to a UI object. It receives the lifecycle steps of the scene in a game engine's order:
/// created, shown, first run, every frame, every fixed step, hidden, destroyed.
/// </summary>
/// <remarks>All steps run on the main thread.</remarks>
public abstract class Component
{
    private UIObject? owner;
    private bool enabled = true;
    internal bool IsShownInternal;
    internal List<Routine>? RoutinesInternal;

    /// <summary>The UI object this component is attached to.</summary>
    public UIObject Owner => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>True once the component is attached to an object.</summary>
    public bool HasOwner => owner != null;

    /// <summary>The rectangle of the owner.</summary>
    public RectTransform Rect => Owner.Rect;

    /// <summary>The scene the owner belongs to, if any.</summary>
    public Scene? Scene => owner?.Scene;

    /// <summary>The scene's clock; a detached component reads a stopped clock.</summary>
    public FrameTime Time => owner?.Scene?.Time ?? StoppedClock;

    private static readonly FrameTime StoppedClock = new();

    /// <summary>The platform services of the scene's host; a detached component sees inert ones.</summary>
    public HostServices Services => owner?.Scene?.Services ?? DetachedServices.Value;

    /// <summary>The log of the scene's host.</summary>
    public Logger Log => Services.Log;

    private static readonly Lazy<HostServices> DetachedServices = new(() => InertServices.Complete(new HostServices { Log = Logger.Console }));

    /// <summary>Where the component stands in its life.</summary>
    public LifecycleState State { get; internal set; } = LifecycleState.Attached;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => State == LifecycleState.Destroyed;

    /// <summary>True when the component's object is active in the hierarchy and the component is enabled.</summary>
    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>A disabled component gets no shown, frame or fixed steps; clearing it runs the hidden step.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            owner?.RefreshComponentActivation(this);
        }
    }

    internal void Attach(UIObject o) => owner = o;

    /// <summary>Runs once, the first time the owner is active in the hierarchy (or at once when added to an active object).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs each time the component becomes active: its object becomes active in the hierarchy, or it is enabled.</summary>
    protected internal virtual void OnShown() { }

    /// <summary>Runs each time the component stops being active, and before it is destroyed while active.</summary>
    protected internal virtual void OnHidden() { }

    /// <summary>Runs once, at the start of the first frame in which the component is active, before any frame step.</summary>
    protected internal virtual void OnFirstRun() { }

    /// <summary>Runs every frame while the component is active.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs every fixed step (<see cref="FrameTime.FixedDeltaTime"/>) while the component is active.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Runs once when the component's object is destroyed, for components whose created step ran.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Adds this component's drawing to the frame's draw list, before the object's children draw.</summary>
    protected internal virtual void Draw(DrawContext context) { }

    /// <summary>Adds drawing after the object's children have drawn (for example closing a clip).</summary>
    protected internal virtual void DrawAfterChildren(DrawContext context) { }

    /// <summary>
    /// Called on the copy after cloning copied the fields and pointed references inside the tree at the copy.
    /// Override to repair state that the field copy cannot know about.
    /// </summary>
    protected internal virtual void OnCloned(Component original, CloneMap map) { }

    /// <summary>
    /// Starts a routine that runs across frames. Its first step runs within this call; <c>yield return null</c>
    /// waits a frame, <see cref="WaitSeconds"/> waits until its time has passed, a nested enumerator or a
    /// <see cref="Routine"/> is waited for.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {LogText.Quote(owner?.Name ?? GetType().Name)} is not active.");
            routine.Finish();
            return routine;
        }
        (RoutinesInternal ??= []).Add(routine);
        Owner.Scene!.Routines.Add(routine);
        routine.Step();
        return routine;
    }

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this)
            return;
        routine.Finish();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (RoutinesInternal == null)
            return;
        foreach (var r in RoutinesInternal.ToArray())
            r.Finish();
        RoutinesInternal.Clear();
    }

    internal Component CloneFor(UIObject newOwner)
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = newOwner;
        copy.State = LifecycleState.Attached;
        copy.IsShownInternal = false;
        copy.RoutinesInternal = null;
        return copy;
    }

    /// <summary>Points the copy's fields at the copies of objects inside the cloned tree.</summary>
    internal void RemapFields(CloneMap map) => FieldCloner.Remap(this, map);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    internal static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
