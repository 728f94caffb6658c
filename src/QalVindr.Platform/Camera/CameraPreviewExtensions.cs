using System.Numerics;
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Camera;

/// <summary>Reads of a camera preview in other colour forms.</summary>
public static class CameraPreviewExtensions
{
    /// <summary>
    /// Like <see cref="ICameraPreview.GetPixels"/>, but as floating-point colours (X red, Y green, Z blue,
    /// W alpha, each channel / 255). Allocates a scratch row of colours per call.
    /// </summary>
    public static bool GetPixelColors(this ICameraPreview camera, int x, int y, int width, int height, Vector4[] destination)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(destination);
        if (width <= 0 || height <= 0 || destination.Length < width * height)
            return false;
        var colours = new Rgba[width * height];
        if (!camera.GetPixels(x, y, width, height, colours))
            return false;
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            destination[i] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }
        return true;
    }
}
