/*
 * Checks the folder DataFolder.DefaultFor picks for Linux, macOS and Windows, with environment
 * variables supplied through a lookup function so the results don't hang on the variables of the
 * machine running the tests.
 */
using System.Runtime.InteropServices;
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Tests.Files;

public class DataFolderTests
{
    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME wins, while an empty or relative one falls back to
    /// .local/share under HOME. The osx row sets it too and shows it has no effect there.
    /// </summary>
    [Theory]
    [InlineData("linux", "/data", "/data/QalVindr")]
    [InlineData("linux", "", "/home/u/.local/share/QalVindr")]
    [InlineData("linux", "relative/data", "/home/u/.local/share/QalVindr")]
    [InlineData("osx", "/data", "/home/u/Library/Application Support/QalVindr")]
    public void The_default_folder_follows_the_platform_conventions(string platform, string xdg, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = xdg };

        var path = DataFolder.DefaultFor(OSPlatform.Create(platform.ToUpperInvariant()), "QalVindr", name => environment.GetValueOrDefault(name));

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path);
    }

    [Fact]
    public void Windows_uses_the_local_application_data_folder()
    {
        var path = DataFolder.DefaultFor(OSPlatform.Windows, "QalVindr", name => name == "LOCALAPPDATA" ? "/appdata/local" : null);

        Assert.Equal(Path.Combine("/appdata/local", "QalVindr"), path);
    }
}
