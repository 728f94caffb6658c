namespace QalVindr.Platform.Imaging;

/// <summary>The order in which the rows of a pixel buffer are stored.</summary>
public enum PixelRowOrder
{
    /// <summary>The first row is the top of the picture (the order of <see cref="Picture.Pixels"/>).</summary>
    TopToBottom,

    /// <summary>The first row is the bottom of the picture (the order of GPU textures read back).</summary>
    BottomToTop,
}
