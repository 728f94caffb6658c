using QalVindr.Platform.Web;

namespace QalVindr.Platform.Tests.Web;

/// <summary>Waits on a download with a bound, so that a download that hangs fails its test instead of stalling the run.</summary>
internal static class DownloadWaits
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>The download once it has ended, well or not.</summary>
    public static async Task<WebDownload> Finished(WebDownload d)
    {
        await d.Completion.WaitAsync(Patience);
        Assert.True(d.IsDone);
        return d;
    }

    /// <summary>Returns once the download's progress reaches <paramref name="fraction"/>, or its patience ran out.</summary>
    public static async Task UntilProgress(WebDownload d, float fraction)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (d.Progress < fraction && DateTime.UtcNow < deadline)
            await Task.Delay(10, TestContext.Current.CancellationToken);
    }
}
