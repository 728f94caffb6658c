using System.Collections;
using QalVindr.catalogue;
using QalVindr.shell.bus;
using QalVindr.shell.loading;

namespace QalVindr.scan;

/// <summary>
/// The tray of printed codes on the scan window of a machine without a webcam. With <see cref="CodeFor"/> set it
/// offers the code of every question of the catalogue in use, labelled by title, once the catalogue has arrived;
/// the tiles are made a batch a frame and their thumbnails drawn a few a frame, so a large catalogue never
/// holds up the window.
/// </summary>
public sealed class DemoTray : Component
{
    public const float TileWidth = 112;
    public const float TileHeight = 116;
    public const float Gap = Theme.Space1;

    /// <summary>Room before the first tile and after the last, inside the strip.</summary>
    public const float Padding = Theme.Space1;

    /// <summary>How far one wheel notch moves the strip: one tile.</summary>
    public const float WheelStep = TileWidth + Gap;

    /// <summary>The filter field's width, at the right of the tray's title line.</summary>
    public const float FilterWidth = 160;

    /// <summary>A tile's title: its size and the room of its two lines.</summary>
    public const float LabelSize = Theme.SmallSize - 1;

    public const float LabelHeight = 34;

    /// <summary>Tiles made in one frame.</summary>
    public const int TilesPerFrame = 64;

    /// <summary>Thumbnails drawn in one frame.</summary>
    public const int ThumbnailsPerFrame = 8;

    public UIObject? Content;
    public CentredColumn? Column;

    /// <summary>The tray's title line: its own text, or the full title of the hovered tile.</summary>
    public Label? Title;

    /// <summary>Narrows the tiles to the titles holding its text; shown only when the tiles do not all fit.</summary>
    public InputField? Filter;

    [NotCloned]
    private string titleText = "";

    [NotCloned]
    private string appliedFilter = "";

    /// <summary>The code of a catalogue question; null keeps the codes the tray was given.</summary>
    public Func<QuestionData, DemoCode>? CodeFor;

    private Routine? filling;
    private readonly Callback onCatalogue;

    public DemoTray() => onCatalogue = FillFromCatalogue;

    /// <summary>The codes the tray offers now, in order.</summary>
    public List<DemoCode> Codes { get; } = [];

    protected override void OnCreated()
    {
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, onCatalogue);
        if (Filter != null)
            Filter.OnValueChanged += _ => Arrange();
    }

    // The filter appears once the tiles are wider than the strip, and the title line makes room for it.
    protected override void OnFrame()
    {
        if (Filter == null || Content?.Parent is not { } strip)
            return;
        // The language can change on the tutorial's last page while this window waits.
        var placeholder = Texts.Get(TextKey.ScanTrayFilter);
        if (Filter.Placeholder != placeholder)
            Filter.Placeholder = placeholder;
        var needed = WidthFor(Codes.Count) > strip.Rect.Width + 0.5f || Filter.Text.Length > 0;
        // The field sits in a box of its own.
        var box = Filter.Owner.Parent ?? Filter.Owner;
        if (box.ActiveSelf != needed)
            box.SetActive(needed);
        if (Title != null)
        {
            var right = needed ? FilterWidth + 2 * Theme.Space1 : Theme.Space1;
            var rect = Title.Rect;
            var sizeDelta = new Vector2(-(Theme.Space1 + right), rect.SizeDelta.Y);
            if (rect.SizeDelta != sizeDelta)
            {
                rect.SizeDelta = sizeDelta;
                rect.AnchoredPosition = new Vector2((Theme.Space1 - right) / 2, rect.AnchoredPosition.Y);
            }
            var alignment = needed ? TextAlignment.MiddleLeft : TextAlignment.MiddleCenter;
            if (Title.Alignment != alignment)
                Title.Alignment = alignment;
        }
    }

    /// <summary>Shows <paramref name="text"/> (a hovered tile's full title) on the title line; null brings back its own text.</summary>
    public void ShowOnTitleLine(string? text)
    {
        if (Title == null)
            return;
        if (text == null)
        {
            if (titleText.Length > 0)
                Title.Text = titleText;
            titleText = "";
            return;
        }
        if (titleText.Length == 0)
            titleText = Title.Text;
        Title.Text = text;
    }

    private static float WidthFor(int tiles) => tiles == 0 ? 0 : 2 * Padding + tiles * TileWidth + (tiles - 1) * Gap;

    /// <summary>Places the tiles that match the filter side by side from the strip's start and hides the others.</summary>
    public void Arrange()
    {
        if (Content == null)
            return;
        var needle = Filter?.Text.Trim() ?? "";
        appliedFilter = needle;
        var shown = 0;
        for (int i = 0; i < Content.Children.Count && i < Codes.Count; i++)
        {
            var tile = Content.Children[i];
            var match = needle.Length == 0 || Codes[i].Label.Contains(needle, StringComparison.CurrentCultureIgnoreCase);
            if (tile.ActiveSelf != match)
                tile.SetActive(match);
            if (match)
                tile.Rect.AnchoredPosition = new Vector2(Padding + shown++ * (TileWidth + Gap), 0);
        }
        var x = Content.Rect.LocalPosition;
        Content.Rect.SetPreset(LayoutPreset.LeftWide, width: WidthFor(needle.Length == 0 ? Codes.Count : shown));
        Content.Rect.LocalPosition = needle.Length == 0 ? x : new Vector3(0, x.Y, x.Z);
    }

    protected override void OnDestroyed() => Messenger.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, onCatalogue);

    // A catalogue mounted before the tray first ran (a late window) is offered too.
    protected override void OnFirstRun()
    {
        if (Codes.Count == 0 && CodeFor != null && QuestionsDataManager.Instance?.getCategories() != null)
            FillFromCatalogue();
    }

    /// <summary>Offers the codes of the catalogue in use: the first question of each id, in document order.</summary>
    public void FillFromCatalogue()
    {
        if (CodeFor == null || QuestionsDataManager.Instance?.getCategories() is not { } catalogue)
            return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var codes = new List<DemoCode>();
        foreach (var category in catalogue.categories)
            foreach (var discipline in category.disciplines)
                foreach (var question in discipline.questions)
                    if (seen.Add(question.id))
                        codes.Add(CodeFor(question));
        Fill(codes);
    }

    /// <summary>Replaces the tiles with one per code.</summary>
    public void Fill(IReadOnlyList<DemoCode> codes)
    {
        if (filling != null)
            StopRoutine(filling);
        filling = null;
        if (Content == null)
            return;
        foreach (var old in Content.Children.ToList())
            old.Destroy();
        Codes.Clear();
        Codes.AddRange(codes);
        float width = WidthFor(codes.Count);
        Content.Rect.SetPreset(LayoutPreset.LeftWide, width: width);
        // In a wide window the tray is no wider than its codes (or its title) need, in the middle.
        if (Column != null)
            Column.MaxWidth = MathF.Max(width + 2 * Theme.Space1, 480);
        if (Owner.ActiveInHierarchy)
            filling = StartRoutine(MakeTiles());
        else
            for (var steps = MakeTiles(); steps.MoveNext();)
            {
            }
    }

    private IEnumerator MakeTiles()
    {
        var waiting = new List<(DemoCode Code, ImageView Image)>();
        for (int i = 0; i < Codes.Count; i++)
        {
            var image = Tile(i, Codes[i]);
            if (Codes[i].Thumbnail == null && Codes[i].MakeThumbnail != null)
                waiting.Add((Codes[i], image));
            if ((i + 1) % TilesPerFrame == 0)
                yield return null;
        }
        if (appliedFilter.Length > 0 || Filter is { Text.Length: > 0 })
            Arrange();
        for (int i = 0; i < waiting.Count; i++)
        {
            waiting[i].Image.Picture = waiting[i].Code.MakeThumbnail!();
            if ((i + 1) % ThumbnailsPerFrame == 0)
                yield return null;
        }
        filling = null;
    }

    private ImageView Tile(int index, DemoCode code)
    {
        var item = Content!.CreateChild("demoCode" + index);
        item.Rect.SetPreset(LayoutPreset.CenterLeft, TileWidth, TileHeight, new Vector2(Padding + index * (TileWidth + Gap), 0));
        var back = item.AddComponent<Panel>();
        back.Color = Theme.Card;
        back.CornerRadius = Theme.RadiusSmall;
        var button = item.AddComponent<Button>();
        button.TargetPanel = back;
        Theme.OnCard(button);
        button.AddClickListener(code.Hold);
        var thumb = item.CreateChild("thumbnail");
        thumb.Rect.Stretch(Theme.Space1, Theme.Space1, Theme.Space1, LabelHeight + 6);
        var image = thumb.AddComponent<ImageView>();
        image.Picture = code.Thumbnail;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = item.CreateChild("label");
        label.Rect.SetPreset(LayoutPreset.BottomWide, height: LabelHeight, offset: new Vector2(0, 4), margin: 4);
        // Two lines, then "…"; the whole title shows on the tray's title line while the tile is hovered.
        label.AddComponent(new Label
        {
            Text = code.Label,
            FontSize = LabelSize,
            Color = Theme.Text,
            Alignment = TextAlignment.MiddleCenter,
            Wrap = true,
            RichText = false,
            MaxLines = 2,
        });
        item.AddComponent(new TrayTileHover { Tray = this, FullTitle = code.Label });
        return image;
    }
}
