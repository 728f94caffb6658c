using System.Numerics;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.UI;

/// <summary>The reading size that several pages share, so zooming one zooms the others too.</summary>
public sealed class ReadingZoomSetting
{
    /// <summary>The sizes Ctrl+plus and Ctrl+minus step through.</summary>
    public static readonly float[] Steps = [0.8f, 0.9f, 1f, 1.1f, 1.25f, 1.5f, 1.75f, 2f];

    public float Factor { get; private set; } = 1f;

    public void ZoomIn() => Factor = Steps.FirstOrDefault(s => s > Factor + 0.001f, Steps[^1]);

    public void ZoomOut() => Factor = Steps.LastOrDefault(s => s < Factor - 0.001f, Steps[0]);

    public void Reset() => Factor = 1f;
}

/// <summary>
/// Zooms a reading page the way a browser does: the page object is scaled by the shared factor and laid out
/// that much narrower, so at any size it still fills the width it had and its text wraps anew. Ctrl+plus,
/// Ctrl+minus and Ctrl+0 change the factor while the page is shown (and no dialog holds the keys).
/// </summary>
/// <remarks>
/// Put it on the content of a scroll view. A width that other code gives the page (its size delta along x)
/// is taken as the page's width at the normal size; a page kept in a <see cref="Layout.CentredColumn"/> gets its
/// width from the column, which allows for the scale, so only the scale is set here.
/// </remarks>
public sealed class ReadingZoom : Component
{
    private float appliedSizeDeltaX = float.NaN;
    private float naturalSizeDeltaX;

    public ReadingZoomSetting Setting { get; set; } = new();

    /// <summary>
    /// The narrowest the page is laid out: in a narrow window a large reading size enlarges only as far as this
    /// leaves room for, so words and controls still fit across. Zero puts no bound.
    /// </summary>
    public float MinLayoutWidth { get; set; }

    /// <summary>The scale the page is drawn at: the setting's, bounded by <see cref="MinLayoutWidth"/> for a page <paramref name="width"/> wide.</summary>
    public float FactorFor(float width)
    {
        var factor = Setting.Factor;
        if (MinLayoutWidth > 0 && width > 0 && factor > 1)
            factor = MathF.Max(1, MathF.Min(factor, width / MinLayoutWidth));
        return factor;
    }

    /// <summary>Raised when the page's width changed for a new size, for pages that stack their blocks themselves.</summary>
    public event Action? Changed;

    protected internal override void OnFrame()
    {
        TakeKeys();
        Apply();
    }

    protected internal override void OnShown() => Apply();

    /// <summary>Applies the current reading size at once, for a page about to measure its content.</summary>
    public void ApplyNow() => Apply();

    private void TakeKeys()
    {
        if (Scene?.Input is not { } input)
            return;
        var zoomIn = input.WasPressed(Key.Plus, KeyModifiers.Control);
        var zoomOut = input.WasPressed(Key.Minus, KeyModifiers.Control);
        var reset = input.WasPressed(Key.D0, KeyModifiers.Control);
        if (!(zoomIn || zoomOut || reset) || !FocusScope.Admits(Scene, Owner))
            return;
        if (reset)
            Setting.Reset();
        else if (zoomIn)
            Setting.ZoomIn();
        else
            Setting.ZoomOut();
    }

    private void Apply()
    {
        var rect = Rect;
        if (Owner.GetComponent<Layout.CentredColumn>() is { } column)
        {
            ApplyScaleOnly(rect, FactorFor(Layout.CentredColumn.WidthIn(rect.ParentSize.X, column.MaxWidth, column.Margin)));
            return;
        }
        if (rect.SizeDelta.X != appliedSizeDeltaX)
            naturalSizeDeltaX = rect.SizeDelta.X;
        // Width at the normal size W = stretch + natural delta; laid out at W / factor and scaled back to W.
        var stretch = rect.ParentSize.X * (rect.AnchorMax.X - rect.AnchorMin.X);
        var width = stretch + naturalSizeDeltaX;
        var factor = FactorFor(width);
        var sizeDeltaX = width / factor - stretch;
        var changed = false;
        if (MathF.Abs(rect.SizeDelta.X - sizeDeltaX) > 0.001f)
        {
            rect.SizeDelta = new Vector2(sizeDeltaX, rect.SizeDelta.Y);
            changed = true;
        }
        if (rect.LocalScale.X != factor || rect.LocalScale.Y != factor)
            rect.LocalScale = new Vector3(factor, factor, 1);
        appliedSizeDeltaX = rect.SizeDelta.X;
        if (changed)
            Changed?.Invoke();
    }

    private void ApplyScaleOnly(RectTransform rect, float factor)
    {
        if (rect.LocalScale.X == factor && rect.LocalScale.Y == factor)
            return;
        rect.LocalScale = new Vector3(factor, factor, 1);
        // The column sets the width at the next layout; an immediate pass lets the page restack at that width.
        Scene?.Layout.MarkDirty(Owner);
        Scene?.Layout.RebuildImmediate(Owner);
        Changed?.Invoke();
    }
}
