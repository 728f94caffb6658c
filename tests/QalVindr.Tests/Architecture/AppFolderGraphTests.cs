using QalVindr.shell;

namespace QalVindr.Tests.Architecture;

/// <summary>
/// The app's folders use each other in layers, read from the compiled assembly: a folder uses only folders of
/// lower layers, apart from the few uses listed in <see cref="KnownUpwardUses"/>.
/// </summary>
public sealed class AppFolderGraphTests(ITestOutputHelper output)
{
    /// <summary>The shell's folders, lowest first; <c>.</c> is the main scene.</summary>
    private static readonly string[] ShellLayers = ["bus", "kit", "commandline", "files", "startup", "navigation", "loading", "exit", "."];

    /// <summary>
    /// The whole app, lowest layer first, with the shell's folders among the subsystems: the screens (one layer, so
    /// none of them uses another) sit on the catalogue and the shell's navigation, and the main scene, the backend
    /// set-up and the entry point on top.
    /// </summary>
    private static readonly string[][] AppLayers =
    [
        ["shell/bus"],
        ["language"],
        ["shell/kit"],
        ["shell/commandline"],
        ["shell/files"],
        ["catalogue"],
        ["shell/startup"],
        ["shell/navigation"],
        ["shell/loading"],
        ["scan", "question", "list", "tutorial"],
        ["shell/exit"],
        ["shell/."],
        ["desktop"],
        ["."],
    ];

    /// <summary>Uses against <see cref="AppLayers"/> that the code has today; add none.</summary>
    private static readonly HashSet<(string From, string To)> KnownUpwardUses =
    [
        // The language switch colours its buttons with the kit's theme, and the kit's windows show the app's texts.
        ("language", "shell/kit"),
        // The catalogue check and the picture fetch apply the question page's picture limits.
        ("catalogue", "question"),
        // The catalogue check reads the code payload's prefix from the scan screen.
        ("catalogue", "scan"),
    ];

    private static SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> AppEdges() =>
        FolderGraph.Read(typeof(MainScene).Assembly,
            ns => FolderGraph.FolderUnder(ns, "QalVindr.shell") is { } shellFolder ? "shell/" + shellFolder : FolderGraph.FolderUnder(ns, "QalVindr"));

    [Fact]
    public void Shell_folders_use_only_the_folders_before_them()
    {
        var edges = FolderGraph.Read(typeof(MainScene).Assembly, "QalVindr.shell");
        output.WriteLine(FolderGraph.Describe(edges, _ => true));

        var unplaced = edges.Keys.Concat(edges.Values.SelectMany(t => t.Keys)).Distinct().Where(f => !ShellLayers.Contains(f));
        Assert.True(!unplaced.Any(), "Shell folders without a place in the layers: " + string.Join(", ", unplaced));
        var upward = FolderGraph.Describe(edges, e => Array.IndexOf(ShellLayers, e.To) >= Array.IndexOf(ShellLayers, e.From));
        Assert.True(upward.Length == 0, "Shell folders that use a folder after them:" + Environment.NewLine + upward);
    }

    [Fact]
    public void App_folders_use_only_lower_layers_but_for_the_known_uses()
    {
        var edges = AppEdges();
        output.WriteLine(FolderGraph.Describe(edges, _ => true));

        var unplaced = edges.Keys.Concat(edges.Values.SelectMany(t => t.Keys)).Distinct().Where(f => LayerOf(f) < 0);
        Assert.True(!unplaced.Any(), "App folders without a place in the layers: " + string.Join(", ", unplaced));
        var upward = FolderGraph.Describe(edges, e => LayerOf(e.To) >= LayerOf(e.From) && !KnownUpwardUses.Contains(e));
        Assert.True(upward.Length == 0, "App folders that use a folder of their own layer or above:" + Environment.NewLine + upward);
    }

    [Fact]
    public void The_known_upward_uses_make_the_only_circles()
    {
        var edges = AppEdges();
        foreach (var (from, to) in KnownUpwardUses)
            edges.GetValueOrDefault(from)?.Remove(to);

        var cycles = FolderGraph.Cycles(edges);

        Assert.True(cycles.Count == 0, "App folders in a circle: " + string.Join("; ", cycles.Select(g => string.Join(" <-> ", g))));
    }

    private static int LayerOf(string folder) => Array.FindIndex(AppLayers, layer => layer.Contains(folder));
}
