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
    private (Snapshot Records, string Path)? pending;
    private Task running = Task.CompletedTask;
    private bool busy;
    private Outcome? outcome;

    /// <summary>How a write ended: <see cref="Failure"/> is null when it succeeded.</summary>
    public sealed record Outcome(Exception? Failure);

    /// <summary>
    /// A copy of <paramref name="records"/> that later changes to them do not reach. It is one flat array of their
    /// fields (texts are never changed in place, only replaced), the cheapest copy for the window's thread to make;
    /// the worker turns it back into records.
    /// </summary>
    public static Snapshot Take(List<LocalUserQuestionData> records)
    {
        var rows = new Row[records.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = records[i];
            rows[i] = new Row(r.id, r.favorite, r.categoryId, r.discipline, r.disciplineName, r.disciplineId, r.book, r.page, r.title);
        }
        return new Snapshot(rows);
    }

    /// <summary>The records as they were when <see cref="Take"/> was called.</summary>
    public sealed class Snapshot
    {
        private readonly Row[] rows;

        internal Snapshot(Row[] rows) => this.rows = rows;

        /// <summary>The records again, as the file holds them.</summary>
        public LocalUserQuestionDataList ToList() => new()
        {
            userQuestionList = [.. rows.Select(static r => new LocalUserQuestionData
            {
                id = r.Id, favorite = r.Favorite, categoryId = r.CategoryId, discipline = r.Discipline, disciplineName = r.DisciplineName,
                disciplineId = r.DisciplineId, book = r.Book, page = r.Page, title = r.Title,
            })],
        };
    }

    internal readonly record struct Row(string Id, bool Favorite, string CategoryId, string Discipline, string DisciplineName, string DisciplineId,
        string Book, string Page, string Title);

    /// <summary>Writes <paramref name="snapshot"/> to <paramref name="path"/> soon.</summary>
    public void Save(Snapshot snapshot, string path)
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
    /// <remarks>The worker catches every failure of a write, so the task it runs on never faults.</remarks>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        Task last;
        lock (gate)
            last = running;
        return last.Wait(timeout);
    }

    private static void WriteJson(LocalUserQuestionDataList records, string path) =>
        AtomicFile.WriteAllText(path, PlainJson.Write(records));

    private void Drain()
    {
        while (true)
        {
            (Snapshot Records, string Path) next;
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
                (write ?? WriteJson)(next.Records.ToList(), next.Path);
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
