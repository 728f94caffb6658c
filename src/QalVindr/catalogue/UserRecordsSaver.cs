using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;

namespace QalVindr.catalogue;

/// <summary>
/// Writes snapshots of the user's records on a worker thread, each by write-then-rename, so a large list never
/// holds up the window. Snapshots that arrive while a write runs replace one another: only the newest is written
/// next, and the writes happen in the order the snapshots were taken.
/// </summary>
/// <remarks>
/// <see cref="Save"/> and <see cref="TakeOutcome"/> are called on the main thread; the outcome of the latest
/// finished write waits there, so the notice strip is only ever touched from the main thread.
/// </remarks>
/// <param name="write">Writes one snapshot; tests give a slow or failing one. Null writes JSON by write-then-rename.</param>
public sealed class UserRecordsSaver(Logger log, Action<LocalUserQuestionDataList, string>? write = null)
{
    private readonly object gate = new();
    private (LocalUserQuestionDataList Records, string Path)? pending;
    private Task running = Task.CompletedTask;
    private bool busy;
    private Outcome? outcome;

    /// <summary>How a write ended: <see cref="Failure"/> is null when it succeeded.</summary>
    public sealed record Outcome(Exception? Failure);

    /// <summary>Writes <paramref name="snapshot"/> to <paramref name="path"/> soon; the caller must not change it afterwards.</summary>
    public void Save(LocalUserQuestionDataList snapshot, string path)
    {
        lock (gate)
        {
            pending = (snapshot, path);
            if (busy)
                return;
            busy = true;
            running = Task.Run(Drain);
        }
    }

    /// <summary>The outcome of the last write finished since the previous call, or null.</summary>
    public Outcome? TakeOutcome()
    {
        lock (gate)
        {
            var taken = outcome;
            outcome = null;
            return taken;
        }
    }

    /// <summary>Waits until every snapshot handed over so far is written (or failed); false when time ran out.</summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        Task last;
        lock (gate)
            last = running;
        try
        {
            return last.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private static void WriteJson(LocalUserQuestionDataList records, string path) =>
        AtomicFile.WriteAllText(path, PlainJson.Write(records));

    private void Drain()
    {
        while (true)
        {
            (LocalUserQuestionDataList Records, string Path) next;
            lock (gate)
            {
                if (pending is not { } taken)
                {
                    busy = false;
                    return;
                }
                next = taken;
                pending = null;
            }
            Exception? failure = null;
            try
            {
                (write ?? WriteJson)(next.Records, next.Path);
                log.Info("File written: " + next.Path);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the worker goes on with the next snapshot; the main thread says why.
                failure = e;
            }
            lock (gate)
                outcome = new Outcome(failure);
        }
    }
}
