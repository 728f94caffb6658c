using System.Globalization;
using System.Security.Cryptography;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Json;
using QalVindr.Platform.Web;

namespace QalVindr.catalogue;

/// <summary>
/// The last catalogue that was read successfully, kept in the data folder with the validators its server sent,
/// so the next start can ask the server whether it changed instead of downloading it again.
/// </summary>
/// <remarks>
/// The copy is read after a "304 Not Modified", and in place of a download that could not reach the server or
/// met a server error (the app then says it is offline, with <see cref="CopyDate"/>). It belongs to one catalogue
/// address; another address neither sends its validators nor reads it.
/// Both files are replaced by write-then-rename, the validators last and removed first, so validators on disk
/// always describe the document beside them; their length and hash catch a copy damaged in between.
/// Nothing here throws: a folder that cannot be written only costs the next start a full download.
/// </remarks>
public sealed class CatalogueCache
{
    public const string FOLDER = "catalogue-cache";
    public const string DOCUMENT_FILE = "questions-v1.json";
    public const string VALIDATORS_FILE = "questions-v1.validators.json";

    // The validators file holds a few short texts; anything larger is not ours.
    private const long MaxValidatorsBytes = 64 * 1024;

    private readonly long maxDocumentBytes;
    private readonly Logger log;

    /// <param name="folder">The cache folder, "catalogue-cache" in the data folder.</param>
    /// <param name="maxDocumentBytes">The largest copy read back: the catalogue download's own cap.</param>
    public CatalogueCache(string folder, long maxDocumentBytes, Logger log)
    {
        Folder = folder;
        this.maxDocumentBytes = maxDocumentBytes;
        this.log = log;
    }

    public string Folder { get; }

    public string DocumentPath => Path.Combine(Folder, DOCUMENT_FILE);

    public string ValidatorsPath => Path.Combine(Folder, VALIDATORS_FILE);

    /// <summary>The validators to send for <paramref name="address"/>, or null when no copy of it is kept.</summary>
    public WebValidators? ValidatorsFor(string address)
    {
        var entry = ReadEntry(address);
        if (entry == null || !File.Exists(DocumentPath))
            return null;
        var validators = new WebValidators(NullIfEmpty(entry.etag), NullIfEmpty(entry.lastModified));
        return validators.IsEmpty ? null : validators;
    }

    /// <summary>
    /// The kept copy of <paramref name="address"/> byte for byte, or null, with a reason for the log, when there
    /// is none or it is not whole.
    /// </summary>
    public byte[]? ReadCopy(string address, out string problem)
    {
        var entry = ReadEntry(address);
        if (entry == null)
        {
            problem = "no copy of this address is kept";
            return null;
        }
        if (!RegularFile.TryReadAllBytes(DocumentPath, maxDocumentBytes, out var bytes, out problem))
            return null;
        if (bytes.LongLength != entry.length || !string.Equals(Hash(bytes), entry.sha256, StringComparison.Ordinal))
        {
            problem = "it is not the document its validators describe (" + bytes.LongLength + " bytes, " + entry.length + " expected)";
            return null;
        }
        return bytes;
    }

    /// <summary>
    /// How old the kept copy of <paramref name="address"/> is: its server's Last-Modified, else when it was kept
    /// (the document file's time for copies kept before that was recorded); null when no copy of it is kept.
    /// </summary>
    public DateTimeOffset? CopyDate(string address)
    {
        var entry = ReadEntry(address);
        if (entry == null)
            return null;
        if (DateTimeOffset.TryParseExact(entry.lastModified, "R", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var modified))
            return modified;
        if (DateTimeOffset.TryParseExact(entry.savedAt, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var saved))
            return saved;
        try
        {
            return File.Exists(DocumentPath) ? new DateTimeOffset(File.GetLastWriteTimeUtc(DocumentPath), TimeSpan.Zero) : null;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="document"/> as the copy of <paramref name="address"/>, replacing any other.</summary>
    public void Keep(string address, byte[] document, WebValidators validators)
    {
        var entry = new CatalogueCacheEntry
        {
            address = address,
            etag = validators.ETag ?? "",
            lastModified = validators.LastModified ?? "",
            length = document.LongLength,
            sha256 = Hash(document),
            savedAt = DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture),
        };
        try
        {
            DeleteIfPresent(ValidatorsPath);
            AtomicFile.WriteAllBytes(DocumentPath, document);
            AtomicFile.WriteAllText(ValidatorsPath, PlainJson.Write(entry));
            log.Info("Catalogue kept for revalidation: " + LogText.Quote(DocumentPath) + " (" + document.LongLength + " bytes)");
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            log.Info("Catalogue not kept for revalidation in " + LogText.Quote(Folder) + ": " + LogText.Quote(e.Message));
            Forget();
        }
    }

    /// <summary>Deletes the copy and its validators; the next start downloads the catalogue whole.</summary>
    public void Forget()
    {
        foreach (var path in new[] { ValidatorsPath, DocumentPath })
        {
            try
            {
                DeleteIfPresent(path);
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                log.Info("Stored catalogue file not deleted: " + LogText.Quote(path) + ": " + LogText.Quote(e.Message));
            }
        }
    }

    private CatalogueCacheEntry? ReadEntry(string address)
    {
        if (!RegularFile.TryReadAllBytes(ValidatorsPath, MaxValidatorsBytes, out var bytes, out var problem))
        {
            log.Info("Stored catalogue validators not read: " + LogText.Quote(ValidatorsPath) + ": " + problem);
            return null;
        }
        if (bytes.Length == 0)
            return null;
        if (!PlainJson.TryRead<CatalogueCacheEntry>(bytes, out var entry, out var error))
        {
            log.Info("Stored catalogue validators not read: " + LogText.Quote(ValidatorsPath) + ": " + LogText.Quote(error));
            return null;
        }
        return string.Equals(entry.address, address, StringComparison.Ordinal) ? entry : null;
    }

    private static void DeleteIfPresent(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
