using QalVindr.Platform.Imaging;

namespace QalVindr.scan;

/// <summary>
/// A printed code of the scan window's tray: its label, what holding it up to the camera does, and its thumbnail,
/// given at once or made when the tray gets round to it.
/// </summary>
public sealed record DemoCode(string Label, Action Hold, Picture? Thumbnail = null, Func<Picture>? MakeThumbnail = null);
