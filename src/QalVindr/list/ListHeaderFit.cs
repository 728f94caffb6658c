namespace QalVindr.list;

/// <summary>
/// Lays out the list's four category tabs in one row where each gets room for its name at reading size, in two
/// rows of two otherwise, and moves the filter buttons, the list and its messages under them.
/// </summary>
public sealed class ListHeaderFit : Component
{
    public UIObject[] Tabs = [];

    /// <summary>The filter buttons' row (see all, favourites).</summary>
    public UIObject[] Filters = [];

    public UIObject? List;

    public UIObject[] Messages = [];

    public float Margin = 16;
    public float Gap = 8;
    public float TabsTop = 140;
    public float TabHeight = 48;
    public float FiltersHeight = 38;
    public float ListBottom = 88;

    /// <summary>The narrowest a tab gets in one row of four.</summary>
    public float MinTabWidth = 150;

    [NotCloned]
    private float appliedWidth = -1;

    /// <summary>Tabs per row as laid out now.</summary>
    public int PerRow { get; private set; } = 4;

    protected override void OnShown() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var width = Rect.Width;
        if (Tabs.Length == 0 || width <= 0 || MathF.Abs(width - appliedWidth) < 0.01f)
            return;
        appliedWidth = width;
        var inner = width - 2 * Margin;
        PerRow = (inner - 3 * Gap) / 4 >= MinTabWidth ? 4 : 2;
        var rows = (Tabs.Length + PerRow - 1) / PerRow;
        var tabWidth = (inner - (PerRow - 1) * Gap) / PerRow;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var rect = Tabs[i].Rect;
            rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(tabWidth, TabHeight);
            rect.AnchoredPosition = new Vector2(Margin + i % PerRow * (tabWidth + Gap), -(TabsTop + i / PerRow * (TabHeight + Gap)));
        }
        var filtersTop = TabsTop + rows * TabHeight + (rows - 1) * Gap + Gap;
        foreach (var filter in Filters)
            filter.Rect.AnchoredPosition = new Vector2(filter.Rect.AnchoredPosition.X, -filtersTop);
        var listTop = filtersTop + FiltersHeight + 10;
        List?.Rect.Stretch(0, listTop, 0, ListBottom);
        foreach (var message in Messages)
            message.Rect.Stretch(32, listTop + 40, 32, ListBottom + 40);
    }
}
