namespace QalVindr.Platform.Files;

/// <summary>Reads a data file whole, with a size cap, without ever waiting on or streaming from a special file.</summary>
/// <remarks>
/// A pipe or a device (/dev/zero, a FIFO), directly or through a link, reports a size of zero, as an empty file
/// does; such a file is never opened, so it can neither hang the read nor feed it without end. It reads as
/// empty, like an empty file.
/// </remarks>
public static class RegularFile
{
    /// <summary>
    /// The file's bytes: empty when there is no file, or it is empty. False, with a plain reason, when a folder
    /// is in its place, it is larger than <paramref name="maxBytes"/> or it cannot be read.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder is in its place";
                return false;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
                return true;
            var target = info.LinkTarget != null ? File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo : info;
            if (target == null || !target.Exists || target.Length == 0)
                return true;
            if (target.Length > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[Math.Min(target.Length, maxBytes) + 1];
            int filled = 0, read;
            // The size may change under us: read to the end, but never past the cap.
            while (filled < buffer.Length && (read = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
                filled += read;
            if (filled > maxBytes || (filled == buffer.Length && stream.ReadByte() >= 0))
            {
                problem = $"it is larger than {maxBytes} bytes";
                return false;
            }
            bytes = buffer[..filled];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Makes way for a file that is about to be appended to: an entry at <paramref name="path"/> that reports no
    /// bytes (an empty file, or a pipe or device in its place, which would block or swallow the writes) is removed,
    /// so the append starts a plain file. An empty file loses nothing by it.
    /// </summary>
    public static void ClearEmptyEntry(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && (info.LinkTarget != null || info.Length == 0))
            {
                var target = info.LinkTarget != null ? File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo : info;
                if (target == null || !target.Exists || target.Length == 0)
                    File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The append itself reports what is wrong with the place.
        }
    }
}
