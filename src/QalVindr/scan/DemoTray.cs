using System.Collections;
using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Layout;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell;

namespace QalVindr.scan;

/// <summary>
/// The tray of printed codes on the scan window of a machine without a webcam. With <see cref="codeFor"/> set it
/// offers the code of every question of the catalogue in use, labelled by title, once the catalogue has arrived;
/// the tiles are made a batch a frame and their thumbnails drawn a few a frame, so a large catalogue never
/// holds up the window.
/// </summary>
public sealed class DemoTray : Component
{
    public const float TileWidth = 112;
    public const float TileHeight = 100;
    public const float Gap = Theme.Space1;

    /// <summary>Tiles made in one frame.</summary>
    public const int TilesPerFrame = 64;

    /// <summary>Thumbnails drawn in one frame.</summary>
    public const int ThumbnailsPerFrame = 8;

    public UIObject? content;
    public CentredColumn? column;

    /// <summary>The code of a catalogue question; null keeps the codes the tray was given.</summary>
    public Func<QuestionData, DemoCode>? codeFor;

    private Routine? filling;
    private readonly Callback onCatalogue;

    public DemoTray() => onCatalogue = FillFromCatalogue;

    /// <summary>The codes the tray offers now, in order.</summary>
    public List<DemoCode> Codes { get; } = [];

    protected override void OnCreated() => Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, onCatalogue);

    protected override void OnDestroyed() => Messenger.RemoveListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, onCatalogue);

    // A catalogue mounted before the tray first ran (a late window) is offered too.
    protected override void OnFirstRun()
    {
        if (Codes.Count == 0 && codeFor != null && QuestionsDataManager.Instance?.getCategories() != null)
            FillFromCatalogue();
    }

    /// <summary>Offers the codes of the catalogue in use: the first question of each id, in document order.</summary>
    public void FillFromCatalogue()
    {
        if (codeFor == null || QuestionsDataManager.Instance?.getCategories() is not { } catalogue)
            return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var codes = new List<DemoCode>();
        foreach (var category in catalogue.categories)
            foreach (var discipline in category.disciplines)
                foreach (var question in discipline.questions)
                    if (seen.Add(question.id))
                        codes.Add(codeFor(question));
        Fill(codes);
    }

    /// <summary>Replaces the tiles with one per code.</summary>
    public void Fill(IReadOnlyList<DemoCode> codes)
    {
        if (filling != null)
            StopRoutine(filling);
        filling = null;
        if (content == null)
            return;
        foreach (var old in content.Children.ToList())
            old.Destroy();
        Codes.Clear();
        Codes.AddRange(codes);
        float width = MathF.Max(0, codes.Count * TileWidth + (codes.Count - 1) * Gap);
        content.Rect.SetPreset(LayoutPreset.LeftWide, width: width);
        // In a wide window the tray is no wider than its codes (or its title) need, in the middle.
        if (column != null)
            column.MaxWidth = MathF.Max(width + 2 * Theme.Space1, 420);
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
        var item = content!.CreateChild("demoCode" + index);
        item.Rect.SetPreset(LayoutPreset.CenterLeft, TileWidth, TileHeight, new Vector2(index * (TileWidth + Gap), 0));
        var back = item.AddComponent<Panel>();
        back.Color = Theme.Card;
        back.CornerRadius = Theme.RadiusSmall;
        var button = item.AddComponent<Button>();
        button.TargetPanel = back;
        Theme.OnCard(button);
        button.AddClickListener(code.Hold);
        var thumb = item.CreateChild("thumbnail");
        thumb.Rect.Stretch(Theme.Space1, Theme.Space1, Theme.Space1, 3 * Theme.Unit);
        var image = thumb.AddComponent<ImageView>();
        image.Picture = code.Thumbnail;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = item.CreateChild("label");
        label.Rect.SetPreset(LayoutPreset.BottomWide, height: 20, offset: new Vector2(0, 4), margin: 4);
        label.AddComponent(new Label
        {
            Text = code.Label,
            FontSize = Theme.SmallSize - 2,
            Color = Theme.Text,
            Alignment = TextAlignment.MiddleCenter,
            Wrap = false,
            RichText = false,
            Ellipsis = true,
        });
        return image;
    }
}
