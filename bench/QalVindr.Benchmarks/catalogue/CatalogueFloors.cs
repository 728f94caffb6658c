using System.Text.Json;
using QalVindr.Platform.Json.Reading;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>What any reader of a catalogue into its records must do at the least, to set the read's figures beside.</summary>
public static class CatalogueFloors
{
    /// <summary>
    /// Walks the document's tokens and decodes and keeps every text too long to be shared (the problems, steps,
    /// answers and addresses), as the records' text fields must hold them; builds nothing else.
    /// </summary>
    public static int KeepLongTexts(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        var kept = new List<string>();
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.String && (reader.HasValueSequence || reader.ValueSpan.Length > PlainReadContext.SharedTextBytes))
                kept.Add(reader.GetString()!);
        return kept.Count;
    }
}
