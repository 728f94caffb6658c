using System.Globalization;

namespace QalVindr.catalogue;

/// <summary>How a file of a served catalogue folder goes out: its content type, entity tag and bytes.</summary>
/// <remarks>Independent of the HTTP server.</remarks>
public static class ServedFile
{
    private const int ChunkBytes = 64 * 1024;

    // The kinds of file a catalogue holds; anything else is not served.
    private static readonly Dictionary<string, string> ContentTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".webp"] = "image/webp",
        [".bmp"] = "image/bmp",
        [".svg"] = "image/svg+xml",
        [".txt"] = "text/plain; charset=utf-8",
        [".html"] = "text/html; charset=utf-8",
        [".pdf"] = "application/pdf",
    };

    /// <summary>The content type for a file named <paramref name="name"/>; null for kinds that are not served.</summary>
    public static string? ContentTypeOf(string name) => ContentTypes.GetValueOrDefault(Path.GetExtension(name));

    /// <summary>A strong tag from the file's real length and last write time.</summary>
    public static string TagOf(FileInfo file) =>
        "\"" + file.Length.ToString("x", CultureInfo.InvariantCulture) + "-" + file.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";

    /// <summary>Sends the file's bytes, never more than the length it had when the answer began.</summary>
    public static async Task Copy(FileInfo file, Stream output, CancellationToken cancel)
    {
        await using var input = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, ChunkBytes, useAsync: true);
        var buffer = new byte[ChunkBytes];
        var left = file.Length;
        while (left > 0)
        {
            var read = await input.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), cancel).ConfigureAwait(false);
            if (read == 0)
                break;
            await output.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            left -= read;
        }
    }
}
