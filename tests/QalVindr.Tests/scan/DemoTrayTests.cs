using QalVindr.catalogue;
using QalVindr.desktop;
using QalVindr.Platform.Camera;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.scan;
using QalVindr.shell;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.scan;

/// <summary>The scan window's tray on a machine without a webcam offers the codes of the catalogue in use.</summary>
public sealed class DemoTrayTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly StillPictureCamera card = new();

    public void Dispose() => app.Dispose();

    private UIObject BuildScanWindow()
    {
        var window = app.Canvas.CreateChild(ScanWindowBuilder.Name);
        window.Rect.SetPreset(LayoutPreset.Full);
        ScanWindowBuilder.Build(window, card, trayCodeFor: DemoCodes.For(card));
        app.Step();
        return window;
    }

    private static List<UIObject> Tiles(UIObject window) =>
        window.FindDescendant("demoTray")!.GetComponent<DemoTray>()!.content!.Children.ToList();

    private static string LabelOf(UIObject tile) => tile.FindDescendant("label")!.GetComponent<Label>()!.Text;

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

        app.Click(Tiles(window)[1]);
        Assert.True(card.HasPicture, "The click held nothing up.");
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

        app.StepUntil(() => Tiles(window).Count == 1000 && Tiles(window).All(t => t.FindDescendant("thumbnail")!.GetComponent<ImageView>()!.Picture != null), 60);
        Assert.Equal("Question 999", LabelOf(Tiles(window)[^1]));
    }
}
