namespace QalVindr.EndToEnd;

/// <summary>
/// The packages made by packaging/build.sh, in the folder named by QALVINDR_PACKAGES (.ci/run sets it). Without
/// it the package tests are skipped.
/// </summary>
internal static class BuiltPackages
{
    public const string Variable = "QALVINDR_PACKAGES";
    public const long MaxPackedBytes = 30_000_000;
    public const long MaxInstalledBytes = 60_000_000;

    public static string Folder()
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder))
            Assert.Skip($"No packages to test: run packaging/build.sh OUT and set {Variable}=OUT.");
        Assert.True(Directory.Exists(folder), $"{Variable} names {folder}, which is not a folder.");
        return folder!;
    }

    /// <summary>The package file of this version, which must exist.</summary>
    public static string File(string name)
    {
        var path = Path.Combine(Folder(), name.Replace("VERSION", Repository.Version(), StringComparison.Ordinal));
        Assert.True(System.IO.File.Exists(path), $"The package {path} was not built.");
        return path;
    }

    /// <summary>The apparent size of every file under <paramref name="folder"/>, as an installed copy takes.</summary>
    public static long InstalledBytes(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Where(f => f.LinkTarget == null).Sum(f => f.Length);
}
