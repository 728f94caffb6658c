using System.Numerics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Scene;
using QalVindr.Platform.UI;
using QalVindr.Platform.Web;
using QalVindr.shell;

namespace QalVindr.question;

/// <summary>
/// A picture of the page, taken from the image cache or downloaded into it. Every image block hears every
/// download's events and takes only the file whose name is its own.
/// </summary>
/// <remarks>
/// Cache names go through <see cref="SafeFileName"/>, the same function the file manager stores with, so a
/// hostile last segment can neither leave the cache folder nor break the match with the completion event.
/// </remarks>
public sealed class QuestionImageComponent : QuestionComponent
{
    public const string DIRECTORY_HISTORY_IMAGES_FILES = "imagesMarkers";

    /// <summary>The largest picture body accepted from the network.</summary>
    public const long MAX_PICTURE_BYTES = 32L * 1024 * 1024;

    /// <summary>The largest picture decoded, width times height.</summary>
    public const int MAX_PICTURE_PIXELS = 40_000_000;

    /// <summary>Limits of the picture downloads.</summary>
    public static WebDownloadOptions PictureDownloadOptions { get; set; } = new() { MaxBytes = MAX_PICTURE_BYTES };

    public UIObject? loadingImage;
    public ImageView? imageContent;
    public ImageProprietiesData imageProprieties = new();
    public string urlToSaveImage = "";

    protected override void OnCreated()
    {
        Messenger<float>.AddListener(FileManager.EVENT_DOWNLOAD_PROGRESS, onDowloadProgress);
        Messenger.AddListener(FileManager.EVENT_DOWNLOAD_ERROR, onDowloadError);
        Messenger<string>.AddListener(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH, onDowloadAtLocalPath);
    }

    protected override void OnDestroyed()
    {
        Messenger<float>.RemoveListener(FileManager.EVENT_DOWNLOAD_PROGRESS, onDowloadProgress);
        Messenger.RemoveListener(FileManager.EVENT_DOWNLOAD_ERROR, onDowloadError);
        Messenger<string>.RemoveListener(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH, onDowloadAtLocalPath);
    }

    public void setImageProprieties(ImageProprietiesData imageProprieties) => this.imageProprieties = imageProprieties;

    public override void drawComponent()
    {
        base.drawComponent();
        urlToSaveImage = Path.Combine(DataFolder.Path, DIRECTORY_HISTORY_IMAGES_FILES);
        alignment = imageProprieties.align;
        var localPath = urlToSaveImage + "/" + getFileName(imageProprieties.url);
        Log.Info("Picture " + imageProprieties.url + " is cached as " + localPath);
        if (File.Exists(localPath))
        {
            onDowloadAtLocalPath(localPath);
            return;
        }
        FileManager.Instance?.startDownload(imageProprieties.url, urlToSaveImage, PictureDownloadOptions);
    }

    /// <summary>The cache file name of <paramref name="path"/>: the safe form of its last segment.</summary>
    public string getFileName(string path) => SafeFileName.For(path);

    public void onDowloadAtLocalPath(string localPath)
    {
        // The stored path ends in the safe name itself; its folder may hold characters the mapping would change.
        if (string.Equals(getFileName(imageProprieties.url), FileManager.getFileName(localPath), StringComparison.Ordinal))
        {
            Log.Info("Picture arrived: " + localPath);
            addImageIntoCanvasContent(localPath);
        }
    }

    public void onDowloadProgress(float onDowloadProgress) => Log.Info("Picture download progress " + onDowloadProgress);

    public void onDowloadError() => Log.Info("DOwload Error");

    public void addImageIntoCanvasContent(string filePath)
    {
        if (imageContent == null || imageContent.IsDestroyed)
            return;
        var picture = LoadTexture(filePath);
        if (picture == null)
            return;
        int w = picture.Width, h = picture.Height;
        imageContent.Picture = picture;
        loadingImage?.SetActive(false);
        var view = imageContent.Rect;
        view.LocalPosition = Vector3.Zero;
        var topCentre = new Vector2(0.5f, 1);
        view.SetAnchors(topCentre, topCentre);
        view.Pivot = topCentre;
        float sx = imageProprieties.scaleX > 0 ? imageProprieties.scaleX : 1;
        float sy = imageProprieties.scaleY > 0 ? imageProprieties.scaleY : 1;
        view.LocalScale = new Vector3(sx, sy, 1);
        view.SizeDelta = new Vector2(w, h);
        localRectTransform = Rect;
        localRectTransform.SetSize(1, sy * h);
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

    /// <summary>The decoded picture, or null when the file is missing, damaged or larger than the pixel cap.</summary>
    /// <remarks>A picture over the cap counts as a failed download: the block keeps waiting and nothing is drawn.</remarks>
    public Picture? LoadTexture(string FilePath)
    {
        if (!File.Exists(FilePath))
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Picture could not be read: " + FilePath + ": " + e.Message);
            return null;
        }
        if (PictureCodec.TryDecode(data, out var picture, out var error, MAX_PICTURE_PIXELS))
            return picture;
        Log.Info("DOwload Error: " + FilePath + ": " + error);
        return null;
    }
}
