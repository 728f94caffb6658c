namespace QalVindr.list;

/// <summary>
/// Lays out the list's four category tabs in one row where each gets room for its name at reading size, in two
/// rows of two otherwise, and moves the filter buttons, the list and its messages under them.
/// </summary>
public sealed class ListHeaderFit : Component
{
    public UIObject[] tabs = [];

    /// <summary>The filter buttons' row (see all, favourites).</summary>
    public UIObject[] filters = [];

    public UIObject? list;

    public UIObject[] messages = [];

    public float margin = 16;
    public float gap = 8;
    public float tabsTop = 140;
    public float tabHeight = 48;
    public float filtersHeight = 38;
    public float listBottom = 88;

    /// <summary>The narrowest a tab gets in one row of four.</summary>
    public float minTabWidth = 150;

    [NotCloned]
    private float appliedWidth = -1;

    /// <summary>Tabs per row as laid out now.</summary>
    public int PerRow { get; private set; } = 4;

    protected override void OnShown() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var width = Rect.Width;
        if (tabs.Length == 0 || width <= 0 || MathF.Abs(width - appliedWidth) < 0.01f)
            return;
        appliedWidth = width;
        var inner = width - 2 * margin;
        PerRow = (inner - 3 * gap) / 4 >= minTabWidth ? 4 : 2;
        var rows = (tabs.Length + PerRow - 1) / PerRow;
        var tabWidth = (inner - (PerRow - 1) * gap) / PerRow;
        for (int i = 0; i < tabs.Length; i++)
        {
            var rect = tabs[i].Rect;
            rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(tabWidth, tabHeight);
            rect.AnchoredPosition = new Vector2(margin + i % PerRow * (tabWidth + gap), -(tabsTop + i / PerRow * (tabHeight + gap)));
        }
        var filtersTop = tabsTop + rows * tabHeight + (rows - 1) * gap + gap;
        foreach (var filter in filters)
            filter.Rect.AnchoredPosition = new Vector2(filter.Rect.AnchoredPosition.X, -filtersTop);
        var listTop = filtersTop + filtersHeight + 10;
        list?.Rect.Stretch(0, listTop, 0, listBottom);
        foreach (var message in messages)
            message.Rect.Stretch(32, listTop + 40, 32, listBottom + 40);
    }
}
