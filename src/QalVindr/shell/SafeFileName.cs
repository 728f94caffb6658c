using System.Security.Cryptography;
using System.Text;

namespace QalVindr.shell;

/// <summary>
/// Turns the last segment of an address into a file name that every desktop file system accepts and that
/// cannot leave its folder. Ordinary names come back unchanged, and a name this returns maps to itself.
/// </summary>
public static class SafeFileName
{
    /// <summary>Longest name in UTF-8 bytes; leaves room for the temporary name used while writing.</summary>
    public const int MaxBytes = 200;

    private static readonly HashSet<string> ReservedWindowsNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
        "COM¹", "COM²", "COM³", "LPT¹", "LPT²", "LPT³",
    };

    /// <summary>The safe file name for the text after the last "/" of <paramref name="path"/>.</summary>
    public static string For(string path)
    {
        var slash = path.LastIndexOf('/');
        var segment = slash < 0 ? path : path[(slash + 1)..];
        var name = new StringBuilder(segment.Length);
        foreach (var ch in segment)
            name.Append(IsIllegal(ch) ? '_' : ch);
        // Windows drops trailing dots and spaces, which would make "a." and "a" one file and "." or ".." a folder.
        for (int i = name.Length - 1; i >= 0 && name[i] is '.' or ' '; i--)
            name[i] = '_';
        if (name.Length == 0)
            return "url-" + Hash(path);
        var result = name.ToString();
        var stem = result.Split('.')[0].TrimEnd(' ');
        if (ReservedWindowsNames.Contains(stem))
            result = "_" + result;
        return Encoding.UTF8.GetByteCount(result) <= MaxBytes ? result : Shorten(result);
    }

    private static bool IsIllegal(char ch) =>
        ch < 32 || ch == 127 || ch is '<' or '>' or ':' or '"' or '/' or '\\' or '|' or '?' or '*';

    // Keeps the start and the extension, and a hash of the whole name so that long names stay distinct.
    private static string Shorten(string name)
    {
        var dot = name.LastIndexOf('.');
        var extension = dot > 0 && name.Length - dot <= 10 ? name[dot..] : "";
        var suffix = "~" + Hash(name) + extension;
        var budget = MaxBytes - Encoding.UTF8.GetByteCount(suffix);
        var start = new StringBuilder();
        int used = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            used += rune.Utf8SequenceLength;
            if (used > budget)
                break;
            start.Append(rune.ToString());
        }
        return start + suffix;
    }

    private static string Hash(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
