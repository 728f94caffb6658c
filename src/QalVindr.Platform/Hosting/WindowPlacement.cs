using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;

namespace QalVindr.Platform.Hosting;

/// <summary>
/// Where the window was and how large, kept between starts in a file of its own ("window.json" in the data
/// folder). Width and height are the window's restored size, the one it returns to when it stops being maximised.
/// The file also keeps the user's choices of the app: the language of its texts, the camera and whether its preview
/// is mirrored; a placement written by the window keeps the choices already in the file.
/// </summary>
// Lower-camel fields on purpose: they are the file's keys (exempt from .NET naming in .editorconfig).
public sealed class WindowPlacement
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "window.json";

    /// <summary>The smallest side a remembered window opens at; anything smaller is taken as damage.</summary>
    public const int MinimumSide = 200;

    private const int MaximumSide = 100_000;

    public int width;
    public int height;
    public int x;
    public int y;
    public bool maximized;

    /// <summary>The language tag chosen in the app (such as "pt-BR"); empty when none was chosen.</summary>
    public string language = "";

    /// <summary>The name of the camera chosen in the app; empty when none was chosen (the first one is used).</summary>
    public string camera = "";

    /// <summary>True when the user turned the mirrored camera preview off.</summary>
    public bool mirrorOff;

    /// <summary>
    /// Reads the placement from <paramref name="path"/>. No file gives null; so does a damaged one or one with a
    /// size no window can have, with a warning in the log.
    /// </summary>
    public static WindowPlacement? Read(string path, Logger log)
    {
        if (!RegularFile.TryReadAllBytes(path, 64 * 1024, out var bytes, out var problem))
        {
            log.Warning($"The window placement in {path} could not be read ({problem}); the window opens at its usual size.");
            return null;
        }
        if (bytes.Length == 0)
            return null;
        if (!PlainJson.TryRead<WindowPlacement>(bytes, out var placement, out var error, out var repairs) || repairs.Count > 0)
        {
            log.Warning($"The window placement in {path} is damaged ({(repairs.Count > 0 ? string.Join("; ", repairs) : error)}); the window opens at its usual size.");
            return null;
        }
        // A file that holds only the chosen language names no placement.
        if (placement.width == 0 && placement.height == 0)
            return null;
        if (placement.width is < MinimumSide or > MaximumSide || placement.height is < MinimumSide or > MaximumSide)
        {
            log.Warning($"The window placement in {path} names a size of {placement.width}x{placement.height}; the window opens at its usual size.");
            return null;
        }
        return placement;
    }

    /// <summary>Whether the size is one a window can have (neither zero nor damaged).</summary>
    public bool HasSize => width is >= MinimumSide and <= MaximumSide && height is >= MinimumSide and <= MaximumSide;

    // The file as written with only a language chosen and no placement yet: no size at all rather than a zero one.
    private sealed class LanguageOnly
    {
        public string language = "";
    }

    // The same with a camera chosen as well.
    private sealed class ChoicesOnly
    {
        public string language = "";
        public string camera = "";
        public bool mirrorOff;
    }

    /// <summary>
    /// Writes the placement to <paramref name="path"/> in one piece, keeping the camera choices in the file and,
    /// without a language of its own, the one in the file. A placement without a size a window can have keeps the
    /// placement already in the file (only the choices change), or, with none there, writes the choices alone: a
    /// zero size is never stored. A failure is only logged.
    /// </summary>
    public void Write(string path, Logger log)
    {
        var stored = ReadStored(path);
        if (language.Length == 0)
            language = stored?.language ?? "";
        camera = stored?.camera ?? "";
        mirrorOff = stored?.mirrorOff ?? false;
        WriteWhole(path, stored, log);
    }

    // This placement, or with no size of its own the one stored (given the choices), or the choices alone.
    private void WriteWhole(string path, WindowPlacement? stored, Logger log)
    {
        string text;
        if (HasSize)
            text = PlainJson.Write(this);
        else if (stored is { HasSize: true })
        {
            stored.language = language;
            stored.camera = camera;
            stored.mirrorOff = mirrorOff;
            text = PlainJson.Write(stored);
        }
        else if (camera.Length == 0 && !mirrorOff)
            text = PlainJson.Write(new LanguageOnly { language = language });
        else
            text = PlainJson.Write(new ChoicesOnly { language = language, camera = camera, mirrorOff = mirrorOff });
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window placement could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>The language chosen in the app, kept in the file at <paramref name="path"/>; null when none was chosen or the file cannot be read.</summary>
    public static string? ReadLanguage(string path)
    {
        if (!RegularFile.TryReadAllBytes(path, 64 * 1024, out var bytes, out _) || bytes.Length == 0)
            return null;
        return PlainJson.TryRead<WindowPlacement>(bytes, out var stored, out _) && stored.language.Length > 0 ? stored.language : null;
    }

    /// <summary>Keeps <paramref name="languageTag"/> in the file at <paramref name="path"/>, beside the placement already there.</summary>
    public static void WriteLanguage(string path, string languageTag, Logger log)
    {
        var stored = ReadStored(path) ?? new WindowPlacement();
        stored.language = languageTag;
        stored.WriteWhole(path, null, log);
    }

    /// <summary>The camera choices kept in the file at <paramref name="path"/>: the camera's name (empty for none) and whether the preview is mirrored.</summary>
    public static (string Camera, bool Mirror) ReadCameraChoice(string path)
    {
        var stored = ReadStored(path);
        return (stored?.camera ?? "", !(stored?.mirrorOff ?? false));
    }

    /// <summary>Keeps the chosen camera and mirror setting in the file at <paramref name="path"/>, beside what is already there.</summary>
    public static void WriteCameraChoice(string path, string cameraName, bool mirror, Logger log)
    {
        var stored = ReadStored(path) ?? new WindowPlacement();
        stored.camera = cameraName;
        stored.mirrorOff = !mirror;
        stored.WriteWhole(path, null, log);
    }

    // What the file holds, without judging it; null when it cannot be read.
    private static WindowPlacement? ReadStored(string path) =>
        RegularFile.TryReadAllBytes(path, 64 * 1024, out var bytes, out _) && bytes.Length > 0
        && PlainJson.TryRead<WindowPlacement>(bytes, out var read, out _) ? read : null;

    /// <summary>The placement cut down to a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/>, with its corner on the screen.</summary>
    public WindowPlacement FitTo(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return this;
        var w = Math.Min(width, screenWidth);
        var h = Math.Min(height, screenHeight);
        return new WindowPlacement
        {
            width = w,
            height = h,
            x = Math.Clamp(x, 0, screenWidth - w),
            y = Math.Clamp(y, 0, screenHeight - h),
            maximized = maximized,
            language = language,
            camera = camera,
            mirrorOff = mirrorOff,
        };
    }
}
