/*
 * Checks the settings file that holds the window's placement together with the chosen language and
 * camera. xUnit builds a new instance for every test case, so each one gets its own temporary
 * folder, a path in it that does not exist yet and an empty log, and Dispose removes the folder
 * afterwards. The tests write through one of WindowPlacement's writers and read back through its
 * readers, often crossing the two to show that one kind of setting survives a write of another.
 * Failures are observed as a null result plus a warning in the recording sink, not as exceptions.
 */
using QalVindr.Platform.Device;
using QalVindr.Platform.Hosting;

namespace QalVindr.Platform.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qalvindr-placement-").FullName;
    private readonly RecordingLogSink lines = new();
    private readonly Logger log;

    public WindowPlacementTests() => log = new Logger(lines);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, WindowPlacement.FileName);

    [Fact]
    public void A_written_placement_reads_back_the_same()
    {
        new WindowPlacement { width = 1280, height = 720, x = 40, y = 30, maximized = true }.Write(FilePath, log);

        var read = WindowPlacement.Read(FilePath, log);

        Assert.NotNull(read);
        Assert.Equal((1280, 720, 40, 30, true), (read.width, read.height, read.x, read.y, read.maximized));
        // The exact text pins key names, their order and the empty strings for choices not made.
        // Mirroring is stored inverted as mirrorOff, so its false default means a mirrored
        // preview.
        Assert.Equal("{\"width\":1280,\"height\":720,\"x\":40,\"y\":30,\"maximized\":true,\"language\":\"\",\"camera\":\"\",\"mirrorOff\":false}", File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_window_keeps_the_camera_choices_and_the_choices_keep_the_window()
    {
        WindowPlacement.WriteLanguage(FilePath, "pt-BR", log);
        WindowPlacement.WriteCameraChoice(FilePath, "USB Camera", mirror: false, log);
        Assert.Equal(("USB Camera", false), WindowPlacement.ReadCameraChoice(FilePath));

        // This placement carries no language or camera, so the two survive only if Write takes
        // them over from the file already there.
        new WindowPlacement { width = 800, height = 600 }.Write(FilePath, log);
        Assert.Equal(("USB Camera", false), WindowPlacement.ReadCameraChoice(FilePath));
        Assert.Equal("pt-BR", WindowPlacement.ReadLanguage(FilePath));

        WindowPlacement.WriteCameraChoice(FilePath, "Integrated Camera", mirror: true, log);
        Assert.Equal(("Integrated Camera", true), WindowPlacement.ReadCameraChoice(FilePath));
        Assert.Equal((800, 600), (WindowPlacement.Read(FilePath, log)!.width, WindowPlacement.Read(FilePath, log)!.height));
    }

    [Fact]
    public void Without_a_file_the_preview_is_mirrored_and_no_camera_is_chosen() =>
        Assert.Equal(("", true), WindowPlacement.ReadCameraChoice(FilePath));

    [Fact]
    public void No_file_reads_as_none_without_a_warning()
    {
        // A missing file is a normal state, unlike the damaged ones below, so it must not fill the
        // log with warnings.
        Assert.Null(WindowPlacement.Read(FilePath, log));
        Assert.Empty(lines.At(LogLevel.Warning));
    }

    /// <summary>
    /// The cases are text that is no JSON, a width of the wrong type, a width too small, a height
    /// too large, a missing width and a root that is an array.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"width\":\"wide\",\"height\":720,\"x\":0,\"y\":0}")]
    [InlineData("{\"width\":10,\"height\":720,\"x\":0,\"y\":0}")]
    [InlineData("{\"width\":1280,\"height\":9999999,\"x\":0,\"y\":0}")]
    [InlineData("{\"height\":720}")]
    [InlineData("[1,2]")]
    public void A_damaged_file_reads_as_none_with_a_warning(string text)
    {
        File.WriteAllText(FilePath, text);

        Assert.Null(WindowPlacement.Read(FilePath, log));
        Assert.Contains(lines.At(LogLevel.Warning), l => l.Contains(FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_in_the_files_place_reads_as_none_and_writing_over_it_is_only_logged()
    {
        // A directory at the path makes both opening for reading and opening for writing fail,
        // whatever rights the test runs with.
        Directory.CreateDirectory(FilePath);

        Assert.Null(WindowPlacement.Read(FilePath, log));
        new WindowPlacement { width = 800, height = 600 }.Write(FilePath, log);

        Assert.True(Directory.Exists(FilePath));
        Assert.Contains(lines.At(LogLevel.Warning), l => l.Contains("could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the second row 1500 + 1280 passes the right edge of 1920, so x becomes 1920 - 1280 = 640,
    /// and likewise y becomes 1080 - 720 = 360. The third is cut to the screen's size and starts at
    /// 0, 0. A screen of 0 × 0 leaves the placement alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, 50, 1920, 1080, 1280, 720, 100, 50)]
    [InlineData(1280, 720, 1500, 900, 1920, 1080, 1280, 720, 640, 360)]
    [InlineData(2560, 1440, -20, -10, 1920, 1080, 1920, 1080, 0, 0)]
    [InlineData(800, 600, 100, 50, 0, 0, 800, 600, 100, 50)]
    public void Fitting_keeps_the_window_on_the_screen(int w, int h, int x, int y, int screenW, int screenH, int ew, int eh, int ex, int ey)
    {
        var fitted = new WindowPlacement { width = w, height = h, x = x, y = y, maximized = true }.FitTo(screenW, screenH);

        Assert.Equal((ew, eh, ex, ey, true), (fitted.width, fitted.height, fitted.x, fitted.y, fitted.maximized));
    }

    [Fact]
    public void Choosing_a_language_with_no_placement_stored_writes_no_size_at_all()
    {
        WindowPlacement.WriteLanguage(FilePath, "pt-BR", log);

        var text = File.ReadAllText(FilePath);
        Assert.DoesNotContain("width", text);
        Assert.DoesNotContain("height", text);
        Assert.Equal("pt-BR", WindowPlacement.ReadLanguage(FilePath));
        // A file without any size counts as no placement rather than as damage, hence null with no
        // warning.
        Assert.Null(WindowPlacement.Read(FilePath, log));
        Assert.Empty(lines.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 720)]
    [InlineData(120, 90)]
    public void A_size_no_window_has_never_replaces_the_stored_placement(int width, int height)
    {
        new WindowPlacement { width = 1280, height = 720, x = 40, y = 30 }.Write(FilePath, log);
        WindowPlacement.WriteLanguage(FilePath, "pt-BR", log);
        // Write has to refuse this size before touching the file, since the earlier position and
        // language must both still be there.
        new WindowPlacement { width = width, height = height, x = -32000, y = -32000 }.Write(FilePath, log);

        var read = WindowPlacement.Read(FilePath, log);
        Assert.NotNull(read);
        Assert.Equal((1280, 720, 40, 30), (read.width, read.height, read.x, read.y));
        Assert.Equal("pt-BR", read.language);
    }
}
