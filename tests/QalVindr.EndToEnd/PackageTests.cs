/*
 * Checks the built deb, tar.gz and macOS zips by unpacking them into a temporary folder and
 * inspecting the result. Run calls the command-line tools and turns a failed exit into a test
 * failure, while ReadPlist, Listing, AssertNotices and AssertSizes hold the checks and readers the
 * tests draw on. The deb is also exercised live: one test opens its window on a virtual display,
 * another starts its catalogue server and talks HTTP to it. The macOS bundles are only examined as
 * files, so their program is never started here.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.Versioning;
using System.Xml.Linq;
using static QalVindr.EndToEnd.Screens;

namespace QalVindr.EndToEnd;

/// <summary>The Linux and macOS packages as a user unpacks them: their trees, metadata, sizes, and the program starting.</summary>
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// AssertNotices looks for each name as a case-sensitive substring of NOTICES.txt, so a name
    /// must be spelled here as it is there.
    /// </summary>
    private static readonly string[] Bundled = ["Raylib-cs", "FlashCap", "ZXing.Net", "PDFsharp", "StbImageSharp", "System.CommandLine", "ASP.NET Core", "DejaVu"];
    /// <summary>
    /// xUnit makes a new instance for every test and theory row, so each gets its own folder and
    /// fixed names such as "deb" cannot collide between tests.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("qalvindr-package-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// The platform attribute below informs the compiler's platform analysis for the Unix file mode
    /// call; it does not skip the test elsewhere.
    /// </summary>
    [Fact]
    [SupportedOSPlatform("linux")]
    public void The_deb_unpacks_and_its_program_starts_in_a_virtual_display()
    {
        var deb = BuiltPackages.File("qalvindr_VERSION_amd64.deb");
        var xdotool = Tools.Require("xdotool", "xdotool");
        Assert.Equal(Repository.Version(), Run("dpkg-deb", "-f", deb, "Version").Trim());
        Assert.Equal("amd64", Run("dpkg-deb", "-f", deb, "Architecture").Trim());
        var depends = Run("dpkg-deb", "-f", deb, "Depends");
        // These are substring matches against the whole Depends line, so "libicu" accepts a
        // package name with a version number behind it.
        foreach (var library in new[] { "libgl1", "libx11-6", "libxcursor1", "libxrandr2", "libxinerama1", "libxi6", "libicu", "libssl3", "libstdc++6" })
            Assert.Contains(library, depends);

        var tree = Path.Combine(scratch, "deb");
        // Extracting with -x only writes the files: nothing is installed, no maintainer script
        // runs and dependencies are not checked, so the libraries the program needs must already
        // be on the machine.
        Run("dpkg-deb", "-x", deb, tree);
        var program = Path.Combine(tree, "opt", "qalvindr", "qalvindr");
        Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "The program is not executable.");
        // The link's stored text is compared and not followed, because its absolute target lies
        // outside the scratch tree.
        Assert.Equal("/opt/qalvindr/qalvindr", new FileInfo(Path.Combine(tree, "usr", "bin", "qalvindr")).LinkTarget);
        var desktop = File.ReadAllLines(Path.Combine(tree, "usr", "share", "applications", "qalvindr.desktop"));
        // Desktop is an array, so each entry must equal a whole line: "Exec=qalvindr %U" would not
        // satisfy "Exec=qalvindr".
        foreach (var line in new[] { "Exec=qalvindr", "Icon=qalvindr", "StartupWMClass=QalVindr", "Type=Application" })
            Assert.Contains(line, desktop);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256 })
            Assert.True(File.Exists(Path.Combine(tree, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "qalvindr.png")), $"No {size} px icon.");
        AssertNotices(File.ReadAllText(Path.Combine(tree, "opt", "qalvindr", "NOTICES.txt")));
        Assert.True(File.Exists(Path.Combine(tree, "usr", "share", "doc", "qalvindr", "copyright")));
        AssertSizes(deb, BuiltPackages.InstalledBytes(tree));

        Assert.Equal(Repository.Version(), Run(program, "--version").Trim());
        using var display = XDisplay.Acquire(privateServer: true);
        var dataDir = Path.Combine(scratch, "data");
        // The unpacked program needs no leading arguments or extra environment, and it sees the
        // same file system as the test, so paths pass through unchanged.
        var unpacked = new AppCommand(program, [], new Dictionary<string, string>(), p => p);
        // The block ends the app before the display is released and before Dispose deletes
        // scratch, which also holds the app's data folder, map and working folder.
        using (var app = RunningApp.StartCommand(unpacked, display.Name, xdotool, dataDir, Path.Combine(scratch, "shots")))
        {
            app.WaitFor("the tutorial, after the bundled catalogue loaded", m => m.IsShown(Tutorial));
            // Docks match the window to the menu entry by this class.
            Assert.Contains("\"QalVindr\"", app.WindowProperty("WM_CLASS"));
        }
    }

    [Fact]
    public async Task The_trimmed_program_still_serves_the_catalogue_packed_and_conditionally()
    {
        var deb = BuiltPackages.File("qalvindr_VERSION_amd64.deb");
        var tree = Path.Combine(scratch, "deb");
        Run("dpkg-deb", "-x", deb, tree);
        // Run cannot be used here because it waits for the program to exit, and a server keeps
        // running.
        var start = new ProcessStartInfo(Path.Combine(tree, "opt", "qalvindr", "qalvindr")) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // server's output.
        foreach (var a in new[] { "serve-catalogue", "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var server = Process.Start(start)!;
        try
        {
            var address = "";
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            // Stops at the first address, at the deadline (checked between lines) or when output
            // ends; without an address the assertion below fails on the empty string. From
            // "Serving X at ADDRESS more", the + 4 steps over " at " and the split keeps ADDRESS.
            while (address.Length == 0 && DateTime.UtcNow < deadline && await server.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken) is { } line)
                if (line.StartsWith("Serving ", StringComparison.Ordinal))
                    address = line[(line.IndexOf(" at ", StringComparison.Ordinal) + 4)..].Split(' ')[0];
            Assert.StartsWith("http://127.0.0.1:", address);
            // Automatic decompression would unpack the body and drop the Content-Encoding header
            // that is asserted below.
            using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = System.Net.DecompressionMethods.None });
            using var packed = new HttpRequestMessage(HttpMethod.Get, address);
            packed.Headers.TryAddWithoutValidation("Accept-Encoding", "br");
            using var first = await http.SendAsync(packed, TestContext.Current.CancellationToken);
            Assert.Equal(System.Net.HttpStatusCode.OK, first.StatusCode);
            Assert.Equal(["br"], first.Content.Headers.ContentEncoding);
            var tag = first.Headers.ETag;
            Assert.NotNull(tag);
            using var again = new HttpRequestMessage(HttpMethod.Get, address);
            // The tag came with the Brotli answer but is sent while asking for gzip, so a 304
            // shows that the tag is honoured across encodings.
            again.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip");
            again.Headers.IfNoneMatch.Add(tag);
            using var second = await http.SendAsync(again, TestContext.Current.CancellationToken);
            Assert.Equal(System.Net.HttpStatusCode.NotModified, second.StatusCode);
            // The picture's address is derived from the catalogue's. If the file name were absent,
            // Replace would change nothing and the content type check would fail.
            using var picture = await http.GetAsync(address.Replace("questions-v1.json", "pictures/parabola.png", StringComparison.Ordinal), TestContext.Current.CancellationToken);
            Assert.Equal(System.Net.HttpStatusCode.OK, picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        }
        finally
        {
            // Disposing a Process does not end it, so the server is stopped here even when an
            // assertion has thrown.
            Processes.Terminate(server, TimeSpan.FromSeconds(10));
        }
    }

    [Fact]
    public void The_tar_gz_holds_the_same_tree_as_the_deb()
    {
        var deb = BuiltPackages.File("qalvindr_VERSION_amd64.deb");
        var tar = BuiltPackages.File("qalvindr-VERSION-linux-x64.tar.gz");
        var debTree = Path.Combine(scratch, "deb");
        // tar -C needs an existing folder, whereas dpkg-deb -x creates its own.
        var tarTree = Directory.CreateDirectory(Path.Combine(scratch, "tar")).FullName;
        Run("dpkg-deb", "-x", deb, debTree);
        Run("tar", "-xzf", tar, "-C", tarTree);
        // Compares relative paths only, not contents or permissions.
        Assert.Equal(Listing(debTree), Listing(tarTree));
        AssertSizes(tar, BuiltPackages.InstalledBytes(tarTree));
    }

    /// <summary>
    /// Each row pairs a runtime with the CPU type that its program's header must carry.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64", 0x0100000Cu)]
    [InlineData("osx-x64", 0x01000007u)]
    public void The_app_bundle_has_its_tree_and_Info_plist_keys(string runtime, uint cpuType)
    {
        var zip = BuiltPackages.File($"QalVindr-VERSION-{runtime}.zip");
        var unpacked = Path.Combine(scratch, runtime);
        ZipFile.ExtractToDirectory(zip, unpacked);
        var contents = Path.Combine(unpacked, "QalVindr.app", "Contents");
        using (var archive = ZipFile.OpenRead(zip))
        {
            var entry = archive.GetEntry("QalVindr.app/Contents/MacOS/qalvindr");
            Assert.NotNull(entry);
            // The upper 16 bits of the attributes hold the Unix mode, and any one execute bit is
            // enough: mode 755 leaves a non-zero result, mode 644 leaves zero. The archive is read
            // directly so the check does not depend on how extraction applies modes.
            Assert.True((entry.ExternalAttributes >> 16 & 0b001_001_001) != 0, "The program is not executable in the zip.");
        }

        var plist = ReadPlist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Matches(@"^[a-z]+(\.[A-Za-z0-9-]+)+$", (string)plist["CFBundleIdentifier"]);
        Assert.Equal(Repository.Version(), plist["CFBundleShortVersionString"]);
        Assert.Equal(Repository.Version(), plist["CFBundleVersion"]);
        // Versions compare number by number, so 9.0 is below 14.0 although it sorts after it as
        // text. Parse needs at least two parts, so a bare "14" would throw.
        Assert.True(Version.Parse((string)plist["LSMinimumSystemVersion"]) >= new Version(14, 0));
        Assert.Contains("camera", (string)plist["NSCameraUsageDescription"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);

        // The name comes from the plist, so a key that names no real file fails when the bytes are
        // read.
        var program = Path.Combine(contents, "MacOS", (string)plist["CFBundleExecutable"]);
        var header = File.ReadAllBytes(program).AsSpan(0, 8);
        // This is the magic number of a 64-bit Mach-O file for a single architecture; the next
        // four bytes give its CPU type.
        Assert.Equal(0xFEEDFACFu, BitConverter.ToUInt32(header[..4]));
        Assert.Equal(cpuType, BitConverter.ToUInt32(header[4..8]));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "qalvindr.dll")));
        // Code signing takes everything in MacOS for code: the app's data files are in Resources.
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "assets")));
        var resources = Path.Combine(contents, "Resources");
        Assert.True(File.Exists(Path.Combine(resources, "assets", "fonts", "DejaVuSans.ttf")));
        Assert.True(File.Exists(Path.Combine(resources, "samples", "catalogue", "questions-v1.json")));
        // The plist value must leave out the extension, since ".icns" is appended here.
        var icon = File.ReadAllBytes(Path.Combine(resources, (string)plist["CFBundleIconFile"] + ".icns"));
        Assert.Equal("icns"u8.ToArray(), icon[..4]);
        Assert.Contains("NSCameraUsageDescription", File.ReadAllText(Path.Combine(resources, "pt-BR.lproj", "InfoPlist.strings")));
        Assert.Contains("câmera", File.ReadAllText(Path.Combine(resources, "pt-BR.lproj", "InfoPlist.strings")));
        AssertNotices(File.ReadAllText(Path.Combine(resources, "NOTICES.txt")));
        AssertSizes(zip, BuiltPackages.InstalledBytes(unpacked));
    }

    private static void AssertNotices(string notices)
    {
        foreach (var component in Bundled)
            Assert.Contains(component, notices);
        // Names alone would not show that the licence texts are included, so a phrase from the
        // Apache and MIT licences is required too.
        Assert.Contains("Apache License", notices);
        Assert.Contains("Permission is hereby granted", notices);
    }

    /// <summary>
    /// Both limits are inclusive. The caller measures the installed size from the unpacked tree,
    /// while the packed size is the package file's own length.
    /// </summary>
    private static void AssertSizes(string package, long installed)
    {
        var packed = new FileInfo(package).Length;
        Assert.True(packed <= BuiltPackages.MaxPackedBytes, $"{Path.GetFileName(package)} is {packed:N0} bytes packed.");
        Assert.True(installed <= BuiltPackages.MaxInstalledBytes, $"{Path.GetFileName(package)} takes {installed:N0} bytes installed.");
    }

    /// <summary>The top-level keys of a property list with their strings and booleans.</summary>
    private static Dictionary<string, object> ReadPlist(string path)
    {
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var result = new Dictionary<string, object>();
        // A plist dict lists keys and values as alternating siblings, so elements 0 and 1 form the
        // first pair, 2 and 3 the next. A last key without a value is skipped.
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            var value = dict[i + 1];
            // Booleans are empty elements whose name is the value. Anything else becomes its text,
            // so numbers arrive as strings, and a repeated key keeps its last value.
            result[dict[i].Value] = value.Name.LocalName switch
            {
                "true" => true,
                "false" => false,
                _ => value.Value,
            };
        }
        return result;
    }

    /// <summary>
    /// Enumeration order is not guaranteed, so paths are sorted ordinally; making them relative
    /// lets trees under different roots compare equal. Folders are listed as well as files.
    /// </summary>
    private static List<string> Listing(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).Order(StringComparer.Ordinal)];

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs; otherwise a full pipe could block it
        // and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), $"{program} did not end within a minute.");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }
}
