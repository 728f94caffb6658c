using System.Diagnostics;
using QalVindr.question;
using QalVindr.Tests.shell;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.question;

/// <summary>
/// A question whose picture is a 6000 × 4000 phone photo: the window keeps drawing frames while it is decoded,
/// and the picture arrives reduced.
/// </summary>
/// <remarks>Frame times are read alone, not beside the other tests of this process.</remarks>
[Collection(FrameTimingCollection.Name)]
public sealed class BigPictureTests
{
    private const double FrameLimitMs = 50;

    // A busy machine can hold any frame up for reasons of its own, so the page is opened up to three times, each in
    // a fresh app; a decode on the main thread holds a frame of every try far over the limit.
    private const int Tries = 3;

    private static readonly Lazy<byte[]> Photo = new(() => PhoneLikePhoto.Jpeg(6000, 4000));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_page_of_a_large_photo_never_holds_a_frame_over_50_ms_and_shows_it_reduced(bool cached)
    {
        var slowestOfEachTry = new List<double>();
        for (int attempt = 1; ; attempt++)
        {
            using var run = new PhotoPage();
            var (slowest, image, spinnerSeen) = run.Open(cached);
            slowestOfEachTry.Add(slowest.TotalMilliseconds);

            Assert.NotNull(image.imageContent!.Picture);
            Assert.True(spinnerSeen, "the block showed no spinner while the picture was on its way");
            Assert.Equal((3000, 2000), (image.imageContent.Picture.Width, image.imageContent.Picture.Height));
            if (!cached)
            {
                Assert.True(File.Exists(Path.Combine(run.Page.CacheDir, "board.jpg")));
                Assert.Equal(0, image.pagePictures!.Decodes); // the one decode was the download's check
            }
            if (slowest.TotalMilliseconds <= FrameLimitMs)
                return;
            Assert.True(attempt < Tries, $"the slowest frame took {string.Join(", ", slowestOfEachTry.Select(ms => $"{ms:0}"))} ms in {Tries} tries");
        }
    }

    private sealed class PhotoPage : IDisposable
    {
        private readonly AppHarness app = new();
        private readonly LoopbackHttpServer server = new();

        public PhotoPage() => Page = new(app);

        public QuestionPageView Page { get; }

        public void Dispose()
        {
            server.Dispose();
            app.Dispose();
        }

        public (TimeSpan Slowest, QuestionImageComponent Image, bool SpinnerSeen) Open(bool cached)
        {
            var page = Page;
            // The same page with a small picture first, so that what is measured is the photo and not the first
            // showing of a page in this process.
            Directory.CreateDirectory(page.CacheDir);
            File.WriteAllBytes(Path.Combine(page.CacheDir, "small.png"), QuestionPageView.Png(40, 30));
            page.Show(Image("i", $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/pictures/small.png"), Text("t", "The board after the lesson."));
            page.Window.SetActive(false);
            app.Step();

            string url;
            if (cached)
            {
                File.WriteAllBytes(Path.Combine(page.CacheDir, "board.jpg"), Photo.Value);
                url = $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/pictures/board.jpg";
            }
            else
            {
                server.Route("/pictures/board.jpg", "image/jpeg", Photo.Value);
                url = server.Url("/pictures/board.jpg");
            }
            app.Mount(OneQuestion(Image("i", url), Text("t", "The board after the lesson.")));
            app.Manager.onUserScanQuestion("q1");

            var slowest = TimeSpan.Zero;
            var clock = Stopwatch.StartNew();
            var spinnerSeen = false;
            QuestionImageComponent? image = null;
            while (clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                var frame = Stopwatch.StartNew();
                if (!page.Window.ActiveSelf)
                    page.Window.SetActive(true);
                app.Step();
                frame.Stop();
                slowest = frame.Elapsed > slowest ? frame.Elapsed : slowest;
                image ??= page.Block<QuestionImageComponent>("i");
                if (image.imageContent!.Picture != null)
                    break;
                spinnerSeen |= image.loadingImage!.ActiveInHierarchy;
            }
            return (slowest, image!, spinnerSeen);
        }
    }
}
