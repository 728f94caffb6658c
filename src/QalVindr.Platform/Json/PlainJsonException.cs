namespace QalVindr.Platform.Json;

/// <summary>A JSON text that is not valid JSON, or whose values do not fit the record's fields.</summary>
public sealed class PlainJsonException : Exception
{
    public PlainJsonException(string message)
        : base(message) { }

    public PlainJsonException(string message, Exception inner)
        : base(message, inner) { }
}
