using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Device;

/// <summary>
/// Appends each event as one JSON line, {"time":…,"name":…,"attributes":{…}}, to "analytics.jsonl".
/// A background thread does the writing, so recording never waits on the disk.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics, IFlushable, IDisposable
{
    public const string FileName = "analytics.jsonl";
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Func<DateTime> clock;
    private readonly Logger log;
    private readonly Queue<byte[]> pending = new();
    private readonly object gate = new();
    private readonly Thread writer;
    private readonly TimeSpan retryAfter;
    private int unwritten;
    private bool stopping;
    // Since when the file cannot be written, and how many events were dropped since; null while writing works.
    private long? failedSince;
    private long dropped;

    /// <summary>Writes to "analytics.jsonl" in <paramref name="folder"/>.</summary>
    public JsonlAnalytics(DataFolder folder, Logger log)
        : this(folder.Combine(FileName), log) { }

    /// <param name="retryAfter">How long after a failed write the file is tried again; null for 5 s.</param>
    public JsonlAnalytics(string path, Logger log, Func<DateTime>? utcClock = null, TimeSpan? retryAfter = null)
    {
        FilePath = path;
        this.log = log;
        this.retryAfter = retryAfter ?? FileLogSink.DefaultRetryAfter;
        clock = utcClock ?? (() => DateTime.UtcNow);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        writer.Start();
    }

    public string FilePath { get; }

    public void RecordCustomEvent(string name, IReadOnlyDictionary<string, string> attributes)
    {
        try
        {
            var line = Format(clock(), name ?? "", attributes);
            lock (gate)
            {
                if (stopping)
                    return;
                pending.Enqueue(line);
                unwritten++;
                Monitor.PulseAll(gate);
            }
        }
        catch (Exception e)
        {
            log.Info($"Analytics event '{name}' was not recorded: {e.Message}");
        }
    }

    /// <summary>Waits (up to <paramref name="timeout"/>, 2 s by default) until every recorded event is on disk.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (unwritten > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                    return unwritten == 0;
            }
            return true;
        }
    }

    public void Flush() => Flush(TimeSpan.FromSeconds(2));

    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    internal static byte[] Format(DateTime utc, string name, IReadOnlyDictionary<string, string>? attributes)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("attributes");
            foreach (var (key, value) in attributes ?? new Dictionary<string, string>())
                json.WriteString(key ?? "", value ?? "");
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void WriteLoop()
    {
        var batch = new List<byte[]>();
        while (true)
        {
            lock (gate)
            {
                while (pending.Count == 0 && !stopping)
                    Monitor.Wait(gate);
                if (pending.Count == 0)
                    return;
                batch.AddRange(pending);
                pending.Clear();
            }
            Append(batch);
            lock (gate)
            {
                unwritten -= batch.Count;
                Monitor.PulseAll(gate);
            }
            batch.Clear();
        }
    }

    private void Append(List<byte[]> lines)
    {
        // A file that cannot be written (a full disk) is tried again every few seconds, not for every event.
        if (failedSince is { } since && System.Diagnostics.Stopwatch.GetElapsedTime(since) < retryAfter)
        {
            dropped += lines.Count;
            return;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (folder != null)
                Directory.CreateDirectory(folder);
            RegularFile.ClearEmptyEntry(FilePath);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            foreach (var line in lines)
                file.Write(line);
            file.Flush();
            if (failedSince != null)
                log.Info($"Analytics file {FilePath} can be written again; {dropped.ToString(CultureInfo.InvariantCulture)} events were dropped meanwhile.");
            failedSince = null;
            dropped = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Events are not worth a stream of errors: the first failure is logged, the rest dropped until it works.
            if (failedSince == null)
                log.Info($"Analytics file {FilePath} cannot be written; events are dropped until it can: {e.Message}");
            failedSince = System.Diagnostics.Stopwatch.GetTimestamp();
            dropped += lines.Count;
        }
    }

}
