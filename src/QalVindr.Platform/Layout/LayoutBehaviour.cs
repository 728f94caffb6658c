using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// The base of the components that set sizes (layout groups and the size fitter). Showing, hiding and changing a
/// setting mark the layout dirty; a new size of the object reaches the scene's layout queue from its rectangle.
/// </summary>
public abstract class LayoutBehaviour : Component, ILayoutController
{
    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Asks for a new layout of this object in the next layout phase.</summary>
    protected void SetDirty()
    {
        if (Scene is { } scene && IsActiveAndEnabled)
            scene.Layout.MarkDirty(Owner);
    }

    /// <summary>Sets a setting and marks the layout dirty when it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    protected internal override void OnShown() => SetDirty();

    // The object keeps its last sizes, but a parent layout that counted this one's sizes must run again.
    protected internal override void OnHidden() => Scene?.Layout.MarkDirty(Owner);
}
