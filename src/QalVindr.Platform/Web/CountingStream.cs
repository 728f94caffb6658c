/*
 * Passes reads through to the inner stream and hands each positive byte count to the callback
 * before the reader gets its data. Every read override ends in Counted, the one place that
 * reports, while seeking, writing and length queries throw. Disposing this stream disposes the
 * inner one too.
 */
namespace QalVindr.Platform.Web;

/// <summary>A read-only view of a stream that reports how many bytes each read returned.</summary>
internal sealed class CountingStream(Stream inner, Action<int> onRead) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Counted(inner.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Counted(inner.Read(buffer));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Counted(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

    /// <summary>
    /// Forwards to the Memory overload, which already counts; counting here as well would report
    /// the bytes twice.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync().ConfigureAwait(false);
        // The base method calls Dispose, which disposes the inner stream a second time, so the
        // inner stream must tolerate that.
        await base.DisposeAsync().ConfigureAwait(false);
    }

    private int Counted(int read)
    {
        // Zero, as at the end of the stream, is not reported: five bytes read through a four-byte
        // buffer can report 4, then 1, then nothing.
        if (read > 0)
            onRead(read);
        return read;
    }
}
