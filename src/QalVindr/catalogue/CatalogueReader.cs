using System.Text;
using System.Text.Unicode;
using QalVindr.Platform.Json;

namespace QalVindr.catalogue;

/// <summary>
/// Reads catalogue bytes as the app mounts them: the records, the values that had to be repaired, or why the
/// document cannot be used at all.
/// </summary>
/// <remarks>The publishers' tools read catalogues through this too, so that they accept exactly what the app shows.</remarks>
internal static class CatalogueReader
{
    /// <summary>False with the reason when the document cannot be used; otherwise the records and the repairs made.</summary>
    /// <remarks>A large catalogue is read on several threads; the caller waits for them.</remarks>
    public static bool TryRead(ReadOnlyMemory<byte> data, out CategoriesList read, out string reason, out IReadOnlyList<string> repairs)
    {
        read = new CategoriesList();
        repairs = [];
        if (data.Span.StartsWith(Encoding.UTF8.Preamble))
            data = data[Encoding.UTF8.Preamble.Length..];
        if (IsBlank(data.Span))
        {
            reason = "the document is empty.";
            return false;
        }
        // The reader checks the bytes are UTF-8 before anything else; only a failed read is checked again, for its reason.
        if (PlainJson.TryReadSpread(data, out read, out reason, out repairs))
            return true;
        if (!Utf8.IsValid(data.Span))
            reason = "the document is not UTF-8 text.";
        return false;
    }

    /// <summary>Like <see cref="TryRead(ReadOnlyMemory{byte}, out CategoriesList, out string, out IReadOnlyList{string})"/> on text.</summary>
    public static bool TryRead(string data, out CategoriesList read, out string reason, out IReadOnlyList<string> repairs)
    {
        if (string.IsNullOrWhiteSpace(data))
        {
            read = new CategoriesList();
            repairs = [];
            reason = "the document is empty.";
            return false;
        }
        return PlainJson.TryRead(data, out read, out reason, out repairs);
    }

    /// <summary>Blank as text is: empty or only white space, Unicode white space included.</summary>
    private static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        foreach (var b in utf8)
        {
            // Any document that can be JSON starts with ASCII; only others need decoding to tell.
            if (b >= 0x80)
                return string.IsNullOrWhiteSpace(Encoding.UTF8.GetString(utf8));
            if (!char.IsWhiteSpace((char)b))
                return false;
        }
        return true;
    }
}
