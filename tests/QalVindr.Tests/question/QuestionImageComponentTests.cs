/*
 * Checks how a page's picture blocks get their pictures: from the cache folder while the page is
 * built, or by a download that finishes during later steps. Tests put files in page.CacheDir or
 * routes on a local server before page.Show, then step the app until the blocks hold a picture or
 * show the placeholder. They cover file naming, alignment, scaling, failures, sharing between
 * blocks and the page's pixel budget. The download limit and the pixel budget are static, so
 * Dispose sets them again after a test. Unscaled, one picture pixel is one canvas unit.
 */
using System.Numerics;
using QalVindr.question;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.Tests.shell;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

public sealed class QuestionImageComponentTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly QuestionPageView page;

    public QuestionImageComponentTests() => page = new(app);
    /// <summary>
    /// Field initialisers run before the constructor's body, so the server and the app both exist
    /// when the page view is made.
    /// </summary>
    private readonly LoopbackHttpServer server = new();

    public void Dispose()
    {
        // Tests lower these two static values, which would otherwise carry over into whichever
        // test runs next.
        QuestionImageComponent.PictureDownloadOptions = new() { MaxBytes = QuestionImageComponent.MAX_PICTURE_BYTES };
        PagePictures.PixelBudget = 160_000_000;
        server.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// A block holds a picture only once it has been decoded and accepted, so this is the condition
    /// that tests wait for.
    /// </summary>
    private static bool Placed(QuestionImageComponent image) => image.imageContent!.Picture != null;

    [Fact]
    public void A_cached_picture_is_placed_while_the_page_is_built_without_a_download()
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "cached.png"), QuestionPageView.Png(30, 70));
        int downloads = 0;
        Messenger<float>.AddListener(FileManager.EVENT_DOWNLOAD_PROGRESS, _ => downloads++);
        Messenger.AddListener(FileManager.EVENT_DOWNLOAD_ERROR, () => downloads++);
        // Nothing listens on this port, so an attempted download would fail and raise the error
        // event counted above. Only the last part of the address has to match the cached file.
        var nowhere = $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/pictures/cached.png";
        page.Show(Image("i", nowhere), Text("t", "below"));

        var image = page.Block<QuestionImageComponent>("i");
        // Checked without a step in between: a cached picture is already there when Show returns,
        // so the text below never has to jump.
        Assert.True(Placed(image));
        Assert.False(image.loadingImage!.ActiveSelf);
        Assert.Equal(70, image.getRectHeight(), 3);
        Assert.Equal(-70, page.Block<QuestionText>("t").getLocalPosition().Y, 3);
        // Gives a download that should not have started time to report before the count is read.
        app.StepFor(10);
        Assert.Equal(0, downloads);
    }

    [Fact]
    public void Slow_downloads_log_their_progress_once_per_tenth_however_many_pictures_listen()
    {
        var log = app.Log;
        string[] names = ["one", "two", "three"];
        foreach (var name in names)
            server.RouteSlowly($"/slow/{name}.png", "image/png", QuestionPageView.Png(300, 300), TimeSpan.FromMilliseconds(25));
        page.Show([.. names.Select(n => Image(n, server.Url($"/slow/{n}.png")))]);

        app.StepUntil(() => names.All(n => Placed(page.Block<QuestionImageComponent>(n))));

        var progressLines = log.Lines.Count(l => l.Message.Contains("progress", StringComparison.OrdinalIgnoreCase));
        // At least one line per picture, and at most eleven, for the marks from 0 to 100 percent
        // in tenths: 3 to 33 lines here. Logging once per listening block would multiply the
        // lines.
        Assert.InRange(progressLines, names.Length, names.Length * 11);
    }

    [Fact]
    public void Parallel_downloads_each_place_their_own_picture_and_half_scale_halves_the_height()
    {
        server.Route("/a/first.png", "image/png", QuestionPageView.Png(10, 400));
        server.Route("/b/second.png", "image/png", QuestionPageView.Png(20, 100));
        page.Show(Image("one", server.Url("/a/first.png"), scaleY: 0.5f),
            Image("two", server.Url("/b/second.png")), Text("t", "below"));
        var one = page.Block<QuestionImageComponent>("one");
        var two = page.Block<QuestionImageComponent>("two");
        Assert.True(one.loadingImage!.ActiveSelf);
        // The two downloads may finish in either order; the different sizes below show that
        // neither block took the other's picture.
        app.StepUntil(() => Placed(one) && Placed(two));

        Assert.Equal((10, 400), (one.imageContent!.Picture!.Width, one.imageContent.Picture.Height));
        Assert.Equal((20, 100), (two.imageContent!.Picture!.Width, two.imageContent.Picture.Height));
        // The first picture keeps its 400 pixels but is drawn at half height, 200. The second
        // therefore starts at -200 and, being 100 high, puts the text at -300.
        Assert.Equal(200, one.getRectHeight(), 3);
        Assert.Equal(-200, two.getLocalPosition().Y, 3);
        Assert.Equal(-300, page.Block<QuestionText>("t").getLocalPosition().Y, 3);
        Assert.True(File.Exists(Path.Combine(page.CacheDir, "first.png")));
    }

    [Fact]
    public void Two_addresses_with_one_file_name_share_the_cache_file()
    {
        server.Route("/x/same.png", "image/png", QuestionPageView.Png(5, 50));
        server.Route("/y/same.png", "image/png", QuestionPageView.Png(6, 60));
        page.Show(Image("x", server.Url("/x/same.png")));
        app.StepUntil(() => Placed(page.Block<QuestionImageComponent>("x")));
        // Leaves the first page before the second is shown, so that the second picture can come
        // only from the cache or the server.
        page.Window.SetActive(false);

        page.Show(Image("y", server.Url("/y/same.png")));
        // The width is 5, from the first address, not 6: the cache goes by file name alone, and
        // the picture is there without a step.
        Assert.Equal(5, page.Block<QuestionImageComponent>("y").imageContent!.Picture!.Width);
    }

    [Fact]
    public void Addresses_that_sanitise_to_one_name_keep_their_own_pictures()
    {
        // A colon is replaced by an underscore in the stored name, which would make both names
        // a_b.png; two files in the folder show that they are kept apart.
        server.Route("/a:b.png", "image/png", QuestionPageView.Png(7, 70));
        server.Route("/a_b.png", "image/png", QuestionPageView.Png(8, 80));
        page.Show(Image("colon", server.Url("/a:b.png")), Image("plain", server.Url("/a_b.png")));
        var colon = page.Block<QuestionImageComponent>("colon");
        var plain = page.Block<QuestionImageComponent>("plain");
        app.StepUntil(() => Placed(colon) && Placed(plain));

        Assert.Equal(7, colon.imageContent!.Picture!.Width);
        Assert.Equal(8, plain.imageContent!.Picture!.Width);
        Assert.Equal(2, Directory.GetFiles(page.CacheDir).Length);
    }

    [Theory]
    [InlineData("left", 0f)]
    [InlineData("right", 1f)]
    [InlineData("center", 0.5f)]
    [InlineData("", 0.5f)]
    public void Alignment_puts_the_picture_at_the_top_left_right_or_centre(string align, float x)
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "p.png"), QuestionPageView.Png(40, 40));
        page.Show(Image("i", "http://127.0.0.1:1/p.png", align));
        var view = page.Block<QuestionImageComponent>("i").imageContent!.Rect;
        // The pivot and the anchor share the same point, so with no offset the picture's own left
        // edge, middle or right edge lies on that of the block. The 1 keeps it at the top.
        Assert.Equal(new Vector2(x, 1), view.Pivot);
        Assert.Equal(new Vector2(x, 1), view.AnchorMin);
        Assert.Equal(Vector2.Zero, view.AnchoredPosition);
    }

    // Scales of 0 or less count as 1; one unit per pixel before scaling.
    [Theory]
    [InlineData(2f, 3f, 80f, 60f)]
    [InlineData(0f, 0f, 40f, 20f)]
    [InlineData(-1f, 0.5f, 40f, 10f)]
    [InlineData(0.25f, 0f, 10f, 20f)]
    public void The_picture_is_drawn_pixels_times_its_scales(float scaleX, float scaleY, float width, float height)
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "scaled.png"), QuestionPageView.Png(40, 20));
        // The vertical scale comes before the horizontal one in this call, the reverse of the
        // order in the test data.
        page.Show(Image("i", "http://127.0.0.1:1/scaled.png", "left", scaleY, scaleX));
        var image = page.Block<QuestionImageComponent>("i");
        var view = image.imageContent!.Rect;
        // The rectangle keeps the picture's pixel size; the scales act through the transform,
        // which is why the drawn size is read from the draw command below.
        Assert.Equal(new Vector2(40, 20), view.SizeDelta);
        Assert.Equal(height, image.getRectHeight(), 3);

        var drawn = app.Draw().Single(c => c.Kind == QalVindr.Platform.Rendering.DrawCommandKind.Picture
            && ReferenceEquals(c.Picture, image.imageContent.Picture));
        // TransformNormal applies scale without the position, and Abs drops the sign of a flipped
        // axis, leaving the size on the canvas.
        var size = Vector2.Abs(Vector2.TransformNormal(drawn.Size, drawn.Transform));
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    // A picture wider than the block (402 units in a 450 canvas) shrinks to the block, both scales alike.
    [Theory]
    [InlineData(1f, 1f, 402f, 134f)]
    [InlineData(0.5f, 1f, 402f, 268f)]
    [InlineData(1f, 0.5f, 402f, 67f)]
    [InlineData(0.25f, 0.5f, 225f, 150f)]
    public void A_picture_wider_than_the_block_is_scaled_down_to_it_keeping_its_ratio(float scaleX, float scaleY, float width, float height)
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "wide.png"), QuestionPageView.Png(900, 300));
        page.Show(Image("i", "http://127.0.0.1:1/wide.png", "", scaleY, scaleX), Text("after", "After"));
        var image = page.Block<QuestionImageComponent>("i");

        // Scales come first, then the fit. With 0.5 and 1 the picture is 450 by 300, and shrinking
        // by 402/450 gives 402 by 268. With 0.25 and 0.5 it is 225 by 150, which fits and stays as
        // it is.
        Assert.Equal(width, image.drawnSize.X, 2);
        Assert.Equal(height, image.drawnSize.Y, 2);
        Assert.Equal(height, image.getRectHeight(), 2);
        Assert.Equal(-height, page.Block<QuestionText>("after").getLocalPosition().Y, 2);
        var drawn = app.Draw().Single(c => c.Kind == QalVindr.Platform.Rendering.DrawCommandKind.Picture);
        Assert.Equal(width, Vector2.Abs(Vector2.TransformNormal(drawn.Size, drawn.Transform)).X, 2);
    }

    [Fact]
    public void A_wider_window_fits_the_picture_to_the_wider_column_and_moves_the_page_below()
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "wide.png"), QuestionPageView.Png(900, 300));
        page.Show(Image("i", "http://127.0.0.1:1/wide.png"), Text("after", "After"));
        var image = page.Block<QuestionImageComponent>("i");
        Assert.Equal(402, image.drawnSize.X, 2);

        // The page is already built, so the new size must reach the picture through a later step
        // and not through another Show.
        app.Scene.CanvasSize = new Vector2(1422, 800);
        app.StepFor(3);

        // In a wide window the column stops at its own fixed width, so the picture grows to that
        // width less both margins, not to the window's.
        var column = QuestionWindowBuilder.ColumnWidth - 2 * QuestionWindowBuilder.Margin;
        Assert.Equal(column, image.drawnSize.X, 2);
        Assert.Equal(300 * column / 900, image.getRectHeight(), 2);
        Assert.Equal(-image.getRectHeight(), page.Block<QuestionText>("after").getLocalPosition().Y, 2);
    }

    private static bool Unavailable(QuestionImageComponent image) => image.unavailableImage!.ActiveSelf;

    /// <summary>
    /// Checks the whole failed state: the placeholder replaces both the spinner and the picture,
    /// gives a readable reason, and takes 160 units so that the blocks below can be placed.
    /// </summary>
    private static void AssertPlaceholder(QuestionImageComponent image)
    {
        Assert.True(Unavailable(image));
        Assert.False(image.loadingImage!.ActiveSelf);
        Assert.False(Placed(image));
        Assert.False(string.IsNullOrWhiteSpace(image.unavailableReason));
        Assert.Equal(image.unavailableReason, image.tUnavailableReason!.Text);
        Assert.Equal(QuestionImageComponent.PICTURE_UNAVAILABLE, image.unavailableImage!.FindChild("title")!.GetComponent<QalVindr.Platform.UI.Label>()!.Text);
        Assert.Equal(160, image.getRectHeight(), 3);
    }

    [Fact]
    public void A_failed_oversized_or_undecodable_download_shows_the_placeholder_in_place_and_stores_nothing()
    {
        // The limit has to be lowered before Show starts the downloads; the 5000 byte answer below
        // then goes over it.
        QuestionImageComponent.PictureDownloadOptions = new() { MaxBytes = 1000 };
        server.Route("/big.png", "image/png", new byte[5000]);
        // The type says PNG but the bytes are not one, so this download succeeds and fails only
        // when it is decoded.
        server.Route("/junk.png", "image/png", "<html>not a picture</html>"u8.ToArray());
        int errors = 0;
        Messenger.AddListener(FileManager.EVENT_DOWNLOAD_ERROR, () => errors++);
        page.Show(Image("missing", server.Url("/missing.png")), Image("big", server.Url("/big.png")),
            Image("junk", server.Url("/junk.png")), Text("t", "below"));
        var ids = new[] { "missing", "big", "junk" };
        Assert.All(ids, id => Assert.True(page.Block<QuestionImageComponent>(id).loadingImage!.ActiveSelf));
        app.StepUntil(() => ids.All(id => Unavailable(page.Block<QuestionImageComponent>(id))));

        // One error event for each failed picture, the undecodable one included.
        Assert.Equal(3, errors);
        foreach (var id in ids)
            AssertPlaceholder(page.Block<QuestionImageComponent>(id));
        Assert.Contains("PNG or JPEG", page.Block<QuestionImageComponent>("junk").unavailableReason);
        // Three placeholders of 160 units stand above the text.
        Assert.Equal(-480, page.Block<QuestionText>("t").getLocalPosition().Y, 3);
        // Nothing bad may stay in the cache, or the next visit would read it instead of asking the
        // server again.
        Assert.Empty(Directory.GetFiles(page.CacheDir));
    }

    [Fact]
    public void Showing_the_page_again_retries_a_failed_picture()
    {
        // The address has no route yet, so the first try fails; the route is added only after the
        // placeholder shows.
        page.Show(Image("i", server.Url("/later.png")));
        app.StepUntil(() => Unavailable(page.Block<QuestionImageComponent>("i")));
        server.Route("/later.png", "image/png", QuestionPageView.Png(12, 34));
        page.Window.SetActive(false);

        page.Window.SetActive(true);
        // The block is looked up again because showing the window rebuilds the page's blocks.
        var image = page.Block<QuestionImageComponent>("i");
        Assert.True(image.loadingImage!.ActiveSelf);
        Assert.False(Unavailable(image));
        app.StepUntil(() => Placed(image));
        Assert.False(Unavailable(image));
        Assert.Equal(34, image.getRectHeight(), 3);
    }

    [Fact]
    public void A_cached_file_that_no_longer_decodes_is_deleted_and_fetched_again()
    {
        Directory.CreateDirectory(page.CacheDir);
        var cached = Path.Combine(page.CacheDir, "stale.png");
        // Three bytes that are no picture stand for a damaged file under the name the address maps
        // to.
        File.WriteAllBytes(cached, [1, 2, 3]);
        server.Route("/stale.png", "image/png", QuestionPageView.Png(21, 42));
        page.Show(Image("i", server.Url("/stale.png")));
        var image = page.Block<QuestionImageComponent>("i");
        app.StepUntil(() => Placed(image));

        Assert.Equal(21, image.imageContent!.Picture!.Width);
        Assert.Equal(1, server.Requests("/stale.png"));
        // The good download has taken the damaged file's place, byte for byte. This relies on Png
        // giving the same bytes for the same size.
        Assert.Equal(QuestionPageView.Png(21, 42), File.ReadAllBytes(cached));
    }

    [Fact]
    public void A_damaged_cached_file_whose_download_is_damaged_too_is_fetched_only_once()
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "bad.png"), [1, 2, 3]);
        server.Route("/bad.png", "image/png", [4, 5, 6]);
        page.Show(Image("i", server.Url("/bad.png")), Image("j", server.Url("/bad.png")));
        app.StepUntil(() => Unavailable(page.Block<QuestionImageComponent>("i")) && Unavailable(page.Block<QuestionImageComponent>("j")));
        // Steps on after both blocks have failed, so that a loop of deleting and fetching again
        // would show up as a second request.
        app.StepFor(20);

        AssertPlaceholder(page.Block<QuestionImageComponent>("i"));
        // The damaged cached file allows one download, shared by both blocks; when that is damaged
        // too, they give up.
        Assert.Equal(1, server.Requests("/bad.png"));
        Assert.Empty(Directory.GetFiles(page.CacheDir));
    }

    [Fact]
    public void Blocks_naming_one_picture_share_one_download_and_one_decode()
    {
        server.Route("/shared.png", "image/png", QuestionPageView.Png(30, 10));
        var blocks = Enumerable.Range(0, 100).Select(i => Image("i" + i, server.Url("/shared.png")));
        page.Show([.. blocks]);
        var images = Enumerable.Range(0, 100).Select(i => page.Block<QuestionImageComponent>("i" + i)).ToList();
        app.StepUntil(() => images.All(Placed));

        Assert.Equal(1, server.Requests("/shared.png"));
        var picture = images[0].imageContent!.Picture;
        // The blocks hold the very same picture object, not equal copies, so a hundred blocks cost
        // the memory of one.
        Assert.All(images, image => Assert.Same(picture, image.imageContent!.Picture));
        Assert.True(images[0].pagePictures!.Decodes <= 1);
        // Ninety-nine blocks of 10 units stand above the last one, so each block still takes its
        // own room.
        Assert.Equal(-990, images[99].getLocalPosition().Y, 3);
    }

    [Fact]
    public void Blocks_naming_one_cached_picture_decode_it_once()
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "one.png"), QuestionPageView.Png(5, 5));
        page.Show([.. Enumerable.Range(0, 50).Select(i => Image("i" + i, "http://127.0.0.1:1/one.png"))]);
        var first = page.Block<QuestionImageComponent>("i0");
        // No step is needed, as the file is cached. The count belongs to the page's shared picture
        // store, so reading it from the first block covers all fifty.
        Assert.Equal(1, first.pagePictures!.Decodes);
        Assert.All(page.Screen.activeQuestionComponents, c => Assert.Same(first.imageContent!.Picture, ((QuestionImageComponent)c).imageContent!.Picture));
    }

    [Fact]
    public void Pictures_past_the_pages_budget_show_the_placeholder()
    {
        PagePictures.PixelBudget = 1000;
        Directory.CreateDirectory(page.CacheDir);
        foreach (var name in new[] { "a.png", "b.png", "c.png" })
            File.WriteAllBytes(Path.Combine(page.CacheDir, name), QuestionPageView.Png(20, 20));
        // Each picture has 400 pixels. The first two make 800, and the third would make 1200, over
        // the budget of 1000. The fourth block names "a" again, which is already held and costs
        // nothing more.
        page.Show([.. new[] { "a", "b", "c", "a" }.Select((n, i) => Image("i" + i, $"http://127.0.0.1:1/{n}.png"))]);

        Assert.True(Placed(page.Block<QuestionImageComponent>("i0")));
        Assert.True(Placed(page.Block<QuestionImageComponent>("i1")));
        var third = page.Block<QuestionImageComponent>("i2");
        AssertPlaceholder(third);
        Assert.Equal(PagePictures.TOO_MANY_PICTURES, third.unavailableReason);
        Assert.True(Placed(page.Block<QuestionImageComponent>("i3")));
        // A refused picture is not counted, so the total stays at the two that were accepted.
        Assert.Equal(800, third.pagePictures!.PixelsHeld);
    }

    [Fact]
    public void A_page_whose_pictures_fill_its_budget_downloads_no_more()
    {
        PagePictures.PixelBudget = 1000;
        Directory.CreateDirectory(page.CacheDir);
        // 40 by 25 is exactly the 1000 pixels allowed: a picture that just fills the budget is
        // still placed, and nothing is left for the others.
        File.WriteAllBytes(Path.Combine(page.CacheDir, "kept.png"), QuestionPageView.Png(40, 25));
        foreach (var n in new[] { "x", "y" })
            server.Route($"/{n}.png", "image/png", QuestionPageView.Png(5, 5));

        page.Show([Image("kept", "http://127.0.0.1:1/kept.png"), Image("x", server.Url("/x.png")), Image("y", server.Url("/y.png"))]);
        app.Step(30);

        Assert.True(Placed(page.Block<QuestionImageComponent>("kept")));
        Assert.Equal(PagePictures.TOO_MANY_PICTURES, page.Block<QuestionImageComponent>("x").unavailableReason);
        Assert.Equal(PagePictures.TOO_MANY_PICTURES, page.Block<QuestionImageComponent>("y").unavailableReason);
        // The small pictures are refused before anything is requested, since a full page could not
        // show them anyway.
        Assert.Equal((0, 0), (server.Requests("/x.png"), server.Requests("/y.png")));
    }

    [Fact]
    public void A_download_that_completes_after_the_page_was_left_reaches_no_destroyed_block()
    {
        server.Route("/late.png", "image/png", QuestionPageView.Png(8, 8));
        page.Show(Image("i", server.Url("/late.png")));
        // Kept from before the page is left, to prove later that the finished download did not
        // touch it.
        var old = page.Block<QuestionImageComponent>("i");
        page.Window.SetActive(false);
        // Leaving the page must remove its listener at once; otherwise the finished download would
        // call into destroyed blocks.
        Assert.False(Messenger<string>.HasListeners(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH));

        // The download itself goes on without the page and still fills the cache, which the next
        // visit uses.
        app.StepUntil(() => File.Exists(Path.Combine(page.CacheDir, "late.png")));
        Assert.Null(old.imageContent!.Picture);

        page.Window.SetActive(true);
        page.SettlePictures();
        Assert.True(Placed(page.Block<QuestionImageComponent>("i")));
    }

    [Fact]
    public void A_hostile_file_name_is_stored_and_found_inside_the_cache()
    {
        server.Route("/pic:1*.png", "image/png", QuestionPageView.Png(9, 9));
        page.Show(Image("i", server.Url("/pic:1*.png")));
        app.StepUntil(() => Placed(page.Block<QuestionImageComponent>("i")));
        var stored = Assert.Single(Directory.GetFiles(page.CacheDir));
        // The colon and the star become underscores, and a separator follows the cleaned name, so
        // the stored name differs from that of a file really called pic_1_.png.
        Assert.StartsWith("pic_1_.png" + SafeFileName.HashSeparator, Path.GetFileName(stored));
    }
}
