using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace QalVindr.catalogue;

/// <summary>
/// One version of the served catalogue document, read once, and its forms for the server addresses clients used:
/// the address filled in for "{server}", the entity tag, and the packed (br, gzip) bytes, each made once. The
/// filled-in text itself is never built: it is streamed from the file's bytes and the address.
/// </summary>
/// <remarks>Safe to share between concurrent requests. Independent of the HTTP server.</remarks>
public sealed class ServedDocument
{
    /// <summary>How many server addresses keep their forms; clients that name others are served, but their forms are not kept.</summary>
    public const int MaxAddresses = 8;

    // Writes go out in pieces this large, so that a slow reader holds back the writer instead of a copy of the document.
    private const int ChunkBytes = 64 * 1024;

    private static readonly byte[] Placeholder = Encoding.UTF8.GetBytes(CatalogueServer.SERVER_PLACEHOLDER);

    private readonly byte[] raw;
    private readonly int[] placeholders;
    private readonly Dictionary<string, Form> forms = new(StringComparer.Ordinal);

    private ServedDocument(string path, long length, DateTime modifiedUtc, byte[] raw)
    {
        Path = path;
        Length = length;
        ModifiedUtc = modifiedUtc;
        this.raw = raw;
        var found = new List<int>();
        for (int at = raw.AsSpan().IndexOf(Placeholder); at >= 0;)
        {
            found.Add(at);
            var next = raw.AsSpan(at + Placeholder.Length).IndexOf(Placeholder);
            at = next < 0 ? -1 : at + Placeholder.Length + next;
        }
        placeholders = [.. found];
    }

    public string Path { get; }

    /// <summary>The file's length and time when it was read: another length or time is another version.</summary>
    public long Length { get; }

    public DateTime ModifiedUtc { get; }

    /// <summary>Reads the file once.</summary>
    public static async Task<ServedDocument> Read(FileInfo file, CancellationToken cancel)
    {
        // A pipe or a device in the document's place reports no size and is never opened: it would never end.
        var bytes = file.Length == 0 ? [] : await File.ReadAllBytesAsync(file.FullName, cancel).ConfigureAwait(false);
        return new ServedDocument(file.FullName, file.Length, file.LastWriteTimeUtc, bytes);
    }

    /// <summary>True when <paramref name="file"/> is still this version.</summary>
    public bool IsVersionOf(FileInfo file) =>
        string.Equals(file.FullName, Path, StringComparison.Ordinal) && file.Length == Length && file.LastWriteTimeUtc == ModifiedUtc;

    /// <summary>The document as sent to clients that reached the server at <paramref name="serverAddress"/>.</summary>
    public Form For(string serverAddress)
    {
        lock (forms)
        {
            if (forms.TryGetValue(serverAddress, out var kept))
                return kept;
            var form = new Form(this, Encoding.UTF8.GetBytes(serverAddress));
            if (forms.Count < MaxAddresses)
                forms[serverAddress] = form;
            return form;
        }
    }

    /// <summary>The filled-in document for one server address.</summary>
    public sealed class Form
    {
        private readonly ServedDocument document;
        private readonly byte[] address;
        private readonly Lazy<string> tag;
        private readonly Lazy<byte[]> brotli;
        private readonly Lazy<byte[]> gzip;

        internal Form(ServedDocument document, byte[] address)
        {
            this.document = document;
            this.address = address;
            Length = document.raw.LongLength + (long)document.placeholders.Length * (address.Length - Placeholder.Length);
            tag = new Lazy<string>(MakeTag, LazyThreadSafetyMode.ExecutionAndPublication);
            brotli = new Lazy<byte[]>(() => Pack("br"), LazyThreadSafetyMode.ExecutionAndPublication);
            gzip = new Lazy<byte[]>(() => Pack("gzip"), LazyThreadSafetyMode.ExecutionAndPublication);
        }

        /// <summary>The filled-in length in bytes.</summary>
        public long Length { get; }

        /// <summary>The strong entity tag of the filled-in bytes, quoted: the first 128 bits of their SHA-256, in hex.</summary>
        public string Tag => tag.Value;

        /// <summary>The filled-in bytes packed in <paramref name="coding"/> ("br" or "gzip"), made on first use.</summary>
        public byte[] Packed(string coding) => coding == "br" ? brotli.Value : gzip.Value;

        /// <summary>Writes the filled-in bytes to <paramref name="output"/> piece by piece.</summary>
        public async Task WriteTo(Stream output, CancellationToken cancel)
        {
            foreach (var piece in Pieces())
                for (int at = 0; at < piece.Length; at += ChunkBytes)
                    await output.WriteAsync(piece.Slice(at, Math.Min(ChunkBytes, piece.Length - at)), cancel).ConfigureAwait(false);
        }

        /// <summary>Writes packed bytes to <paramref name="output"/> piece by piece.</summary>
        public static async Task WriteTo(byte[] bytes, Stream output, CancellationToken cancel)
        {
            for (int at = 0; at < bytes.Length; at += ChunkBytes)
                await output.WriteAsync(bytes.AsMemory(at, Math.Min(ChunkBytes, bytes.Length - at)), cancel).ConfigureAwait(false);
        }

        private IEnumerable<ReadOnlyMemory<byte>> Pieces()
        {
            var start = 0;
            foreach (var at in document.placeholders)
            {
                yield return document.raw.AsMemory(start, at - start);
                yield return address;
                start = at + Placeholder.Length;
            }
            yield return document.raw.AsMemory(start);
        }

        private string MakeTag()
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var piece in Pieces())
                hash.AppendData(piece.Span);
            return "\"" + Convert.ToHexStringLower(hash.GetHashAndReset())[..32] + "\"";
        }

        private byte[] Pack(string coding)
        {
            using var output = new MemoryStream((int)Math.Min(int.MaxValue, Length / 4));
            using (Stream packer = coding == "br"
                ? new BrotliStream(output, new BrotliCompressionOptions { Quality = 6 }, leaveOpen: true)
                : new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            {
                foreach (var piece in Pieces())
                    packer.Write(piece.Span);
            }
            return output.ToArray();
        }
    }
}
