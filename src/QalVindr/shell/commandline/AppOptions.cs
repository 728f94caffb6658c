using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace QalVindr.shell.commandline;

/// <summary>The command line: <c>qalvindr [--data-dir DIR] [--catalogue-url URL] [--window WIDTHxHEIGHT]</c>.</summary>
/// <param name="DataDir">The data folder; null for the user's application-data folder.</param>
/// <param name="CatalogueUrl">Where the catalogue is downloaded from; null for the built-in address.</param>
/// <param name="WindowWidth">Width of the desktop window in pixels.</param>
/// <param name="WindowHeight">Height of the desktop window in pixels.</param>
/// <param name="ScreenshotAfterFrames">When set, the window saves a screenshot after this many frames and the app ends.</param>
/// <param name="ScreenshotPath">Where that screenshot goes.</param>
/// <param name="Camera">"webcam:N", a picture file or a folder of pictures; null for the first webcam, if any.</param>
/// <param name="AutomationMapPath">Hidden option for scripted runs: a file kept up to date with the window rectangles of the shown objects.</param>
/// <param name="WindowSizeGiven">True when --window named the size, which then wins over the remembered one for this start.</param>
/// <param name="Language">The language of the app's texts for this start; null follows the choice made in the app, else the system.</param>
/// <param name="CameraFramesPerSecond">The rate a recorded camera stream plays at; null for its default.</param>
public sealed record AppOptions(string? DataDir, string? CatalogueUrl, int WindowWidth, int WindowHeight,
    int? ScreenshotAfterFrames = null, string? ScreenshotPath = null, string? Camera = null, string? AutomationMapPath = null,
    bool WindowSizeGiven = false, AppLanguage? Language = null, double? CameraFramesPerSecond = null)
{
    public const int DefaultWindowWidth = 450;
    public const int DefaultWindowHeight = 800;

    public static AppOptions Default { get; } = new(null, null, DefaultWindowWidth, DefaultWindowHeight);

    /// <summary>
    /// Parses <paramref name="args"/>. Returns null when the program should end at once: after help or version
    /// output (exit code 0) or after a usage error, which is written to <paramref name="error"/>
    /// (<see cref="ExitCodes.UsageError"/>).
    /// </summary>
    /// <param name="subcommands">Further commands (serve-catalogue, qr-batch) that run instead of the app.</param>
    public static AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode, params Command[] subcommands)
    {
        var dataDir = DataDirOption();
        var catalogueUrl = new Option<string?>("--catalogue-url")
        {
            Description = "HTTP address of the question catalogue.",
            HelpName = "URL",
            CustomParser = ParseUrl,
        };
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = $"Size of the window in pixels for this start [default: the size it was left at, else {DefaultWindowWidth}x{DefaultWindowHeight}].",
            HelpName = "WIDTHxHEIGHT",
            CustomParser = ParseWindowSize,
        };
        var screenshot = new Option<(int Frames, string Path)?>("--screenshot-after")
        {
            Description = "Save a screenshot to PATH after FRAMES frames, then quit (for automated checks).",
            HelpName = "FRAMES PATH",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
            CustomParser = ParseScreenshot,
        };
        var camera = new Option<string?>("--camera")
        {
            Description = "webcam:N for webcam N, a recorded camera stream (FILE.mjpeg, played as a webcam), or a picture (or a folder of pictures, stepped with the arrow keys) to hold up to the scanner.",
            HelpName = "webcam:N|FILE.mjpeg|PATH",
        };
        camera.Validators.Add(ValidateCamera);
        var cameraFps = new Option<double?>("--camera-fps")
        {
            Description = "Frames a second at which a recorded camera stream plays [default: 30].",
            HelpName = "FPS",
            CustomParser = ParseFramesPerSecond,
        };
        var language = new Option<AppLanguage?>("--language")
        {
            Description = "Language of the app's texts for this start: en or pt-BR [default: the system's].",
            HelpName = "en|pt-BR",
            CustomParser = ParseLanguage,
        };
        language.CompletionSources.Add(AppLanguages.Tags);
        // Not in the help: end-to-end scripts use it to find what to click.
        var automationMap = new Option<string?>("--automation-map")
        {
            Description = "Keep a JSON map of the shown objects' window rectangles in PATH.",
            HelpName = "PATH",
            Hidden = true,
        };
        var command = new RootCommand("QalVindr shows the worked solution of a printed question when you hold its QR code up to the camera.")
        {
            dataDir,
            catalogueUrl,
            window,
            camera,
            cameraFps,
            language,
            screenshot,
            automationMap,
        };
        foreach (var subcommand in subcommands)
            command.Subcommands.Add(subcommand);

        // The root's own action means "run the app"; help, version, usage errors and subcommands end here.
        var runApp = false;
        command.SetAction(_ => runApp = true);
        var result = command.Parse(args);
        // A usage error is one line, with where to read more, rather than the whole help under it; one status
        // for every usage error, whichever command it was found in.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{result.Errors[0].Message} See '{CommandPath(result.CommandResult)} --help'.");
            exitCode = ExitCodes.UsageError;
            return null;
        }
        exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (!runApp)
            return null;
        var given = result.GetValue(window);
        var (width, height) = given ?? (DefaultWindowWidth, DefaultWindowHeight);
        var shot = result.GetValue(screenshot);
        return new AppOptions(result.GetValue(dataDir), result.GetValue(catalogueUrl), width, height, shot?.Frames, shot?.Path, result.GetValue(camera),
            result.GetValue(automationMap), given != null, result.GetValue(language), result.GetValue(cameraFps));
    }

    // "qalvindr catalogue check": the program's name and the commands down to the one that was parsed.
    private static string CommandPath(CommandResult? command)
    {
        var names = new List<string>();
        for (var c = command; c != null; c = c.Parent as CommandResult)
            names.Insert(0, c.Parent == null ? "qalvindr" : c.Command.Name);
        return string.Join(' ', names);
    }

    /// <summary>The data folder must be a folder, or one that can be made: nothing on its path may be a file.</summary>
    private static void CheckDataFolder(OptionResult option)
    {
        var text = option.Tokens.Count > 0 ? option.Tokens[0].Value : "";
        string folder;
        try
        {
            folder = Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            option.AddError($"The data folder '{text}' is not a usable path.");
            return;
        }
        if (File.Exists(folder))
        {
            option.AddError($"The data folder '{text}' is a file, not a folder.");
            return;
        }
        // Checked without creating anything: parsing has no side effects; start-up makes the folder.
        for (var above = Path.GetDirectoryName(folder); above != null; above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above))
                return;
            if (File.Exists(above))
            {
                option.AddError($"The data folder '{text}' cannot be created: '{above}' is a file.");
                return;
            }
        }
    }

    /// <summary>The <c>--data-dir</c> option, checked before anything is made; also offered by the demo command.</summary>
    public static Option<string?> DataDirOption()
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for settings, saved questions, cached pictures and the log.",
            HelpName = "DIR",
        };
        dataDir.Validators.Add(CheckDataFolder);
        return dataDir;
    }

    private static string? ParseUrl(ArgumentResult argument)
    {
        var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return text;
        argument.AddError($"The catalogue address '{text}' is not an http:// or https:// address.");
        return null;
    }

    /// <summary>
    /// The webcam number of a "webcam:N" camera option: true with the number when it names one (N a whole number
    /// from 0), false otherwise; <paramref name="isWebcam"/> says whether the text asked for a webcam at all.
    /// </summary>
    public static bool TryParseWebcam(string cameraOption, out bool isWebcam, out int index)
    {
        index = 0;
        isWebcam = cameraOption.StartsWith(WebcamPrefix, StringComparison.OrdinalIgnoreCase);
        return isWebcam && int.TryParse(cameraOption.AsSpan(WebcamPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    private const string WebcamPrefix = "webcam:";

    private static void ValidateCamera(OptionResult option)
    {
        var text = option.GetValueOrDefault<string?>();
        if (text != null && TryParseWebcam(text, out var isWebcam, out _) != isWebcam)
            option.AddError($"The camera '{text}' is not of the form webcam:N with N a webcam number from 0, for example webcam:0.");
    }

    private static double? ParseFramesPerSecond(ArgumentResult argument)
    {
        var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fps) && fps is >= 0.1 and <= 240)
            return fps;
        argument.AddError($"The camera rate '{text}' is not a number of frames a second from 0.1 to 240.");
        return null;
    }

    private static AppLanguage? ParseLanguage(ArgumentResult argument)
    {
        var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
        if (AppLanguages.FromTag(text) is { } language)
            return language;
        argument.AddError($"The language '{text}' is not one of en and pt-BR.");
        return null;
    }

    private static (int, int)? ParseWindowSize(ArgumentResult argument)
    {
        var text = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width > 0 && height > 0)
            return (width, height);
        argument.AddError($"The window size '{text}' is not of the form WIDTHxHEIGHT, for example 450x800.");
        return null;
    }

    private static (int, string)? ParseScreenshot(ArgumentResult argument)
    {
        if (argument.Tokens.Count == 2
            && int.TryParse(argument.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames)
            && frames > 0)
            return (frames, argument.Tokens[1].Value);
        argument.AddError("--screenshot-after needs a number of frames above 0 and a file path.");
        return null;
    }
}
