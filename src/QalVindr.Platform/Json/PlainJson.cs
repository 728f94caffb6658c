namespace QalVindr.Platform.Json;

// Contract placeholder; the implementation replaces this file.
public static class PlainJson
{
    public static T Read<T>(string json) where T : new() => throw new NotImplementedException();
    public static bool TryRead<T>(string json, out T value, out string error) where T : new() => throw new NotImplementedException();
    public static string Write<T>(T value) => throw new NotImplementedException();
}

public sealed class PlainJsonException(string message) : Exception(message);
