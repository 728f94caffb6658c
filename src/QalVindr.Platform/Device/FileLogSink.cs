using System.Diagnostics;
using System.Globalization;
using System.Text;
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Device;

/// <summary>
/// Appends log lines to a file in a folder. When the file grows past the cap it becomes the same name with ".1"
/// added (replacing an older one) and a fresh file is started. When the file cannot be written (a full disk), lines
/// are dropped and counted, and writing is tried again a few seconds later; the first line that goes through again
/// says how many were lost. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IFlushable, IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly TimeSpan retryAfter;
    private FileStream? stream;
    private bool closed;
    // Since when writing fails, and how many lines were dropped since; null while writing works.
    private long? failedSince;
    private long dropped;

    /// <summary>How long after a failed write the file is tried again, unless the caller says otherwise.</summary>
    public static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromSeconds(5);

    /// <param name="retryAfter">How long after a failed write the next is tried; null for <see cref="DefaultRetryAfter"/>.</param>
    public FileLogSink(string folder, string fileName, long maxBytes = 1024 * 1024, TimeSpan? retryAfter = null)
    {
        Folder = folder;
        FileName = fileName;
        this.maxBytes = maxBytes;
        this.retryAfter = retryAfter ?? DefaultRetryAfter;
    }

    public string Folder { get; }

    public string FileName { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    public string RolledPath => FilePath + ".1";

    public void Write(LogLevel level, string message)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var line = Utf8NoBom.GetBytes($"{stamp} [{level.ToString().ToLowerInvariant()}] {message}\n");
        lock (gate)
        {
            if (closed)
                return;
            // A log that cannot be written is not retried on every line, only every few seconds.
            if (failedSince is { } since && Stopwatch.GetElapsedTime(since) < retryAfter)
            {
                dropped++;
                return;
            }
            try
            {
                if (failedSince != null)
                    Append(Utf8NoBom.GetBytes($"{stamp} [warning] The log file could not be written for a while; {dropped.ToString(CultureInfo.InvariantCulture)} lines were lost.\n"));
                Append(line);
                failedSince = null;
                dropped = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (failedSince == null)
                    Console.Error.WriteLine($"[warning] The log file {FilePath} cannot be written: {e.Message}");
                failedSince = Stopwatch.GetTimestamp();
                dropped++;
                stream?.Dispose();
                stream = null;
            }
        }
    }

    private void Append(byte[] line)
    {
        var s = stream ??= Open();
        if (s.Length > 0 && s.Length + line.Length > maxBytes)
        {
            s.Dispose();
            stream = null;
            File.Move(FilePath, RolledPath, overwrite: true);
            s = stream = Open();
        }
        s.Write(line);
        // Flushed per line so that a crash keeps everything logged before it.
        s.Flush();
    }

    public void Flush()
    {
        lock (gate)
        {
            try
            {
                stream?.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next line tries again.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
            closed = true;
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Folder);
        RegularFile.ClearEmptyEntry(FilePath);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }
}
