using System.Text;
using QalVindr.Platform.SceneGraph;

namespace QalVindr.Platform.Tests.Architecture;

public sealed class FolderGraphTests(ITestOutputHelper output)
{
    [Fact]
    public void Engine_folders_use_each_other_without_cycles()
    {
        var edges = FolderGraph.Read(typeof(UIObject).Assembly);
        var text = new StringBuilder();
        foreach (var (from, targets) in edges)
            foreach (var (to, evidence) in targets)
                text.AppendLine($"{from} -> {to}: {string.Join(", ", evidence)}");
        output.WriteLine(text.ToString());

        var cycles = FolderGraph.Cycles(edges);
        var inCycles = cycles.SelectMany(group => group.SelectMany(from =>
            edges[from].Where(e => group.Contains(e.Key)).Select(e => $"{from} -> {e.Key}: {string.Join(", ", e.Value)}")));
        Assert.True(cycles.Count == 0,
            "Engine folders that use each other in a circle: " + string.Join("; ", cycles.Select(g => string.Join(" <-> ", g)))
            + Environment.NewLine + string.Join(Environment.NewLine, inCycles));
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
}
