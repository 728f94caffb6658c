/*
 * Drives the enlarged view of a page's picture with simulated pointer, wheel and key input, and
 * checks its size, position and open state. Tests of the view alone go through OpenWide, which
 * puts a 900 by 300 picture in the page's cache, shows it and clicks it; Send and Key then queue
 * input and step the scene, because queued events take effect only in a step. Tests that need
 * screens, loaded questions or the exit confirmation build their own DemoApp instead. Positions
 * are in canvas units with Y growing upwards.
 */
using System.Numerics;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.Input;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;
using QalVindr.Tests.layout;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

/// <summary>A page's picture opened large: fitted, zoomed by wheel and keys, moved by dragging, closed three ways.</summary>
public sealed class PictureZoomTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public PictureZoomTests() => page = new(app);

    public void Dispose() => app.Dispose();

    private PictureZoom OpenWide()
    {
        // The file must be in the cache before Show: its name matches the end of the address, so
        // the picture is placed without a download from an address where nothing is expected to
        // answer.
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "wide.png"), QuestionPageView.Png(900, 300));
        page.Show(Image("i", "http://127.0.0.1:1/wide.png"));
        var image = page.Block<QuestionImageComponent>("i");
        // The overlay is inactive until it opens, so a search that skipped inactive objects would
        // miss it.
        var zoom = page.Window.GetComponentInChildren<PictureZoom>(includeInactive: true)!;
        Assert.False(zoom.IsOpen);
        app.Click(image.imageContent!.Owner);
        Assert.True(zoom.IsOpen);
        return zoom;
    }

    /// <summary>
    /// Queues all the events for one step, so a press and release passed together fall in the same
    /// frame. Pass them in separate calls when frames must lie between them, as a drag needs.
    /// </summary>
    private void Send(params InputEvent[] events)
    {
        foreach (var e in events)
            app.Scene.Input.Enqueue(e);
        app.Scene.Step(AppHarness.Frame);
    }

    /// <summary>
    /// Presses and releases within one step. Since this method shares its name with the Key enum,
    /// callers in this class have to write Platform.Input.Key.Plus to reach the enum's values.
    /// </summary>
    private static void Key(AppHarness app, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        app.Scene.Input.Enqueue(InputEvent.KeyDown(key, modifiers));
        app.Scene.Input.Enqueue(InputEvent.KeyUp(key, modifiers));
        app.Scene.Step(AppHarness.Frame);
    }

    // The picture's own pixel under a canvas point.
    private static Vector2 PixelAt(PictureZoom zoom, Vector2 canvasPoint)
    {
        // Measured in the picture's local units from the lower left corner of its rectangle, so
        // zooming by scale leaves the number unchanged as long as the same spot of the picture
        // stays under the point.
        var rect = zoom.View!.Rect;
        var (min, _) = rect.LocalRect;
        var local = rect.WorldToLocal(canvasPoint);
        return new Vector2(local.X - min.X, local.Y - min.Y);
    }

    [Fact]
    public void A_click_on_the_picture_opens_it_fitted_to_the_window_over_the_page()
    {
        var zoom = OpenWide();

        // A narrow window gives the picture its whole width.
        var free = new Vector2(450, 800 - PictureZoom.TopInset - PictureZoom.BottomInset);
        Assert.Equal(free.X, zoom.DrawnSize.X, 2);
        // The picture is three times as wide as high, so 450 across gives 150 down, well inside
        // the free height.
        Assert.Equal(free.X / 3, zoom.DrawnSize.Y, 2);
        var (min, max) = LayoutCheck.Bounds(zoom.View!.Owner);
        Assert.Equal(free.X, max.X - min.X, 2);
        // The overlay takes the pointer over the page below it.
        Assert.Equal(zoom.Owner, app.Scene.Input.HitTest(HeadlessHost.CenterOf(zoom.View.Owner)));
        Assert.Empty(LayoutCheck.Faults(zoom.Owner));
    }

    [Fact]
    public void The_wheel_zooms_about_the_pointer_and_the_keys_about_the_middle_within_bounds()
    {
        var zoom = OpenWide();
        // Beside the middle across: the picture is wider than the window once zoomed, not yet taller.
        var point = HeadlessHost.CenterOf(zoom.View!.Owner) + new Vector2(100, 0);
        // Taken before the zoom, to be compared with what lies under the same canvas point
        // afterwards.
        var pixel = PixelAt(zoom, point);

        Send(InputEvent.Move(point), InputEvent.Wheel(point, new Vector2(0, 1)));
        Assert.Equal(PictureZoom.ZoomStep, zoom.Zoom, 3);
        Assert.Equal(pixel.X, PixelAt(zoom, point).X, 1);
        Assert.Equal(pixel.Y, PixelAt(zoom, point).Y, 1);

        Key(app, Platform.Input.Key.Plus, KeyModifiers.Control);
        Assert.Equal(PictureZoom.ZoomStep * PictureZoom.ZoomStep, zoom.Zoom, 3);
        // Two presses undo the two steps made so far, and the third would go below 1, where the
        // zoom must stop.
        Key(app, Platform.Input.Key.Minus, KeyModifiers.Control);
        Key(app, Platform.Input.Key.Minus, KeyModifiers.Control);
        Key(app, Platform.Input.Key.Minus, KeyModifiers.Control);
        Assert.Equal(1, zoom.Zoom, 3);
        // More presses than the range needs, so the last ones meet the upper bound and must leave
        // it exact.
        for (int i = 0; i < 20; i++)
            Key(app, Platform.Input.Key.Plus, KeyModifiers.Control);
        Assert.Equal(PictureZoom.MaxZoom, zoom.Zoom, 3);
        Key(app, Platform.Input.Key.Plus);
        Assert.Equal(PictureZoom.MaxZoom, zoom.Zoom, 3);
    }

    [Fact]
    public void Dragging_moves_a_zoomed_picture_the_way_it_is_dragged()
    {
        var zoom = OpenWide();
        // Zoomed until the picture is taller than the window too, so that it can move both ways.
        for (int i = 0; i < 8; i++)
            Key(app, Platform.Input.Key.Plus, KeyModifiers.Control);
        var before = LayoutCheck.Bounds(zoom.View!.Owner);
        var from = new Vector2(225, 400);
        Send(InputEvent.Move(from), InputEvent.Down(from));
        // One move per frame, ending 80 to the right and 30 down. The release below is at that
        // same last point, so it adds no distance of its own.
        for (int i = 1; i <= 10; i++)
            Send(InputEvent.Move(from + new Vector2(8 * i, -3 * i)));
        Send(InputEvent.Up(from + new Vector2(80, -30)));

        var after = LayoutCheck.Bounds(zoom.View.Owner);
        // The picture follows the pointer one to one over the whole path: nothing is lost to
        // recognising the drag.
        Assert.Equal(80, after.Min.X - before.Min.X, 1);
        Assert.Equal(-30, after.Min.Y - before.Min.Y, 1);
        Assert.True(zoom.IsOpen, "A drag that ends beside the picture does not close it.");
    }

    [Fact]
    public void A_click_beside_the_picture_closes_it_and_one_on_it_does_not()
    {
        var zoom = OpenWide();
        app.Click(zoom.View!.Owner);
        Assert.True(zoom.IsOpen);

        // The fitted picture fills the window's width, so only a point above or below it is beside
        // it; this one lies above.
        Send(InputEvent.Move(new Vector2(225, 700)), InputEvent.Down(new Vector2(225, 700)), InputEvent.Up(new Vector2(225, 700)));
        Assert.False(zoom.IsOpen);

        // A second opening shows that closing leaves the overlay ready for use, and gives the
        // close button something to close.
        app.Click(page.Block<QuestionImageComponent>("i").imageContent!.Owner);
        Assert.True(zoom.IsOpen);
        app.Click(zoom.CloseButton!.Owner);
        Assert.False(zoom.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_picture_and_only_a_second_one_asks_to_close_the_app()
    {
        using var demo = new DemoApp(1280, 720);
        demo.FinishLoading();
        demo.Open("1");
        var image = demo.QuestionScreen.activeQuestionComponents.OfType<QuestionImageComponent>().First();
        var zoom = demo.QuestionWindow.GetComponentInChildren<PictureZoom>(includeInactive: true)!;
        demo.Click(image.imageContent!.Owner);
        Assert.True(zoom.IsOpen);
        var confirmations = 0;
        Callback count = () => confirmations++;
        // The messenger is static, so the listener would outlive this test; it is held in a
        // variable so that the finally block can remove the same delegate, even after a failed
        // assertion.
        Messenger.AddListener(AppManager.EVENT_SHOW_CONFIRM_EXIT, count);
        try
        {
            void escape()
            {
                demo.Scene.Input.Enqueue(InputEvent.KeyDown(Platform.Input.Key.Escape));
                demo.Scene.Input.Enqueue(InputEvent.KeyUp(Platform.Input.Key.Escape));
                demo.App.Step(2);
            }
            // The open picture uses up the first Escape, so the request to leave the app must not
            // be sent until the next.
            escape();
            Assert.False(zoom.IsOpen);
            Assert.Equal(0, confirmations);
            escape();
            Assert.Equal(1, confirmations);
        }
        finally
        {
            Messenger.RemoveListener(AppManager.EVENT_SHOW_CONFIRM_EXIT, count);
        }
    }

    [Fact]
    public void Leaving_the_page_closes_its_picture_so_the_next_page_opens_without_it()
    {
        using var demo = new DemoApp(1280, 720);
        demo.FinishLoading();
        demo.Open("1");
        var zoom = demo.QuestionWindow.GetComponentInChildren<PictureZoom>(includeInactive: true)!;
        demo.Click(demo.QuestionScreen.activeQuestionComponents.OfType<QuestionImageComponent>().First().imageContent!.Owner);
        Assert.True(zoom.IsOpen);

        // Another screen takes over (the keyboard can do that while the picture is open).
        demo.App.ShowScreen(AppScreen.Scan);
        Assert.False(zoom.IsOpen);
        demo.Open("2");
        Assert.False(zoom.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_wide_window_keeps_room_beside_the_picture()
    {
        // The canvas is resized and stepped before the picture opens, so that the fit is computed
        // from the new size.
        app.Scene.CanvasSize = new Vector2(1280, 720);
        app.Step(2);
        var zoom = OpenWide();
        // At 3 to 1 even the full 1280 would be only about 427 high, so the width limits the fit,
        // not the height.
        Assert.Equal(1280 - 2 * PictureZoom.SideInset, zoom.DrawnSize.X, 2);
    }

    [Fact]
    public void The_hint_sits_in_a_bar_that_the_zoomed_picture_never_covers()
    {
        var zoom = OpenWide();
        for (int i = 0; i < 10; i++)
            Send(InputEvent.Wheel(HeadlessHost.CenterOf(zoom.View!.Owner), new Vector2(0, 1)));
        // These bounds are the picture's full rectangle, including what the frame clips away; the
        // checks below depend on that.
        var (pictureMin, pictureMax) = LayoutCheck.Bounds(zoom.View!.Owner);
        var frame = zoom.View.Owner.Parent!;
        var bar = zoom.Owner.FindChild("hintBar")!;
        var close = zoom.CloseButton!.Owner;
        var (barMin, barMax) = LayoutCheck.Bounds(bar);

        // The picture runs past its frame, which clips it, and the frame stops at the bar and under the close button.
        Assert.True(pictureMin.Y < barMax.Y && pictureMax.Y > LayoutCheck.Bounds(close).Min.Y, "the zoomed picture should be larger than its frame");
        Assert.NotNull(frame.GetComponent<Platform.UI.RectClip>());
        Assert.True(LayoutCheck.Bounds(frame).Min.Y >= barMax.Y - 0.5f);
        Assert.True(LayoutCheck.Bounds(frame).Max.Y <= LayoutCheck.Bounds(close).Min.Y + 0.5f);
        // Full alpha keeps the page from showing through behind the hint, and the next check has
        // the bar reach the canvas's bottom edge at 0.
        Assert.Equal(255, bar.GetComponent<Platform.UI.Panel>()!.Color.A);
        Assert.True(barMin.Y <= 0.5f);
    }

    [Theory]
    [InlineData(QalVindr.language.AppLanguage.English)]
    [InlineData(QalVindr.language.AppLanguage.BrazilianPortuguese)]
    public void At_360x640_the_large_view_is_larger_than_the_page_picture_and_its_hint_is_whole(QalVindr.language.AppLanguage tongue)
    {
        using var demo = new DemoApp(360, 640);
        QalVindr.language.Texts.Use(tongue);
        demo.FinishLoading();
        var question = demo.Questions.First(q => q.components.Any(c => c.type == "image"));
        demo.Open(question.id);
        // Only a block whose picture is already placed will do, since its drawn size is the
        // measure for the large view.
        var image = demo.QuestionScreen.activeQuestionComponents.OfType<QuestionImageComponent>().First(i => i.imageContent?.Picture != null);
        demo.Click(image.imageContent!.Owner);
        // Inactive objects are left out of this search, so finding the overlay already shows that
        // it is active.
        var zoom = demo.QuestionWindow.GetComponentInChildren<PictureZoom>()!;
        Assert.True(zoom.IsOpen);

        Assert.True(zoom.DrawnSize.X > image.drawnSize.X * 1.05f, $"{zoom.DrawnSize.X} large against {image.drawnSize.X} on the page");
        var hint = zoom.Owner.FindDescendant("hint")!.GetComponent<Platform.UI.Label>()!;
        // ShownText is what the label really draws; it differs from Text when the label has to cut
        // or break it, so equality means the hint fits as written.
        Assert.Equal(hint.Text, hint.ShownText);
        Assert.Empty(LayoutCheck.Faults(zoom.Owner));
    }
}
