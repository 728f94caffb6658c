namespace QalVindr.EndToEnd;

/// <summary>One entry of the app's automation map: an object's path, kind and visible rectangle in window pixels.</summary>
internal sealed record ScreenObject(string Name, string Kind, int X, int Y, int W, int H, string? Text, bool? Picture, bool? Interactable, bool? Focused)
{
    public (int X, int Y) Centre => (X + W / 2, Y + H / 2);

    public override string ToString() => $"{Name} [{Kind}] {X},{Y} {W}x{H}" + (Text != null ? $" \"{Text}\"" : "");
}
