using System.Text.Json;
using QalVindr.Platform.Json.Reading;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>What any reader of a catalogue into its records must do at the least, to set the read's figures beside.</summary>
public static class CatalogueFloors
{
    /// <summary>The same bytes parsed into a <see cref="JsonDocument"/>, and one value read, so the parse is kept.</summary>
    public static int ParseWithJsonDocument(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        return document.RootElement.GetProperty("categories").GetArrayLength();
    }

    /// <summary>
    /// Walks the document's tokens and makes and keeps every text value as the reader makes them (short repeated
    /// ones shared), the strings the records' text fields hold; builds no record and mounts nothing.
    /// </summary>
    public static int KeepTexts(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        var context = new PlainReadContext(bytes.Length);
        var kept = new List<string>();
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.String)
                kept.Add(context.Text(ref reader));
        return kept.Count;
    }
}
