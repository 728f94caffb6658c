using System.Text;

namespace QalVindr.Platform.Files;

/// <summary>
/// Replaces a file in one step: the new content goes to a temporary file in the same folder, is flushed to
/// disk and then renamed over the target, so a crash leaves either the old file or the new one, whole.
/// </summary>
/// <remarks>
/// A crash can leave a temporary file (".name.&lt;32 hex digits&gt;.tmp") behind; nothing reads those, later writes
/// pick new names, and <see cref="RemoveLeftovers"/> clears them at start.
/// </remarks>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Called with the temporary path after the write and before the rename; tests use it to crash there.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text ?? ""));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in <paramref name="folder"/> (not below it) and
    /// answers how many went. Only names of the form this class makes are touched.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
            return 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
                if (IsTemporaryName(Path.GetFileName(file)) && TryDelete(file))
                    removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could remove either.
        }
        return removed;
    }

    /// <summary>True for ".name.&lt;32 hex digits&gt;.tmp", the temporary name of a write to "name".</summary>
    internal static bool IsTemporaryName(string name)
    {
        const int Hex = 32;
        const string Suffix = ".tmp";
        if (name.Length < 1 + 1 + 1 + Hex + Suffix.Length || name[0] != '.' || !name.EndsWith(Suffix, StringComparison.Ordinal))
            return false;
        int hexStart = name.Length - Suffix.Length - Hex;
        if (name[hexStart - 1] != '.')
            return false;
        foreach (var c in name.AsSpan(hexStart, Hex))
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        return true;
    }

    private static bool TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
