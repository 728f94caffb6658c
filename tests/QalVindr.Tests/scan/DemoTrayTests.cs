/*
 * Tests the tray that offers a catalogue's codes as tiles when the camera is a StillPictureCamera.
 * A test builds the scan window first, then calls CatalogueArrives, which mounts a catalogue and
 * sends the load event that fills the tray. Tiles appear over several frames, so the tests step
 * the app before they look. The checks then go through the scene graph: labels, thumbnails, layout
 * bounds and pointer input. One test runs the whole path from a click on a tile to the published
 * scan result.
 */
using QalVindr.catalogue;
using QalVindr.desktop;
using QalVindr.Platform.Camera;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.scan;
using QalVindr.shell.bus;
using QalVindr.shell.loading;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.scan;

/// <summary>The scan window's tray on a machine without a webcam offers the codes of the catalogue in use.</summary>
public sealed class DemoTrayTests : IDisposable
{
    private readonly AppHarness app = new();
    /// <summary>
    /// The same camera goes to the window and, in the click test, to the scan controller. That is
    /// how a picture held up by a tile reaches the scanner.
    /// </summary>
    private readonly StillPictureCamera card = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The tray starts empty and fills when the load event arrives, so the tests call this before
    /// CatalogueArrives.
    /// </summary>
    private UIObject BuildScanWindow()
    {
        var window = app.Canvas.CreateChild(ScanWindowBuilder.Name);
        window.Rect.SetPreset(LayoutPreset.Full);
        ScanWindowBuilder.Build(window, card, trayCodeFor: DemoCodes.For(card));
        app.Step();
        return window;
    }

    /// <summary>
    /// Returns a snapshot, so call it again after stepping to see new tiles. It includes tiles that
    /// are switched off, which matters once a filter is typed.
    /// </summary>
    private static List<UIObject> Tiles(UIObject window) =>
        window.FindDescendant("demoTray")!.GetComponent<DemoTray>()!.Content!.Children.ToList();

    private static string LabelOf(UIObject tile) => tile.FindDescendant("label")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The catalogue is mounted before the event goes out, so that it is in place when listeners
    /// look for it. A second call brings in another catalogue.
    /// </summary>
    private void CatalogueArrives(CategoriesList catalogue)
    {
        app.Mount(catalogue);
        Messenger.Invoke(LoadingScreen.EVENT_LOAD_FILE_COMPLETE);
    }

    [Fact]
    public void Every_question_of_the_catalogue_in_use_is_offered_by_its_title_once_the_catalogue_has_arrived()
    {
        var window = BuildScanWindow();
        Assert.NotNull(window.FindDescendant("demoTray"));
        Assert.Empty(Tiles(window));

        // Three questions give two tiles. The second "7" repeats an id and is dropped in favour of
        // the first title, and the empty title of "8" falls back to its id.
        CatalogueArrives(OneDiscipline(Question("7", "Seven"), Question("8", ""), Question("7", "Seven again")));
        app.StepFor(5);

        var tiles = Tiles(window);
        Assert.Equal(["Seven", "8"], tiles.Select(LabelOf));
        Assert.All(tiles, t => Assert.NotNull(t.FindDescendant("thumbnail")!.GetComponent<ImageView>()!.Picture));
    }

    [Fact]
    public void A_tile_clicked_through_the_pointer_holds_its_code_up_to_the_scanner()
    {
        // The controller is there before the window, which starts it when shown.
        var controller = app.AddScanController(card, new QrBlockDecoder());
        var window = BuildScanWindow();
        CatalogueArrives(QuestionsWithIds("1", "2"));
        app.StepFor(5);

        // The second tile belongs to id 2, which is the id expected in the published text.
        app.Click(Tiles(window)[1]);
        Assert.True(card.HasPicture, "The click held nothing up.");
        // The controller samples every fifteenth frame and publishes one frame later, so 31 frames
        // hold a sample and its result wherever the count stood at the click.
        app.Step(31, controller);

        Assert.Contains("QRCodeDecodeController.QRScanFinished:QalVindrQuestion_2", app.Bus.Finished);
    }

    [Fact]
    public void A_large_catalogue_fills_the_tray_over_several_frames_and_ends_whole()
    {
        var window = BuildScanWindow();
        CatalogueArrives(OneDiscipline(Enumerable.Range(0, 1000).Select(i => Question("q" + i, "Question " + i)).ToArray()));

        // One batch as the catalogue arrives and one in the frame after: far from all of them.
        app.Step();
        Assert.InRange(Tiles(window).Count, 1, 2 * DemoTray.TilesPerFrame);

        // Waits for the thumbnails as well as the count, so a tile without its picture does not
        // pass as finished.
        app.StepUntil(() => Tiles(window).Count == 1000 && Tiles(window).All(t => t.FindDescendant("thumbnail")!.GetComponent<ImageView>()!.Picture != null), 60);
        // The last tile carries the last question, so filling in batches keeps the catalogue's
        // order.
        Assert.Equal("Question 999", LabelOf(Tiles(window)[^1]));
    }

    private static DemoTray Tray(UIObject window) => window.FindDescendant("demoTray")!.GetComponent<DemoTray>()!;

    private static Label TileLabel(UIObject tile) => tile.FindDescendant("label")!.GetComponent<Label>()!;

    [Fact]
    public void A_long_title_takes_two_lines_then_ends_in_an_ellipsis_and_shows_whole_while_hovered()
    {
        const string longTitle = "Darwin's finches and natural selection on the Galápagos islands, with field notes";
        var window = BuildScanWindow();
        CatalogueArrives(OneDiscipline(Question("1", "Darwin's finches"), Question("2", longTitle)));
        app.StepFor(5);
        var (short_, long_) = (TileLabel(Tiles(window)[0]), TileLabel(Tiles(window)[1]));

        Assert.Equal("Darwin's finches", short_.ShownText);
        Assert.Equal(2, long_.CurrentLayout.Lines.Length);
        Assert.EndsWith("…", long_.ShownText);
        Assert.StartsWith("Darwin's finches and", long_.ShownText);
        // The half unit allows for rounding in the layout.
        Assert.True(long_.CurrentLayout.Height <= long_.Rect.Height + 0.5f);

        // The tray's own title doubles as the place for the hovered tile's full text, so it is
        // kept here to check that it returns once the pointer leaves.
        var trayTitle = Tray(window).Title!;
        var own = trayTitle.Text;
        app.Host.MoveTo(Tiles(window)[1]);
        app.Step();
        Assert.Equal(longTitle, trayTitle.Text);
        app.Host.MoveTo(new System.Numerics.Vector2(5, 700));
        app.Step();
        Assert.Equal(own, trayTitle.Text);
    }

    [Fact]
    public void The_tiles_keep_the_strips_padding_at_both_ends_and_one_wheel_notch_moves_about_one_tile()
    {
        var window = BuildScanWindow();
        CatalogueArrives(OneDiscipline(Enumerable.Range(0, 12).Select(i => Question("q" + i, "Question " + i)).ToArray()));
        app.StepFor(5);
        var tray = Tray(window);
        var strip = tray.Content!.Parent!;
        var scroll = strip.GetComponent<ScrollView>()!;
        var (stripMin, stripMax) = QalVindr.Tests.layout.LayoutCheck.Bounds(strip);

        Assert.True(QalVindr.Tests.layout.LayoutCheck.Bounds(Tiles(window)[0]).Min.X >= stripMin.X + DemoTray.Padding - 0.5f);
        // The content's position is compared before and after one notch. A vertical wheel step has
        // to move this horizontal strip, and the absolute value leaves the direction open.
        var before = tray.Content.Rect.LocalPosition.X;
        app.Host.Wheel(strip, new System.Numerics.Vector2(0, -1));
        app.StepFor(30);
        var moved = MathF.Abs(tray.Content.Rect.LocalPosition.X - before);
        // The bounds are loose on purpose: from a little under one tile's width to a little over
        // one tile and its gap.
        Assert.InRange(moved, 0.8f * DemoTray.TileWidth, 1.3f * (DemoTray.TileWidth + DemoTray.Gap));

        // Position 1 is the far end, where the last tile must stop short of the strip's edge by
        // the padding, just as the first tile does at the start.
        scroll.HorizontalNormalizedPosition = 1;
        app.Step();
        Assert.True(QalVindr.Tests.layout.LayoutCheck.Bounds(Tiles(window)[^1]).Max.X <= stripMax.X - DemoTray.Padding + 0.5f);
    }

    [Fact]
    public void A_filter_field_appears_only_when_the_codes_do_not_all_fit_and_narrows_them_by_title()
    {
        var window = BuildScanWindow();
        CatalogueArrives(QuestionsWithIds("1", "2"));
        app.StepFor(5);
        var tray = Tray(window);
        Assert.False(tray.Filter!.Owner.ActiveInHierarchy);

        // Multiples of 3 from 0 to 27 are named "Optics", which makes the 10 matches expected
        // below among 30 tiles.
        CatalogueArrives(OneDiscipline(Enumerable.Range(0, 30).Select(i => Question("q" + i, i % 3 == 0 ? "Optics " + i : "Motion " + i)).ToArray()));
        app.StepFor(5);
        Assert.True(tray.Filter.Owner.ActiveInHierarchy);
        Assert.Empty(QalVindr.Tests.layout.LayoutCheck.Faults(window.FindDescendant("demoTray")!));

        app.Click(tray.Filter.Owner);
        // Typed in lower case against titles with a capital, so the match must ignore case.
        app.Type("optics");
        app.Step(2);
        // Tiles that do not match are switched off, so only the active ones count as shown.
        var shown = Tiles(window).Where(t => t.ActiveSelf).ToList();
        Assert.Equal(10, shown.Count);
        Assert.All(shown, t => Assert.StartsWith("Optics", LabelOf(t)));
        // The matches line up from the strip's start.
        Assert.Equal(DemoTray.Padding, shown[0].Rect.AnchoredPosition.X, 1);
    }
}
