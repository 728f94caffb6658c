using System.Text.Json;

namespace QalVindr.EndToEnd;

/// <summary>What the window showed when the app last wrote its automation map.</summary>
internal sealed class ScreenMap
{
    private ScreenMap(int version, IReadOnlyList<string> shown, IReadOnlyList<ScreenObject> objects)
    {
        Version = version;
        Shown = shown;
        Objects = objects;
    }

    public static ScreenMap Empty { get; } = new(-1, [], []);

    public int Version { get; }

    /// <summary>The active objects right under the scene's roots: the shown window, the confirmation card, ...</summary>
    public IReadOnlyList<string> Shown { get; }

    public IReadOnlyList<ScreenObject> Objects { get; }

    public bool IsShown(string window) => Shown.Contains(window);

    /// <summary>The object at this exact path below the canvas (for example "ScanScreen/bBMyQuestions").</summary>
    public ScreenObject? Find(string path) => Objects.FirstOrDefault(o => o.Name == "Canvas/" + path);

    /// <summary>Objects whose path starts with "Canvas/" + <paramref name="prefix"/>.</summary>
    public IEnumerable<ScreenObject> Under(string prefix) => Objects.Where(o => o.Name.StartsWith("Canvas/" + prefix, StringComparison.Ordinal));

    /// <summary>The buttons under <paramref name="prefix"/> that hold a label containing <paramref name="text"/>.</summary>
    public IEnumerable<ScreenObject> ButtonsWithText(string prefix, string text) =>
        Under(prefix).Where(b => b.Kind == "button" && Objects.Any(l =>
            l.Name.StartsWith(b.Name + "/", StringComparison.Ordinal) && l.Text != null && l.Text.Contains(text, StringComparison.Ordinal)));

    /// <summary>Reads the map; null while the file does not exist yet.</summary>
    public static ScreenMap? TryRead(string path)
    {
        if (!File.Exists(path))
            return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        var shown = root.GetProperty("shown").EnumerateArray().Select(e => e.GetString()!).ToList();
        var objects = root.GetProperty("objects").EnumerateArray().Select(e => new ScreenObject(
            e.GetProperty("name").GetString()!,
            e.GetProperty("kind").GetString()!,
            e.GetProperty("x").GetInt32(),
            e.GetProperty("y").GetInt32(),
            e.GetProperty("w").GetInt32(),
            e.GetProperty("h").GetInt32(),
            e.TryGetProperty("text", out var t) ? t.GetString() : null,
            e.TryGetProperty("picture", out var p) ? p.GetBoolean() : null,
            e.TryGetProperty("interactable", out var i) ? i.GetBoolean() : null,
            e.TryGetProperty("focused", out var f) ? f.GetBoolean() : null)).ToList();
        return new ScreenMap(root.GetProperty("version").GetInt32(), shown, objects);
    }

    public override string ToString() =>
        $"version {Version}, shown: {string.Join(", ", Shown)}\n  " + string.Join("\n  ", Objects);
}
