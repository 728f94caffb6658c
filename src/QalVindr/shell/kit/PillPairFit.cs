namespace QalVindr.shell.kit;

/// <summary>
/// Keeps two buttons at the ends of a bar (one at the left, one at the right) from running into each other: in a
/// bar too narrow for both at their widths, each takes half of the room.
/// </summary>
public sealed class PillPairFit : Component
{
    public UIObject? left;

    public UIObject? right;

    public float leftWidth;

    public float rightWidth;

    /// <summary>Room at each end of the bar and between the two buttons.</summary>
    public float margin = Theme.Space2;

    [NotCloned]
    private float appliedWidth = -1;

    protected override void OnShown() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var width = Rect.Width;
        if (left == null || right == null || width <= 0 || MathF.Abs(width - appliedWidth) < 0.01f)
            return;
        appliedWidth = width;
        var room = width - 3 * margin;
        var (l, r) = leftWidth + rightWidth <= room ? (leftWidth, rightWidth) : (room / 2, room / 2);
        left.Rect.SetSize(0, l);
        right.Rect.SetSize(0, r);
    }
}
