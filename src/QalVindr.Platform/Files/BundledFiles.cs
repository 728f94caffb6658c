namespace QalVindr.Platform.Files;

/// <summary>Where the files shipped with the program (assets, the demo catalogue) are.</summary>
public static class BundledFiles
{
    /// <summary>
    /// The program's own folder; inside a macOS app bundle, whose Contents/MacOS holds only code, its
    /// Contents/Resources beside it, where the bundle keeps them.
    /// </summary>
    public static string Folder { get; } = Find(AppContext.BaseDirectory);

    internal static string Find(string programFolder)
    {
        var contents = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(programFolder));
        if (contents != null && Path.GetFileName(Path.TrimEndingDirectorySeparator(programFolder)) == "MacOS"
            && Path.GetFileName(contents) == "Contents" && Directory.Exists(Path.Combine(contents, "Resources", "assets")))
            return Path.Combine(contents, "Resources");
        return programFolder;
    }
}
