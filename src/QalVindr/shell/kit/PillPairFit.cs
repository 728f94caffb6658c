namespace QalVindr.shell.kit;

/// <summary>
/// Keeps two buttons at the ends of a bar (one at the left, one at the right) from running into each other: in a
/// bar too narrow for both at their widths, each takes half of the room.
/// </summary>
public sealed class PillPairFit : Component
{
    public UIObject? Left;

    public UIObject? Right;

    public float LeftWidth;

    public float RightWidth;

    /// <summary>Room at each end of the bar and between the two buttons.</summary>
    public float Margin = Theme.Space2;

    [NotCloned]
    private float appliedWidth = -1;

    protected override void OnShown() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var width = Rect.Width;
        if (Left == null || Right == null || width <= 0 || MathF.Abs(width - appliedWidth) < 0.01f)
            return;
        appliedWidth = width;
        var room = width - 3 * Margin;
        var (l, r) = LeftWidth + RightWidth <= room ? (LeftWidth, RightWidth) : (room / 2, room / 2);
        Left.Rect.SetSize(0, l);
        Right.Rect.SetSize(0, r);
    }
}
