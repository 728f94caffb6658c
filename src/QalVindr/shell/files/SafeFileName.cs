using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace QalVindr.shell.files;

/// <summary>
/// Turns the last segment of an address into a file name that every desktop file system accepts and that
/// cannot leave its folder. Ordinary names come back unchanged, and a name this returns maps to itself.
/// </summary>
/// <remarks>
/// Two different addresses never meet in one name through the mapping: whenever it has to change the segment,
/// or the address carries a query or a fragment, a hash of the whole address is appended. Addresses that end in
/// the same plain segment keep sharing one name.
/// </remarks>
public static class SafeFileName
{
    /// <summary>Longest name in UTF-8 bytes; leaves room for the temporary name used while writing.</summary>
    public const int MaxBytes = 200;

    /// <summary>Put between a name and the hash that keeps it distinct.</summary>
    public const char HashSeparator = '~';

    /// <summary>Hexadecimal digits of the hashes in names.</summary>
    public const int HashLength = 16;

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
        for (int i = 0; i < segment.Length; i++)
        {
            var ch = segment[i];
            if (char.IsSurrogatePair(segment, i))
            {
                name.Append(ch).Append(segment[++i]);
                continue;
            }
            // A lone surrogate has no UTF-8 form: the file system would see a replacement character.
            name.Append(IsIllegal(ch) || char.IsSurrogate(ch) ? '_' : ch);
        }
        // Windows drops trailing dots and spaces, which would make "a." and "a" one file and "." or ".." a folder.
        for (int i = name.Length - 1; i >= 0 && name[i] is '.' or ' '; i--)
            name[i] = '_';
        if (name.Length == 0)
            return "url-" + Hash(path);
        var result = name.ToString();
        var stem = result.Split('.')[0].TrimEnd(' ');
        if (ReservedWindowsNames.Contains(stem))
            result = "_" + result;
        if (!string.Equals(result, segment, StringComparison.Ordinal) || path.AsSpan().IndexOfAny('?', '#') >= 0)
            result += HashSeparator + Hash(path);
        return Encoding.UTF8.GetByteCount(result) <= MaxBytes ? result : Shorten(result);
    }

    // '#' starts a fragment; kept out of names so that a stored name reads back as the same name.
    // Control, invisible format (direction overrides such as U+202E, which make "gpj.exe" read as "exe.jpg") and
    // separator characters make a name read other than it is.
    private static bool IsIllegal(char ch) =>
        ch < 32 || ch == 127 || ch is '<' or '>' or ':' or '"' or '/' or '\\' or '|' or '?' or '*' or '#'
        || System.Globalization.CharUnicodeInfo.GetUnicodeCategory(ch) is System.Globalization.UnicodeCategory.Control
            or System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator;

    // Keeps the start and the extension, and a hash of the whole name so that long names stay distinct.
    private static string Shorten(string name)
    {
        var dot = name.LastIndexOf('.');
        var extension = dot > 0 && name.Length - dot <= 10 ? name[dot..] : "";
        var suffix = HashSeparator + Hash(name) + extension;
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

    // Over the UTF-16 units themselves, so texts that differ only in lone surrogates hash apart.
    private static string Hash(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(MemoryMarshal.AsBytes(text.AsSpan())))[..HashLength];
}
