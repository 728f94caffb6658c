namespace QalVindr.Platform.Files;

// Contract placeholder; the implementation replaces this file.
public static class DataFolder
{
    public static string Path { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public static string Combine(params string[] parts) => throw new NotImplementedException();
}

public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => throw new NotImplementedException();
    public static void WriteAllText(string path, string text) => throw new NotImplementedException();
}
