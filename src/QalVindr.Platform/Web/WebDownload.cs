namespace QalVindr.Platform.Web;

// Contract placeholder; the implementation replaces this file.
public sealed class WebDownload : IDisposable
{
    public static WebDownload Start(string url, WebDownloadOptions? options = null) => throw new NotImplementedException();
    public bool IsDone => throw new NotImplementedException();
    public float Progress => throw new NotImplementedException();
    public string? Error => throw new NotImplementedException();
    public byte[] Bytes => throw new NotImplementedException();
    public string Text => throw new NotImplementedException();
    public long? ContentLength => throw new NotImplementedException();
    public int StatusCode => throw new NotImplementedException();
    public void Cancel() => throw new NotImplementedException();
    public void Dispose() { }
}

public sealed record WebDownloadOptions(long MaxBytes = 64L * 1024 * 1024, TimeSpan? StallTimeout = null);
