using System.Text;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.Architecture;

public sealed class FolderGraphTests(ITestOutputHelper output)
{
    // The scene's core still reaches round: the scene runs the input dispatch and the layout pass, which in turn
    // work on its objects, and the input dispatch asks three UI components about focus and scrolling; text draws
    // into draw lists whose text runs name a font style. Any other circle is new and fails here.
    private static readonly string[][] KnownCycles =
    [
        ["Input", "Layout", "SceneGraph", "UI"],
        ["Rendering", "Text"],
    ];

    [Fact]
    public void Engine_folders_use_each_other_in_no_circle_beyond_the_known_ones()
    {
        var edges = FolderGraph.Read(typeof(UIObject).Assembly);
        output.WriteLine(Describe(edges, _ => true));

        var cycles = FolderGraph.Cycles(edges);
        var unknown = cycles.Where(group => !KnownCycles.Any(known => known.SequenceEqual(group))).ToList();
        Assert.True(unknown.Count == 0,
            "Engine folders that use each other in a circle: " + string.Join("; ", unknown.Select(g => string.Join(" <-> ", g)))
            + Environment.NewLine + Describe(edges, e => unknown.Any(g => g.Contains(e.From) && g.Contains(e.To))));
    }

    [Theory]
    [InlineData("Layout", "UI")]
    [InlineData("SceneGraph", "Hosting")]
    [InlineData("Device", "Hosting")]
    [InlineData("Device", "UI")]
    [InlineData("Rendering", "SceneGraph")]
    [InlineData("Layout", "Hosting")]
    [InlineData("UI", "Hosting")]
    public void A_lower_folder_does_not_use_a_higher_one(string lower, string higher)
    {
        var edges = FolderGraph.Read(typeof(UIObject).Assembly);

        var uses = edges.TryGetValue(lower, out var targets) && targets.TryGetValue(higher, out var evidence) ? evidence : [];

        Assert.True(uses.Count == 0, $"{lower} uses {higher}: {string.Join(", ", uses)}");
    }

    [Fact]
    public void A_cycle_between_two_folders_is_found()
    {
        var edges = new Dictionary<string, SortedDictionary<string, SortedSet<string>>>
        {
            ["A"] = new() { ["B"] = ["x"] },
            ["B"] = new() { ["C"] = ["y"] },
            ["C"] = new() { ["B"] = ["z"] },
        };
        Assert.Equal([["B", "C"]], FolderGraph.Cycles(edges));
    }

    private static string Describe(
        SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> edges, Func<(string From, string To), bool> include)
    {
        var text = new StringBuilder();
        foreach (var (from, targets) in edges)
            foreach (var (to, evidence) in targets)
                if (include((from, to)))
                    text.AppendLine($"{from} -> {to}: {string.Join(", ", evidence)}");
        return text.ToString();
    }
}
