using System.Numerics;
using QalVindr.question;
using QalVindr.shell;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.question;

public sealed class QuestionImageComponentTests : IDisposable
{
    private readonly QuestionPage page = new();
    private readonly LoopbackHttpServer server = new();

    public void Dispose()
    {
        QuestionImageComponent.PictureDownloadOptions = new() { MaxBytes = QuestionImageComponent.MAX_PICTURE_BYTES };
        server.Dispose();
        page.Dispose();
    }

    private static bool Placed(QuestionImageComponent image) => image.imageContent!.Picture != null;

    [Fact]
    public void A_cached_picture_is_placed_while_the_page_is_built_without_a_download()
    {
        Directory.CreateDirectory(page.CacheDir);
        File.WriteAllBytes(Path.Combine(page.CacheDir, "cached.png"), QuestionPage.Png(30, 70));
        int downloads = 0;
        Messenger<float>.AddListener(FileManager.EVENT_DOWNLOAD_PROGRESS, _ => downloads++);
        Messenger.AddListener(FileManager.EVENT_DOWNLOAD_ERROR, () => downloads++);
        var nowhere = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/pictures/cached.png";
        page.Show(QuestionPage.Image("i", nowhere) + "," + QuestionPage.Text("t", "below"));

        var image = page.Block<QuestionImageComponent>("i");
        Assert.True(Placed(image));
        Assert.False(image.loadingImage!.ActiveSelf);
        Assert.Equal(70, image.getRectHeight(), 3);
        Assert.Equal(-70, page.Block<QuestionText>("t").getLocalPosition().Y, 3);
        page.StepFor(10);
        Assert.Equal(0, downloads);
    }

    [Fact]
    public void Parallel_downloads_each_place_their_own_picture_and_half_scale_halves_the_height()
    {
        server.Route("/a/first.png", "image/png", QuestionPage.Png(10, 400));
        server.Route("/b/second.png", "image/png", QuestionPage.Png(20, 100));
        page.Show(string.Join(",", QuestionPage.Image("one", server.Url("/a/first.png"), scaleY: 0.5f),
            QuestionPage.Image("two", server.Url("/b/second.png")), QuestionPage.Text("t", "below")));
        var one = page.Block<QuestionImageComponent>("one");
        var two = page.Block<QuestionImageComponent>("two");
        Assert.True(one.loadingImage!.ActiveSelf);
        page.StepUntil(() => Placed(one) && Placed(two));

        Assert.Equal((10, 400), (one.imageContent!.Picture!.Width, one.imageContent.Picture.Height));
        Assert.Equal((20, 100), (two.imageContent!.Picture!.Width, two.imageContent.Picture.Height));
        Assert.Equal(200, one.getRectHeight(), 3);
        Assert.Equal(-200, two.getLocalPosition().Y, 3);
        Assert.Equal(-300, page.Block<QuestionText>("t").getLocalPosition().Y, 3);
        Assert.True(File.Exists(Path.Combine(page.CacheDir, "first.png")));
    }

    [Fact]
    public void Two_addresses_with_one_file_name_share_the_cache_file()
    {
        server.Route("/x/same.png", "image/png", QuestionPage.Png(5, 50));
        server.Route("/y/same.png", "image/png", QuestionPage.Png(6, 60));
        page.Show(QuestionPage.Image("x", server.Url("/x/same.png")));
        page.StepUntil(() => Placed(page.Block<QuestionImageComponent>("x")));
        page.Window.SetActive(false);

        page.Show(QuestionPage.Image("y", server.Url("/y/same.png")));
        Assert.Equal(5, page.Block<QuestionImageComponent>("y").imageContent!.Picture!.Width);
    }

    [Fact]
    public void Addresses_that_sanitise_to_one_name_keep_their_own_pictures()
    {
        server.Route("/a:b.png", "image/png", QuestionPage.Png(7, 70));
        server.Route("/a_b.png", "image/png", QuestionPage.Png(8, 80));
        page.Show(QuestionPage.Image("colon", server.Url("/a:b.png")) + "," + QuestionPage.Image("plain", server.Url("/a_b.png")));
        var colon = page.Block<QuestionImageComponent>("colon");
        var plain = page.Block<QuestionImageComponent>("plain");
        page.StepUntil(() => Placed(colon) && Placed(plain));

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
        File.WriteAllBytes(Path.Combine(page.CacheDir, "p.png"), QuestionPage.Png(40, 40));
        page.Show(QuestionPage.Image("i", "http://127.0.0.1:1/p.png", align));
        var view = page.Block<QuestionImageComponent>("i").imageContent!.Rect;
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
        File.WriteAllBytes(Path.Combine(page.CacheDir, "scaled.png"), QuestionPage.Png(40, 20));
        page.Show(QuestionPage.Image("i", "http://127.0.0.1:1/scaled.png", "left", scaleY, scaleX));
        var image = page.Block<QuestionImageComponent>("i");
        var view = image.imageContent!.Rect;
        Assert.Equal(new Vector2(40, 20), view.SizeDelta);
        Assert.Equal(height, image.getRectHeight(), 3);

        var drawn = page.Draw().Single(c => c.Kind == QalVindr.Platform.Rendering.DrawCommandKind.Picture
            && ReferenceEquals(c.Picture, image.imageContent.Picture));
        var size = Vector2.Abs(Vector2.TransformNormal(drawn.Size, drawn.Transform));
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Fact]
    public void A_failed_or_oversized_download_leaves_the_block_waiting_and_stores_nothing()
    {
        QuestionImageComponent.PictureDownloadOptions = new() { MaxBytes = 1000 };
        server.Route("/big.png", "image/png", new byte[5000]);
        int errors = 0;
        Messenger.AddListener(FileManager.EVENT_DOWNLOAD_ERROR, () => errors++);
        page.Show(QuestionPage.Image("missing", server.Url("/missing.png")) + "," + QuestionPage.Image("big", server.Url("/big.png")));
        page.StepUntil(() => errors == 2);

        foreach (var id in new[] { "missing", "big" })
        {
            var image = page.Block<QuestionImageComponent>(id);
            Assert.True(image.loadingImage!.ActiveSelf);
            Assert.False(Placed(image));
            Assert.Equal(160, image.getRectHeight(), 3);
        }
        Assert.Empty(Directory.GetFiles(page.CacheDir));
    }

    [Fact]
    public void A_download_that_completes_after_the_page_was_left_reaches_no_destroyed_block()
    {
        server.Route("/late.png", "image/png", QuestionPage.Png(8, 8));
        page.Show(QuestionPage.Image("i", server.Url("/late.png")));
        var old = page.Block<QuestionImageComponent>("i");
        page.Window.SetActive(false);
        Assert.False(Messenger<string>.HasListeners(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH));

        page.StepUntil(() => File.Exists(Path.Combine(page.CacheDir, "late.png")));
        Assert.Null(old.imageContent!.Picture);

        page.Window.SetActive(true);
        Assert.True(Placed(page.Block<QuestionImageComponent>("i")));
    }

    [Fact]
    public void A_hostile_file_name_is_stored_and_found_inside_the_cache()
    {
        server.Route("/pic:1*.png", "image/png", QuestionPage.Png(9, 9));
        page.Show(QuestionPage.Image("i", server.Url("/pic:1*.png")));
        page.StepUntil(() => Placed(page.Block<QuestionImageComponent>("i")));
        var stored = Assert.Single(Directory.GetFiles(page.CacheDir));
        Assert.StartsWith("pic_1_.png" + SafeFileName.HashSeparator, Path.GetFileName(stored));
    }
}
