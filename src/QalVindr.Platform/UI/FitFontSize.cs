using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.Text;

namespace QalVindr.Platform.UI;

/// <summary>
/// Keeps a one-line heading whole in a narrow box: the label on the same object takes <see cref="MaxSize"/>, or
/// the largest size down to <see cref="MinSize"/> at which its text fits the box's width.
/// </summary>
public sealed class FitFontSize : Component
{
    public float MaxSize { get; set; } = 24;

    public float MinSize { get; set; } = 16;

    [NotCloned]
    private (string Text, float Width) fittedFor;

    protected internal override void OnShown() => Fit();

    protected internal override void OnFrame() => Fit();

    private void Fit()
    {
        if (Owner.GetComponent<Label>() is not { } label)
            return;
        var width = Rect.Width;
        if (fittedFor.Text == label.Text && MathF.Abs(fittedFor.Width - width) < 0.01f)
            return;
        fittedFor = (label.Text, width);
        var font = Font.Get(label.Style);
        var size = MaxSize;
        while (size > MinSize && font.Measure(label.Text, size) > width)
            size -= 1;
        if (label.FontSize != size)
            label.FontSize = size;
    }
}
