using QalVindr.Platform.Imaging;

namespace QalVindr.scan;

/// <summary>A printed code of the demo tray: its label, what holding it up to the camera does, an optional thumbnail.</summary>
public sealed record DemoCode(string Label, Action Hold, Picture? Thumbnail = null);
