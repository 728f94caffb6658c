using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Layout;

/// <summary>
/// Overrides the layout sizes of its object: each value that is not negative replaces what the object's other
/// elements report, because this element's priority (1) is higher than theirs (0).
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private float minWidth = -1, preferredWidth = -1, flexibleWidth = -1;
    private float minHeight = -1, preferredHeight = -1, flexibleHeight = -1;
    private bool ignoreLayout;
    private int layoutPriority = 1;

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    /// <summary>Takes the object out of its parent's layout: it is neither placed nor counted.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }

    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void OnShown() => SetDirty();

    protected internal override void OnHidden() => SetDirty(force: true);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    private void SetDirty(bool force = false)
    {
        if (Scene is { } scene && (force || IsActiveAndEnabled))
            scene.Layout.MarkDirty(Owner);
    }
}
