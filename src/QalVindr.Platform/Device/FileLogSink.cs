using System.Globalization;
using System.Text;
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Device;

/// <summary>
/// Appends log lines to a file in a folder. When the file grows past the cap it becomes the same name with ".1"
/// added (replacing an older one) and a fresh file is started. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IFlushable, IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object gate = new();
    private readonly long maxBytes;
    private FileStream? stream;
    private bool disabled;

    public FileLogSink(string folder, string fileName, long maxBytes = 1024 * 1024)
    {
        Folder = folder;
        FileName = fileName;
        this.maxBytes = maxBytes;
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
            if (disabled)
                return;
            try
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
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written is given up rather than retried on every line.
                disabled = true;
                stream?.Dispose();
                stream = null;
                Console.Error.WriteLine($"[warning] The log file {FilePath} cannot be written: {e.Message}");
            }
        }
    }

    public void Flush()
    {
        lock (gate)
            stream?.Flush(flushToDisk: true);
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
            disabled = true;
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Folder);
        RegularFile.ClearEmptyEntry(FilePath);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }
}
