using QalVindr.Platform.Device;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// A node of the UI scene: a name, an own active flag, a parent and ordered children, a rectangle and components.
/// </summary>
/// <remarks>
/// An object is active in the hierarchy when it and all its ancestors are active and it belongs to a scene.
/// Becoming active in the hierarchy runs the created step (once) and the shown step of its components, parents
/// before children; becoming inactive runs the hidden step. A destroyed object leaves its parent and every lookup;
/// a reference kept to it reads <see cref="IsDestroyed"/> and its operations log a line and do nothing.
/// </remarks>
public sealed class UIObject
{
    private readonly List<UIObject> children;
    private readonly List<Component> components;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Which of this object's layout steps are out of date; kept by the scene's layout queue.</summary>
    internal LayoutValidity Layout;

    /// <summary>Creates a detached, active object; it joins a scene when it is added to one or parented into one.</summary>
    public UIObject(string name)
        : this(name, 0, 0)
    {
    }

    private UIObject(string name, int childCapacity, int componentCapacity)
    {
        Name = name;
        children = new List<UIObject>(childCapacity);
        components = new List<Component>(componentCapacity);
        Rect = new RectTransform(this);
    }

    // ---- Identity and state ----

    public string Name { get; set; }

    public RectTransform Rect { get; }

    public UIObject? Parent { get; private set; }

    public Scene? Scene { get; private set; }

    /// <summary>The log of the scene's host; an object outside a scene logs to the console.</summary>
    private Logger Log => Scene?.Services.Log ?? Logger.Console;

    public IReadOnlyList<UIObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Marks an object that stays when another scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; set; }

    /// <summary>Position among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex => Parent != null ? Parent.children.IndexOf(this) : Scene?.RootsInternal.IndexOf(this) ?? -1;

    // ---- Activation ----

    /// <summary>Sets the own active flag, running shown or hidden steps where activity in the hierarchy changes.</summary>
    public void SetActive(bool value)
    {
        if (Guard(nameof(SetActive)))
            return;
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActivation();
        // A parent layout counts only active children.
        OnRectChanged();
    }

    // ---- Components ----

    /// <summary>Adds a new component of type <typeparamref name="T"/>; on an active object its created and shown steps run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds the given fresh component.</summary>
    public Component AddComponent(Component component)
    {
        if (Guard(nameof(AddComponent)))
            return component;
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
            Activate(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t)
                return t;
        return null;
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t)
                results.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants (this object first, hierarchy order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in children)
            child.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    // ---- Hierarchy ----

    /// <summary>
    /// Finds a child by exact name, inactive ones included. A path of names separated by '/' walks down several levels.
    /// </summary>
    public UIObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            UIObject? next = null;
            foreach (var child in current.children)
            {
                if (string.Equals(child.Name, part, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds a descendant at any depth by exact name, inactive ones included (depth first, hierarchy order).</summary>
    public UIObject? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
                return child;
            var deeper = child.FindDescendant(name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: a root of its scene) as the last child.
    /// With <paramref name="keepWorldPosition"/> its place on the canvas stays where it was.
    /// </summary>
    public void SetParent(UIObject? newParent, bool keepWorldPosition = false)
    {
        if (Guard(nameof(SetParent)))
            return;
        if (newParent is { IsDestroyed: true })
        {
            Log.Warning($"{LogText.Quote(Name)} was not moved: its new parent {LogText.Quote(newParent.Name)} is destroyed.");
            return;
        }
        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                Log.Warning($"{LogText.Quote(Name)} was not moved under its own descendant.");
                return;
            }
        }
        var world = Rect.WorldPosition;
        var worldRotation = Rect.WorldRotation;
        Detach();
        if (newParent != null)
        {
            Parent = newParent;
            newParent.children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            Scene?.RootsInternal.Add(this);
        }
        // The new parent gives the rectangle another size and place.
        Rect.InvalidateTree();
        if (Scene != null)
            Rect.InvalidateSize(RectAxes.Both);
        if (keepWorldPosition)
        {
            Rect.WorldPosition = world;
            Rect.WorldRotation = worldRotation;
        }
        OnRectChanged();
        RefreshActivation();
    }

    /// <summary>Creates an active object named <paramref name="name"/> as the last child of this one.</summary>
    public UIObject CreateChild(string name)
    {
        var child = new UIObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this object to position <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? Scene?.RootsInternal;
        if (list == null || Guard(nameof(SetSiblingIndex)))
            return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (Parent != null)
            Scene?.Layout.OnChildrenChanged(Parent);
    }

    // ---- Cloning ----

    /// <summary>
    /// Clones this object and its descendants with their components. References inside the cloned tree point at
    /// the copies. The copy's root is named like this one followed by "(Clone)", placed under
    /// <paramref name="parent"/> (or as a root of this object's scene) with the same local placement, and keeps
    /// this object's own active flag: activating it later runs its created step.
    /// </summary>
    public UIObject Clone(UIObject? parent = null)
    {
        if (Guard(nameof(Clone)))
            return new UIObject(Name + "(Clone)");
        int objects = 0, parts = 0;
        CountTree(ref objects, ref parts);
        var map = new CloneMap(objects, parts);
        var copy = CopyTree(map);
        copy.Name = Name + "(Clone)";
        foreach (var (original, cloned) in map.ComponentPairs())
        {
            cloned.RemapFields(map);
            cloned.OnCloned(original, map);
        }
        if (parent != null)
        {
            copy.SetParent(parent);
        }
        else if (Scene != null)
        {
            Scene.Add(copy);
        }
        return copy;
    }

    private void CountTree(ref int objects, ref int parts)
    {
        objects++;
        parts += components.Count;
        foreach (var child in children)
            child.CountTree(ref objects, ref parts);
    }

    private UIObject CopyTree(CloneMap map)
    {
        var copy = new UIObject(Name, children.Count, components.Count) { activeSelf = activeSelf, SurvivesSceneLoads = SurvivesSceneLoads };
        copy.Rect.CopyFrom(Rect);
        map.Add(this, copy);
        foreach (var c in components)
        {
            var cc = c.CloneFor(copy);
            copy.components.Add(cc);
            map.AddComponent(c, cc);
        }
        foreach (var child in children)
        {
            var childCopy = child.CopyTree(map);
            childCopy.Parent = copy;
            copy.children.Add(childCopy);
        }
        return copy;
    }

    // ---- Destruction ----

    /// <summary>
    /// Destroys this object and its descendants: the hidden step of active components, the destroyed step of
    /// created ones, then removal from the parent and from every lookup.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        var wasActive = activeInHierarchy;
        if (wasActive)
        {
            activeInHierarchy = false;
            DeactivateRecursive(true);
        }
        DestroyRecursive();
        Detach();
    }

    private void DestroyRecursive()
    {
        foreach (var c in components.ToArray())
            DestroyComponentSteps(c);
        foreach (var child in children.ToArray())
            child.DestroyRecursive();
        IsDestroyed = true;
        Scene?.Forget(this);
    }

    private void DestroyComponentSteps(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.StopAllRoutines();
        var wasCreated = c.State != LifecycleState.Attached;
        c.State = LifecycleState.Destroyed;
        Scene?.Unregister(c);
        if (wasCreated)
            Invoke(c, static x => x.OnDestroyed(), "destroyed");
    }

    private void Detach()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Scene?.Layout.OnChildrenChanged(Parent);
            Parent = null;
        }
        else
        {
            Scene?.RootsInternal.Remove(this);
        }
    }

    // ---- Scene membership ----

    internal void JoinSceneAsRoot(Scene scene)
    {
        Detach();
        SetSceneRecursive(scene);
        scene.RootsInternal.Add(this);
        RefreshActivation();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        if (Scene == scene)
            return;
        Scene = scene;
        Rect.InvalidateTree();
        foreach (var child in children)
            child.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Told of a change of this object's rectangle (resized along <paramref name="resized"/>), parent, order
    /// or activity, for the layouts that depend on it.
    /// </summary>
    internal void OnRectChanged(RectAxes resized = RectAxes.None) => Scene?.Layout.OnRectChanged(this, resized);

    // ---- Activation internals ----

    private void RefreshActivation()
    {
        var should = activeSelf && !IsDestroyed && (Parent?.activeInHierarchy ?? Scene != null);
        if (should == activeInHierarchy)
            return;
        activeInHierarchy = should;
        if (should)
            ActivateRecursive();
        else
            DeactivateRecursive(false);
    }

    private void ActivateRecursive()
    {
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed && c.Owner == this)
                Activate(c);
        foreach (var child in children.ToArray())
        {
            if (child.IsDestroyed || child.Parent != this || !activeInHierarchy)
                continue;
            if (child.activeSelf && !child.activeInHierarchy)
            {
                child.activeInHierarchy = true;
                child.ActivateRecursive();
            }
        }
    }

    private void DeactivateRecursive(bool destroying)
    {
        foreach (var c in components.ToArray())
            if (c.IsShownInternal)
                Deactivate(c);
        foreach (var child in children.ToArray())
        {
            if (child.activeInHierarchy)
            {
                child.activeInHierarchy = false;
                child.DeactivateRecursive(destroying);
            }
        }
    }

    internal void RefreshComponentActivation(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.IsActiveAndEnabled && !c.IsShownInternal)
            Activate(c);
        else if (!c.IsActiveAndEnabled && c.IsShownInternal)
            Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (c.State == LifecycleState.Attached)
        {
            c.State = LifecycleState.Created;
            Invoke(c, static x => x.OnCreated(), "created");
            if (c.IsDestroyed || !activeInHierarchy)
                return;
        }
        if (!c.Enabled || c.IsShownInternal)
            return;
        c.IsShownInternal = true;
        Scene?.Register(c);
        // The sizes its object reports now count this element.
        if (c is ILayoutElement)
            Scene?.Layout.MarkDirty(this);
        Invoke(c, static x => x.OnShown(), "shown");
    }

    private void Deactivate(Component c)
    {
        c.IsShownInternal = false;
        c.StopAllRoutines();
        Scene?.Unregister(c);
        if (c is ILayoutElement)
            Scene?.Layout.MarkDirty(this);
        Invoke(c, static x => x.OnHidden(), "hidden");
    }

    // ---- Helpers ----

    internal static void Invoke(Component c, Action<Component> step, string stepName)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            c.Log.Error($"The {stepName} step of {c.GetType().Name} on {LogText.Quote(c.Owner.Name)} failed", e);
        }
    }

    private bool Guard(string operation)
    {
        if (!IsDestroyed)
            return false;
        Log.Warning($"{operation} on destroyed object {LogText.Quote(Name)} ignored.");
        return true;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
