namespace QalVindr.Platform.Layout;

/// <summary>
/// Keeps its object a column centred in its parent: the parent's width less <see cref="Margin"/> on each side,
/// but never wider than <see cref="MaxWidth"/>, so that lines stay readable in a wide window. The object must
/// stretch horizontally with its parent (as the wide presets do); its vertical placement is left alone. A scaled
/// object (a page zoomed for reading) is laid out that much narrower or wider, so that it still covers the column.
/// </summary>
public sealed class CentredColumn : LayoutBehaviour
{
    private float maxWidth = float.PositiveInfinity;
    private float margin;

    public float MaxWidth { get => maxWidth; set => Set(ref maxWidth, value); }

    /// <summary>The least space kept free on either side.</summary>
    public float Margin { get => margin; set => Set(ref margin, value); }

    /// <summary>The column's width inside a parent <paramref name="parentWidth"/> wide.</summary>
    public static float WidthIn(float parentWidth, float maxWidth, float margin) =>
        MathF.Max(0, MathF.Min(maxWidth, parentWidth - 2 * margin));

    public override void SetLayoutHorizontal()
    {
        var rect = Rect;
        var parentWidth = rect.ParentSize.X;
        var stretch = rect.AnchorMax.X - rect.AnchorMin.X;
        var width = WidthIn(parentWidth, maxWidth, margin);
        var scale = rect.LocalScale.X > 0 ? rect.LocalScale.X : 1;
        var sizeDelta = width / scale - parentWidth * stretch;
        if (MathF.Abs(rect.SizeDelta.X - sizeDelta) > 0.01f)
            rect.SizeDelta = new(sizeDelta, rect.SizeDelta.Y);
        // Centred whatever the pivot: the column's middle sits on the middle of its anchors.
        var x = (rect.Pivot.X - 0.5f) * width;
        if (MathF.Abs(rect.AnchoredPosition.X - x) > 0.01f)
            rect.AnchoredPosition = new(x, rect.AnchoredPosition.Y);
    }

    public override void SetLayoutVertical() { }
}
