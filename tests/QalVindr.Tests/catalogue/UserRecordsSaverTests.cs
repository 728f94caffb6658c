/*
 * Drives UserRecordsSaver with a write function supplied by the test, so that the disk can be slow
 * or fail on demand. The slow one, HeldWrite, signals that it has started and then blocks on a
 * gate, leaving the test free to queue saves at a known moment. WaitUntilWritten then lets the
 * worker finish before the written list and the outcome are checked.
 */
using QalVindr.catalogue;
using QalVindr.Platform.Device;

namespace QalVindr.Tests.catalogue;

/// <summary>The worker that writes the user's records: never in the caller's way, newest snapshot last.</summary>
public sealed class UserRecordsSaverTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private readonly ManualResetEventSlim release = new(false);
    /// <summary>
    /// Filled on the saver's worker, hence the lock around each Add.
    /// </summary>
    private readonly List<string> written = [];
    private readonly SemaphoreSlim started = new(0);

    public void Dispose()
    {
        // Opens the gate first, so a write still held after a failed assertion can finish.
        release.Set();
        release.Dispose();
        started.Dispose();
    }

    private static UserRecordsSaver.Snapshot Records(params string[] ids) =>
        UserRecordsSaver.Take([.. ids.Select(id => new LocalUserQuestionData { id = id })]);

    // A disk that takes as long as the test says.
    private void HeldWrite(LocalUserQuestionDataList records, string path)
    {
        started.Release();
        Assert.True(release.Wait(Timeout, TestContext.Current.CancellationToken), "The test never let the write finish.");
        lock (written)
            written.Add(path + ":" + string.Join(",", records.userQuestionList.Select(r => r.id)));
    }

    [Fact]
    public void Saving_returns_while_the_write_runs_and_changes_meanwhile_are_written_together_after_it()
    {
        var saver = new UserRecordsSaver(new Logger(new RecordingLogSink()), HeldWrite);

        saver.Save(Records("1"), "f");
        Assert.True(started.Wait(Timeout, TestContext.Current.CancellationToken), "The first write did not start.");
        // The first write is known to be running, so these three wait behind it and each newer
        // snapshot replaces the one before. Only "1,2,3,4" is written next.
        saver.Save(Records("1", "2"), "f");
        saver.Save(Records("1", "2", "3"), "f");
        saver.Save(Records("1", "2", "3", "4"), "f");
        Assert.Empty(written);
        Assert.Null(saver.TakeOutcome());

        release.Set();
        Assert.True(saver.WaitUntilWritten(Timeout));

        Assert.Equal(["f:1", "f:1,2,3,4"], written);
        Assert.Equal(new UserRecordsSaver.Outcome(null), saver.TakeOutcome());
        // Taking the outcome clears it, so one result is told once.
        Assert.Null(saver.TakeOutcome());
    }

    [Fact]
    public void A_failed_write_is_told_and_the_next_save_writes_again()
    {
        var fail = true;
        var saver = new UserRecordsSaver(new Logger(new RecordingLogSink()), (records, path) =>
        {
            if (fail)
                throw new IOException("No space left on device", 28);
            lock (written)
                written.Add(path);
        });

        saver.Save(Records("1"), "f");
        Assert.True(saver.WaitUntilWritten(Timeout));
        Assert.IsType<IOException>(saver.TakeOutcome()?.Failure);

        fail = false;
        // The new path tells the two saves apart: only "g" in the list means the failed write to
        // "f" left no entry.
        saver.Save(Records("1"), "g");
        Assert.True(saver.WaitUntilWritten(Timeout));
        Assert.Null(saver.TakeOutcome()?.Failure);
        Assert.Equal(["g"], written);
    }
}
