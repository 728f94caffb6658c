/*
 * Checks that MaxPerHost bounds how many downloads talk to one host at a time, and that waiting
 * for a turn neither times out nor blocks cancellation. The server's handler holds every request
 * on a TaskCompletionSource, so the test decides when slots become free. Requests reaching the
 * handler are the measure: those still waiting for a turn never show up there.
 */
using QalVindr.Platform.Device;
using QalVindr.Platform.Web;

namespace QalVindr.Platform.Tests.Web;

/// <summary>Downloads with a per-host limit against a real loopback server that holds every answer back.</summary>
public sealed class WebDownloadPerHostTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task No_more_than_the_limit_talk_to_one_host_and_the_rest_wait_their_turn_without_timing_out()
    {
        var inFlight = 0;
        var most = 0;
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (path, stream, cancel) =>
        {
            var now = Interlocked.Increment(ref inFlight);
            // Comparing and storing are two steps; without the lock, a handler with a lower count
            // could overwrite a higher one.
            lock (release)
                most = Math.Max(most, now);
            await release.Task.WaitAsync(cancel);
            // Counted down before the answer goes out: the answer may free the slot at once, and
            // the next request could otherwise arrive while this one still counted, giving a false
            // 7.
            Interlocked.Decrement(ref inFlight);
            await LoopbackHttpServer.Respond(stream, 200, "OK", [1, 2, 3]);
        });
        // A short stall timeout: a download waiting for its turn must not count that wait as a stall.
        var options = new WebDownloadOptions { MaxPerHost = 6, StallTimeout = TimeSpan.FromSeconds(2) };
        var log = new Logger(new RecordingLogSink());

        var downloads = Enumerable.Range(0, 30).Select(i => WebDownload.Start(server.Url($"/{i}.png"), options, log)).ToList();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref inFlight) == 6, Timeout), "Six requests never arrived.");
        // Reaching 6 does not yet prove a limit; the pause gives a seventh request time to show
        // itself.
        await Task.Delay(300, TestContext.Current.CancellationToken);
        Assert.Equal(6, Volatile.Read(ref inFlight));
        release.SetResult();
        await Task.WhenAll(downloads.Select(d => d.Completion)).WaitAsync(Timeout, TestContext.Current.CancellationToken);

        // The peak also covers the time after the release, when the other 24 downloads took their
        // turns.
        Assert.Equal(6, most);
        Assert.All(downloads, d => Assert.Null(d.Error));
        Assert.All(downloads, d => Assert.Equal([1, 2, 3], d.Bytes));
        foreach (var d in downloads)
            d.Dispose();
    }

    [Fact]
    public async Task A_download_cancelled_while_it_waits_its_turn_ends_at_once()
    {
        var hold = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (path, stream, cancel) =>
        {
            await hold.Task.WaitAsync(cancel);
            await LoopbackHttpServer.Respond(stream, 200, "OK", [1]);
        });
        var options = new WebDownloadOptions { MaxPerHost = 1 };
        var log = new Logger(new RecordingLogSink());
        // With a limit of 1 and its answer held, this download keeps the only slot, so the second
        // has to wait.
        using var first = WebDownload.Start(server.Url("/a.png"), options, log);
        using var second = WebDownload.Start(server.Url("/b.png"), options, log);

        // The first is still held at this point, so only the cancellation can end the second.
        second.Cancel();
        await second.Completion.WaitAsync(Timeout, TestContext.Current.CancellationToken);

        Assert.Equal("The download was cancelled.", second.Error);
        // Cancelling a waiting download must leave the one ahead of it able to finish.
        hold.SetResult();
        await first.Completion.WaitAsync(Timeout, TestContext.Current.CancellationToken);
        Assert.Null(first.Error);
    }
}
