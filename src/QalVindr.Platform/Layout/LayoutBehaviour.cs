using System.Numerics;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// The base of the components that set sizes (layout groups and the size fitter). Showing, hiding and changing a
/// setting mark the layout dirty; the scene's layout queue watches the object's size between rebuilds.
/// </summary>
public abstract class LayoutBehaviour : Component, ILayoutController
{
    /// <summary>The object's size when this controller last laid it out; a different size calls for a new layout.</summary>
    internal Vector2 LaidOutSize = new(float.NaN, float.NaN);

    /// <summary>The anchored position seen at the last rectangle change; a pure move needs no new layout.</summary>
    internal Vector2 SeenPosition;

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

    protected internal override void OnShown()
    {
        LaidOutSize = new Vector2(float.NaN, float.NaN);
        SeenPosition = Rect.AnchoredPosition;
        Scene?.Layout.Track(this);
        SetDirty();
    }

    protected internal override void OnHidden()
    {
        var scene = Scene;
        if (scene == null)
            return;
        scene.Layout.Untrack(this);
        // The object keeps its last sizes, but a parent layout that counted this one's sizes must run again.
        scene.Layout.MarkDirty(Owner);
    }

    /// <summary>Called after a rebuild finished with this controller's object; records the size it left.</summary>
    internal void RecordLaidOut()
    {
        LaidOutSize = Rect.Size;
        SeenPosition = Rect.AnchoredPosition;
    }
}
