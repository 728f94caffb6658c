/*
 * Guards the layering of the platform assembly's folders, using the graph that FolderGraph.Read
 * builds from the assembly. One test rejects any cycle, a theory rejects listed dependencies from
 * a lower folder to a higher one, and the last runs the cycle finder on a small graph with a known
 * answer.
 */
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.Architecture;

public sealed class FolderGraphTests(ITestOutputHelper output)
{
    [Fact]
    public void Engine_folders_use_each_other_without_circles()
    {
        var edges = FolderGraph.Read(typeof(UIObject).Assembly, "QalVindr.Platform");
        output.WriteLine(FolderGraph.Describe(edges, _ => true));

        var cycles = FolderGraph.Cycles(edges);

        // The message lists only edges with both ends in the same cycle, which are the ones to
        // choose from when breaking it.
        Assert.True(cycles.Count == 0,
            "Engine folders that use each other in a circle: " + string.Join("; ", cycles.Select(g => string.Join(" <-> ", g)))
            + Environment.NewLine + FolderGraph.Describe(edges, e => cycles.Any(g => g.Contains(e.From) && g.Contains(e.To))));
    }

    [Theory]
    [InlineData("Layout", "UI")]
    [InlineData("SceneGraph", "Hosting")]
    [InlineData("Device", "Hosting")]
    [InlineData("Device", "UI")]
    [InlineData("Rendering", "SceneGraph")]
    [InlineData("Layout", "Hosting")]
    [InlineData("UI", "Hosting")]
    [InlineData("SceneGraph", "Layout")]
    [InlineData("SceneGraph", "UI")]
    [InlineData("Input", "SceneGraph")]
    [InlineData("Input", "UI")]
    [InlineData("Text", "UI")]
    [InlineData("Rendering", "Text")]
    public void A_lower_folder_does_not_use_a_higher_one(string lower, string higher)
    {
        var edges = FolderGraph.Read(typeof(UIObject).Assembly, "QalVindr.Platform");

        // A folder missing from the graph, or without an edge to the higher one, counts as no use,
        // so a misspelt or renamed folder passes too.
        var uses = edges.TryGetValue(lower, out var targets) && targets.TryGetValue(higher, out var evidence) ? evidence : [];

        Assert.True(uses.Count == 0, $"{lower} uses {higher}: {string.Join(", ", uses)}");
    }

    [Fact]
    public void A_cycle_between_two_folders_is_found()
    {
        // A uses B but nothing leads back to A, so only B and C form a cycle.
        var edges = new Dictionary<string, SortedDictionary<string, SortedSet<string>>>
        {
            ["A"] = new() { ["B"] = ["x"] },
            ["B"] = new() { ["C"] = ["y"] },
            ["C"] = new() { ["B"] = ["z"] },
        };
        Assert.Equal([["B", "C"]], FolderGraph.Cycles(edges));
    }
}
