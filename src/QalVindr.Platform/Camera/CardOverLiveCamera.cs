using QalVindr.Platform.Imaging;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Camera;

/// <summary>
/// A live camera with a card that can be held in front of it: while the still camera holds a picture, that
/// picture is what is seen; otherwise the live camera's picture is. Both start and stop together.
/// </summary>
/// <remarks>
/// <see cref="Frame"/> is one picture for the camera's whole life; <see cref="Update"/>, called once a frame on
/// the main thread, points it at the pixels of whichever source is in front (no copy).
/// </remarks>
public sealed class CardOverLiveCamera : ICameraPreview
{
    private readonly ICameraPreview? live;
    private readonly Picture frame = CameraFrame.NewPlaceholder();
    private ICameraPreview? shown;
    private int shownVersion = -1;

    public CardOverLiveCamera(StillPictureCamera card, ICameraPreview? live)
    {
        Card = card;
        this.live = live;
    }

    /// <summary>The still camera that holds cards in front of the lens.</summary>
    public StillPictureCamera Card { get; }

    private ICameraPreview Front => Card.HasPicture || live == null ? Card : live;

    public bool IsRunning => Card.IsRunning || (live?.IsRunning ?? false);

    public int Width => Front.Width;

    public int Height => Front.Height;

    public Picture Frame => frame;

    public long FrameNumber => Front.FrameNumber;

    public void Start()
    {
        Card.Start();
        live?.Start();
        Update();
    }

    public void Stop()
    {
        Card.Stop();
        live?.Stop();
        Update();
    }

    public bool GetPixels(int x, int y, int width, int height, Rgba[] destination) =>
        Front.GetPixels(x, y, width, height, destination);

    /// <summary>Shows the front source's latest picture.</summary>
    public void Update()
    {
        var front = Front;
        var source = front.Frame;
        if (ReferenceEquals(front, shown) && source.Version == shownVersion && frame.Width == source.Width)
            return;
        shown = front;
        shownVersion = source.Version;
        frame.Replace(source.Width, source.Height, source.Pixels);
    }
}
