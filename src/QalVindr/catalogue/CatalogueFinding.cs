using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace QalVindr.catalogue;

public enum FindingSeverity
{
    /// <summary>The app will not show what the publisher wrote.</summary>
    Error,

    /// <summary>The app shows it, but not quite as written, or it may stop working.</summary>
    Warning,
}

/// <summary>One thing the catalogue check found, at a JSON path such as "$.categories[0].disciplines[1].name".</summary>
/// <param name="Line">For a document that cannot be read: the line of the fault, from 1.</param>
/// <param name="Column">For a document that cannot be read: the column of the fault, from 1, in bytes.</param>
/// <param name="Offset">For a fault inside a text value: where it lies in the text, from 0, in characters.</param>
public sealed record CatalogueFinding(FindingSeverity Severity, string Path, string Message, int? Line = null, int? Column = null, int? Offset = null)
{
    public const string ROOT = "$";

    private static readonly JsonWriterOptions JsonLineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string SeverityName => Severity == FindingSeverity.Error ? "error" : "warning";

    /// <summary>"error $.categories[0].name: the text of the finding".</summary>
    public override string ToString() => SeverityName + " " + Path + ": " + Message;

    /// <summary>One JSON object on one line: severity, path, message, and line and column or offset when known.</summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, JsonLineOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("severity", SeverityName);
            writer.WriteString("path", Path);
            writer.WriteString("message", Message);
            if (Line is { } line)
                writer.WriteNumber("line", line);
            if (Column is { } column)
                writer.WriteNumber("column", column);
            if (Offset is { } offset)
                writer.WriteNumber("offset", offset);
            writer.WriteEndObject();
        }
        return EscapeInvisible(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    // The writer escapes control characters but leaves invisible format characters (direction overrides such as
    // U+202E) as they are, which reorder the line in a terminal. They can stand only inside JSON texts, where
    // their \u form means the same.
    private static string EscapeInvisible(string json)
    {
        if (!json.Any(IsInvisible))
            return json;
        var escaped = new StringBuilder(json.Length + 16);
        foreach (var c in json)
            escaped.Append(IsInvisible(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString());
        return escaped.ToString();
    }

    private static bool IsInvisible(char c) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
        or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;
}
