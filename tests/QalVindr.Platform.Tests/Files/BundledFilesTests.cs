/*
 * Checks where BundledFiles.Find looks for the program's assets, using small folder trees built
 * under a temporary root. Given the program's folder, it returns the folder that contains assets,
 * not the assets folder itself.
 */
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Tests.Files;

public sealed class BundledFilesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("qalvindr-bundled-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The Resources folder is chosen when MacOS lies directly in Contents and Resources holds the
    /// assets. The third row has its assets beside the program, and in the last the parent is
    /// Programs, so both return the program's folder.
    /// </summary>
    [Theory]
    [InlineData("QalVindr.app/Contents/MacOS", "QalVindr.app/Contents/Resources/assets", "QalVindr.app/Contents/Resources")]
    [InlineData("QalVindr.app/Contents/MacOS/", "QalVindr.app/Contents/Resources/assets", "QalVindr.app/Contents/Resources")]
    [InlineData("QalVindr.app/Contents/MacOS", "QalVindr.app/Contents/MacOS/assets", "QalVindr.app/Contents/MacOS")]
    [InlineData("opt/qalvindr", "opt/qalvindr/assets", "opt/qalvindr")]
    [InlineData("Contents/Programs/MacOS", "Contents/Programs/Resources/assets", "Contents/Programs/MacOS")]
    public void Bundled_files_are_in_the_bundles_resources_or_beside_the_program(string program, string assets, string expected)
    {
        Directory.CreateDirectory(Path.Combine(root, assets));
        Directory.CreateDirectory(Path.Combine(root, program));
        var found = BundledFiles.Find(Path.Combine(root, program));
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.Combine(root, expected)), Path.TrimEndingDirectorySeparator(found));
    }
}
