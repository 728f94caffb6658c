using System.Text;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>
/// A value of the wrong kind. Thrown at the value without its path; each enclosing record and list adds its
/// step from an exception filter on the way out, so reading that succeeds never builds a path.
/// </summary>
internal sealed class PlainPathError : Exception
{
    private readonly List<string> steps = [];
    private readonly string expected;
    private readonly string found;

    private PlainPathError(string expected, string found)
    {
        this.expected = expected;
        this.found = found;
    }

    public static PlainPathError WrongType(string expected, JsonTokenType found) => new(expected, Describe(found));

    public static PlainPathError WrongNumber(string expected, ref Utf8JsonReader reader) =>
        new(expected, Encoding.UTF8.GetString(reader.ValueSpan));

    /// <summary>Adds a step (".name" or "[3]") from an enclosing value; false, so that filters let the error pass.</summary>
    public bool Within(string step)
    {
        steps.Add(step);
        return false;
    }

    public bool Within(int index) => Within("[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");

    public string Describe()
    {
        var path = new StringBuilder("$");
        for (int i = steps.Count - 1; i >= 0; i--)
            path.Append(steps[i]);
        return $"{path} should be {expected}, but the JSON holds {found}.";
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        _ => "null",
    };
}
