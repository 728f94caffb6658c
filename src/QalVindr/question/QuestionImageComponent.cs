using System.Numerics;
using QalVindr.catalogue;
using QalVindr.language;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.Platform.Web;
using QalVindr.shell.bus;
using QalVindr.shell.files;

namespace QalVindr.question;

/// <summary>
/// A picture of the page, taken from the image cache or downloaded into it. Every image block hears every
/// download's events and takes only the file whose name is its own.
/// </summary>
/// <remarks>
/// A picture that cannot be shown (the download failed, the file is no picture, the page holds too many) leaves
/// a placeholder saying why, in the block's place. Blocks that name one file share its download and its decode.
/// Cache names go through <see cref="SafeFileName"/>, the same function the file manager stores with, so a
/// hostile last segment can neither leave the cache folder nor break the match with the completion event.
/// </remarks>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class QuestionImageComponent : QuestionComponent
{
    public const string DIRECTORY_HISTORY_IMAGES_FILES = "imagesMarkers";

    /// <summary>The largest picture body accepted from the network.</summary>
    public const long MAX_PICTURE_BYTES = 32L * 1024 * 1024;

    /// <summary>The largest picture decoded, width times height.</summary>
    public const int MAX_PICTURE_PIXELS = 40_000_000;

    /// <summary>Limits of the picture downloads.</summary>
    /// <summary>Picture downloads that talk to one host at once, at most, as browsers keep to.</summary>
    public const int MAX_PICTURE_DOWNLOADS_PER_HOST = 6;

    public static WebDownloadOptions PictureDownloadOptions { get; set; } = new()
    {
        MaxBytes = MAX_PICTURE_BYTES,
        Deadline = TimeSpan.FromSeconds(60),
        MaxPerHost = MAX_PICTURE_DOWNLOADS_PER_HOST,
    };

    public static string PICTURE_UNAVAILABLE => Texts.Get(TextKey.PictureUnavailable);

    public UIObject? loadingImage;
    public ImageView? imageContent;

    /// <summary>Shown in place of a picture that cannot be shown; editor-set.</summary>
    public UIObject? unavailableImage;

    /// <summary>The button on the picture that opens it large, in <see cref="pictureZoom"/>.</summary>
    public Button? bOpenLarge;

    public PictureZoom? pictureZoom;

    /// <summary>Says why the picture cannot be shown; editor-set.</summary>
    public Label? tUnavailableReason;

    /// <summary>The heading over the reason: unavailable, or unavailable because the network is down; editor-set.</summary>
    public Label? tUnavailableTitle;

    public ImageProprietiesData imageProprieties = new();
    public string urlToSaveImage = "";

    /// <summary>The decoded pictures of the page; set by the question screen before drawing.</summary>
    [NotCloned]
    public PagePictures? pagePictures;

    [NotCloned]
    private SharedDownload? download;

    // A cached file that no longer decodes is fetched again once per showing, not in a loop.
    [NotCloned]
    private bool fetchedAgain;

    [NotCloned]
    private bool placed;

    // The file being decoded on a worker for this block, and where it is.
    [NotCloned]
    private PictureLoad? pendingLoad;

    /// <summary>True while the block's file is being decoded on a worker.</summary>
    public bool isDecoding => pendingLoad != null;

    /// <summary>Why the picture is not shown, or null while it is loading or shown.</summary>
    public string? unavailableReason { get; private set; }

    /// <summary>The heading of the placeholder while the picture is not shown.</summary>
    public TextKey unavailableHeading { get; private set; } = TextKey.PictureUnavailable;

    // The placed picture's size in pixels, and the block width its scale was fitted to.
    [NotCloned]
    private Vector2 pictureSize;

    [NotCloned]
    private float fittedWidth = -1;

    /// <summary>The placed picture's drawn size in UI units; zero until it is placed.</summary>
    public Vector2 drawnSize => placed ? pictureSize * new Vector2(imageContent!.Rect.LocalScale.X, imageContent.Rect.LocalScale.Y) : Vector2.Zero;

    /// <summary>
    /// Scales the placed picture by the catalogue's factors, shrunk together (so the ratio of the two stays) when
    /// the picture would be wider than the block; the block takes the height drawn. Answers whether the height changed.
    /// </summary>
    public bool fitToWidth()
    {
        if (!placed || imageContent == null || imageContent.IsDestroyed)
            return false;
        float sx = imageProprieties.scaleX > 0 ? imageProprieties.scaleX : 1;
        float sy = imageProprieties.scaleY > 0 ? imageProprieties.scaleY : 1;
        var available = Rect.Width;
        fittedWidth = available;
        float shrink = available > 0 && sx * pictureSize.X > available ? available / (sx * pictureSize.X) : 1;
        var view = imageContent.Rect;
        view.LocalScale = new Vector3(sx * shrink, sy * shrink, 1);
        view.SizeDelta = pictureSize;
        localRectTransform = Rect;
        var height = sy * shrink * pictureSize.Y;
        var changed = MathF.Abs(localRectTransform.Height - height) > 0.01f;
        localRectTransform.SetSize(1, height);
        return changed;
    }

    /// <summary>Whether the block is narrower or wider than when its picture was last fitted.</summary>
    public bool needsFitting => placed && MathF.Abs(Rect.Width - fittedWidth) > 0.01f;

    /// <summary>The block's height at the page's current width: a placed picture fits that width again first.</summary>
    public override float getRectHeight()
    {
        if (needsFitting)
            fitToWidth();
        return base.getRectHeight();
    }

    protected override void OnCreated()
    {
        bOpenLarge?.AddClickListener(openLarge);
        Messenger<float>.AddListener(FileManager.EVENT_DOWNLOAD_PROGRESS, onDowloadProgress);
        Messenger.AddListener(FileManager.EVENT_DOWNLOAD_ERROR, onDowloadError);
        Messenger<string>.AddListener(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH, onDowloadAtLocalPath);
    }

    protected override void OnDestroyed()
    {
        bOpenLarge?.RemoveClickListener(openLarge);
        // A page that goes (the window hidden, another question) takes its picture shown large with it.
        if (pictureZoom is { IsDestroyed: false, IsOpen: true } zoom && imageContent?.Picture is { } picture && ReferenceEquals(zoom.View?.Picture, picture))
            zoom.Close();
        Messenger<float>.RemoveListener(FileManager.EVENT_DOWNLOAD_PROGRESS, onDowloadProgress);
        Messenger.RemoveListener(FileManager.EVENT_DOWNLOAD_ERROR, onDowloadError);
        Messenger<string>.RemoveListener(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH, onDowloadAtLocalPath);
    }

    // A download that ended without placing this picture leaves the placeholder with its reason.
    protected override void OnFrame()
    {
        if (pendingLoad != null)
            finishLoad();
        if (download is not { IsDone: true } ended)
            return;
        download = null;
        if (!placed && unavailableReason == null && pendingLoad == null)
        {
            // A picture refused here says why in the app's words; a download's own words are for the log.
            var refused = ended.Error == Texts.Get(TextKey.PictureDamaged) || ended.Error == Texts.Get(TextKey.PictureTooLarge);
            if (ended.Error != null && !refused)
                Log.Info("Picture download failed: " + LogText.Quote(imageProprieties.url) + ": " + ended.Error);
            if (ended.Offline)
                showUnavailable(Texts.Get(TextKey.PictureOfflineReason), TextKey.PictureUnavailableOffline);
            else
                showUnavailable(refused ? ended.Error! : Texts.Get(TextKey.PictureNotDownloaded));
        }
    }

    /// <summary>Shows the placed picture large over the page; nothing while it is loading or unavailable.</summary>
    public void openLarge()
    {
        if (placed && imageContent?.Picture is { } picture)
            pictureZoom?.Open(picture);
    }

    public void setImageProprieties(ImageProprietiesData imageProprieties) => this.imageProprieties = imageProprieties;

    public override void drawComponent()
    {
        base.drawComponent();
        urlToSaveImage = Services.DataFolder.Combine(DIRECTORY_HISTORY_IMAGES_FILES);
        alignment = imageProprieties.align;
        showLoading();
        if (imageProprieties.url.Length == 0)
        {
            showUnavailable(Texts.Get(TextKey.PictureNoAddress));
            return;
        }
        var localPath = urlToSaveImage + "/" + getFileName(imageProprieties.url);
        Log.Info("Picture " + LogText.Quote(imageProprieties.url) + " is cached as " + LogText.Quote(localPath));
        if (File.Exists(localPath))
        {
            onDowloadAtLocalPath(localPath);
            return;
        }
        startPictureDownload();
    }

    /// <summary>The cache file name of <paramref name="path"/>: the safe form of its last segment.</summary>
    public string getFileName(string path) => SafeFileName.For(path);

    public void onDowloadAtLocalPath(string localPath)
    {
        // The stored path ends in the safe name itself; its folder may hold characters the mapping would change.
        if (string.Equals(getFileName(imageProprieties.url), FileManager.getFileName(localPath), StringComparison.Ordinal))
        {
            Log.Info("Picture arrived: " + LogText.Quote(localPath));
            addImageIntoCanvasContent(localPath);
        }
    }

    /// <remarks>Every picture hears every download's progress; the file manager logs each download's own.</remarks>
    public void onDowloadProgress(float onDowloadProgress)
    {
    }

    public void onDowloadError() => Log.Info("DOwload Error");

    /// <summary>
    /// Has the file decoded on a worker; the block shows its spinner until the picture arrives, and the main
    /// thread only places it (the backend uploads it when it is first drawn).
    /// </summary>
    public void addImageIntoCanvasContent(string filePath)
    {
        if (imageContent == null || imageContent.IsDestroyed)
            return;
        showLoading();
        pendingLoad = Pictures.Begin(filePath, MAX_PICTURE_PIXELS);
        finishLoad();
    }

    private void finishLoad()
    {
        var load = pendingLoad!;
        if (imageContent == null || imageContent.IsDestroyed)
        {
            pendingLoad = null;
            return;
        }
        if (!Pictures.TryFinish(load, out var picture, out var reason, out var damaged))
            return;
        pendingLoad = null;
        var filePath = load.Path;
        if (picture == null)
        {
            if (damaged && !fetchedAgain && File.Exists(filePath))
            {
                fetchedAgain = true;
                deleteCachedFile(filePath);
                startPictureDownload();
                return;
            }
            showUnavailable(reason ?? Texts.Get(TextKey.PictureNotShown));
            return;
        }
        int w = picture.Width, h = picture.Height;
        imageContent.Picture = picture;
        placed = true;
        unavailableReason = null;
        loadingImage?.SetActive(false);
        unavailableImage?.SetActive(false);
        var view = imageContent.Rect;
        view.LocalPosition = Vector3.Zero;
        var topCentre = new Vector2(0.5f, 1);
        view.SetAnchors(topCentre, topCentre);
        view.Pivot = topCentre;
        pictureSize = new Vector2(w, h);
        fitToWidth();
        var corner = alignment switch
        {
            COMPONENT_ALIGNMENT_LEFT => new Vector2(0, 1),
            COMPONENT_ALIGNMENT_RIGHT => new Vector2(1, 1),
            _ => topCentre,
        };
        view.SetAnchors(corner, corner);
        view.Pivot = corner;
        view.AnchoredPosition = Vector2.Zero;
        Messenger.Invoke(QuestionScreenBehaviour.EVENT_REFRESH_VIEW);
    }

    /// <summary>The decoded picture, or null when the file is missing, damaged, larger than the pixel cap or past the page's budget.</summary>
    public Picture? LoadTexture(string FilePath) => Pictures.Load(FilePath, MAX_PICTURE_PIXELS, out _, out _);

    // A block outside a question screen keeps its own pictures.
    private PagePictures Pictures => pagePictures ??= new PagePictures(Log);

    private void startPictureDownload()
    {
        var files = FileManager.Instance;
        if (files == null)
        {
            showUnavailable(Texts.Get(TextKey.PictureNotDownloaded));
            return;
        }
        var target = urlToSaveImage + "/" + getFileName(imageProprieties.url);
        var pictures = Pictures;
        // A page whose pictures already fill its budget downloads no more of them.
        if (pictures.PixelsExpected >= PagePictures.PixelBudget)
        {
            Log.Info("Picture not downloaded, the page's pictures are over budget: " + LogText.Quote(imageProprieties.url));
            showUnavailable(PagePictures.TOO_MANY_PICTURES);
            return;
        }
        // Only a body that decodes within the caps is stored; its picture is kept for the blocks waiting for it.
        var url = imageProprieties.url;
        // Runs on a worker: the body is decoded (reduced) once, and that picture is the one shown.
        download = files.StartSharedDownload(url, urlToSaveImage, PictureDownloadOptions, body =>
        {
            // Past the page's budget the body is not even decoded.
            if (PictureCodec.TryReadSize(body, out var width, out var height) && pictures.PixelsExpected + (long)width * height > PagePictures.PixelBudget)
                return new BodyRefusal(PagePictures.TOO_MANY_PICTURES, "Picture refused, the page's pictures are over budget: " + LogText.Quote(url));
            Picture picture;
            try
            {
                picture = PictureCodec.DecodeReduced(body, PagePictures.KeptSide, MAX_PICTURE_PIXELS);
            }
            catch (PictureFormatException e)
            {
                return new BodyRefusal(
                    Texts.Get(e.Message.Contains("pixels", StringComparison.Ordinal) ? TextKey.PictureTooLarge : TextKey.PictureDamaged),
                    "Picture refused: " + LogText.Quote(url) + ": " + e.Message);
            }
            pictures.OfferFromWorker(target, picture);
            return null;
        });
    }

    private void deleteCachedFile(string filePath)
    {
        try
        {
            File.Delete(filePath);
            Log.Info("Damaged picture removed from the cache: " + LogText.Quote(filePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Damaged picture could not be removed: " + LogText.Quote(filePath) + ": " + LogText.Quote(e.Message));
        }
    }

    private void showLoading()
    {
        placed = false;
        unavailableReason = null;
        loadingImage?.SetActive(true);
        unavailableImage?.SetActive(false);
    }

    // The block keeps its height, so the page does not move; only what it shows changes.
    private void showUnavailable(string reason, TextKey heading = TextKey.PictureUnavailable)
    {
        unavailableReason = reason;
        unavailableHeading = heading;
        if (tUnavailableTitle != null)
            Texts.Bind(tUnavailableTitle, heading);
        Log.Info("Picture unavailable: " + LogText.Quote(imageProprieties.url) + ": " + reason);
        loadingImage?.SetActive(false);
        if (tUnavailableReason != null)
            tUnavailableReason.Text = reason;
        unavailableImage?.SetActive(true);
    }
}
