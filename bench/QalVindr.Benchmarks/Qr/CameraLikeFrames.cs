/*
 * Draws the test pictures for the decoder benchmarks in memory, the same ones on each run because
 * every random generator has a fixed seed. Make paints the page, stamps a code over its middle,
 * blurs it for one case and adds noise last. The steps all change one RGBA picture in place, so
 * their order matters.
 */
using QalVindr.Platform.Imaging;
using QalVindr.Platform.Qr;

namespace QalVindr.Benchmarks.Qr;

/// <summary>720 × 720 frames like a camera's centre block: a lit page with noise, a code or none.</summary>
internal static class CameraLikeFrames
{
    public const int Side = 720;

    public static readonly string[] Names = ["large", "medium", "small", "tilted 20°", "rotated 90°", "inverted", "blurred", "none"];

    public static Picture Make(string name)
    {
        // The seed is the name's length, so "large" and "small" (both 5) share one background.
        var frame = Background(seed: name.Length);
        // A name without a case, "none" among them, leaves the page without a code.
        switch (name)
        {
            case "large": Stamp(frame, QrEncoder.Encode("QalVindrQuestion_12", 560, 4), 0, invert: false); break;
            case "medium": Stamp(frame, QrEncoder.Encode("QalVindrQuestion_305", 300, 4), 0, invert: false); break;
            case "small": Stamp(frame, QrEncoder.Encode("QalVindrQuestion_7", 120, 4), 0, invert: false); break;
            case "tilted 20°": Stamp(frame, QrEncoder.Encode("QalVindrQuestion_88", 330, 4), 20, invert: false); break;
            case "rotated 90°": Stamp(frame, QrEncoder.Encode("QalVindrQuestion_9", 330, 4), 90, invert: false); break;
            case "inverted": Stamp(frame, QrEncoder.Encode("QalVindrQuestion_41", 330, 4), 0, invert: true); break;
            case "blurred":
                Stamp(frame, QrEncoder.Encode("QalVindrQuestion_500", 400, 4), 0, invert: false);
                BoxBlur(frame);
                BoxBlur(frame);
                break;
        }
        // Noise comes after the blur, which would otherwise average it away.
        AddNoise(frame, 12, seed: 7);
        return frame;
    }

    private static Picture Background(int seed)
    {
        var p = new Picture(Side, Side);
        var random = new Random(seed);
        for (int y = 0; y < Side; y++)
        {
            // Before its random part the light is 100 at (0, 0), where a darker block falls, and
            // 209 at (719, 0).
            for (int x = 0; x < Side; x++)
            {
                // Uneven light across a page, with some print-like texture.
                int light = 150 + 60 * x / Side - 40 * y / Side + ((x / 37 + y / 23) % 5 == 0 ? -50 : 0) + random.Next(-6, 7);
                // Four bytes a pixel, row by row: x = 10, y = 2 starts at (2 * 720 + 10) * 4 =
                // 5800.
                int i = (y * Side + x) * 4;
                p.Pixels[i] = (byte)Math.Clamp(light + 10, 0, 255);
                p.Pixels[i + 1] = (byte)Math.Clamp(light, 0, 255);
                p.Pixels[i + 2] = (byte)Math.Clamp(light - 15, 0, 255);
                p.Pixels[i + 3] = 255;
            }
        }
        return p;
    }

    // Draws the code centred, turned by degrees, with the frame's light on its white.
    private static void Stamp(Picture frame, Picture code, double degrees, bool invert)
    {
        // Works backwards, from each frame pixel to the code pixel under it, so a turned code has
        // no holes. At 90 degrees with a code 330 wide, frame pixel (460, 360) has dx = 100, dy =
        // 0 and reads code pixel (165, 65).
        double a = degrees * Math.PI / 180, cos = Math.Cos(a), sin = Math.Sin(a);
        double cx = Side / 2.0, cy = Side / 2.0, half = code.Width / 2.0;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                double dx = x - cx, dy = y - cy;
                // Floor, not a bare cast: a cast takes -0.5 to 0, which would pass the check below
                // and widen the code's edge.
                int sx = (int)Math.Floor(cos * dx + sin * dy + half), sy = (int)Math.Floor(-sin * dx + cos * dy + half);
                if (sx < 0 || sy < 0 || sx >= code.Width || sy >= code.Height)
                    continue;
                bool dark = code.Pixels[(sy * code.Width + sx) * 4] < 128;
                if (invert)
                    dark = !dark;
                int i = (y * Side + x) * 4;
                for (int c = 0; c < 3; c++)
                    frame.Pixels[i + c] = dark ? (byte)(30 + c * 5) : (byte)(215 - c * 10);
            }
        }
    }

    private static void BoxBlur(Picture frame)
    {
        // Sums are read from a copy, so pixels already blurred do not feed into their neighbours.
        // The outermost pixels lack a full 3 × 3 neighbourhood and keep their values.
        var source = (byte[])frame.Pixels.Clone();
        for (int y = 1; y < Side - 1; y++)
        {
            for (int x = 1; x < Side - 1; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int oy = -1; oy <= 1; oy++)
                    {
                        for (int ox = -1; ox <= 1; ox++)
                            sum += source[((y + oy) * Side + x + ox) * 4 + c];
                    }
                    frame.Pixels[(y * Side + x) * 4 + c] = (byte)(sum / 9);
                }
            }
        }
    }

    private static void AddNoise(Picture frame, int amplitude, int seed)
    {
        var random = new Random(seed);
        // Each colour byte gets its own offset; every fourth byte is alpha and stays at 255. Next
        // excludes its upper bound, hence the + 1: amplitude 12 gives -12 to 12.
        for (int i = 0; i < frame.Pixels.Length; i++)
        {
            if (i % 4 != 3)
                frame.Pixels[i] = (byte)Math.Clamp(frame.Pixels[i] + random.Next(-amplitude, amplitude + 1), 0, 255);
        }
    }
}
