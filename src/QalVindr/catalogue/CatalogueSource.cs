using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Web;

namespace QalVindr.catalogue;

/// <summary>A catalogue document as the publishers' commands get it: from a file, or downloaded as the app does.</summary>
/// <param name="Bytes">The document's bytes, unread.</param>
/// <param name="Url">The address it was downloaded from; null for a file.</param>
/// <param name="Folder">The folder of a file; null for a download.</param>
public sealed record CatalogueSource(byte[] Bytes, string? Url, string? Folder)
{
    /// <summary>Whether <paramref name="fileOrUrl"/> names a web address rather than a file.</summary>
    public static bool IsUrl(string fileOrUrl) =>
        fileOrUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || fileOrUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the file, or downloads the address with the app's own catalogue download and its size cap; null
    /// with a sentence saying why when there is nothing to read.
    /// </summary>
    public static async Task<(CatalogueSource? Source, string? Problem)> Get(string fileOrUrl, Logger log, CancellationToken cancel)
    {
        if (IsUrl(fileOrUrl))
        {
            using var download = WebDownload.Start(fileOrUrl, CatalogueLoader.DownloadOptions, log);
            using (cancel.Register(download.Cancel))
                await download.Completion.ConfigureAwait(false);
            if (download.Error != null)
                return (null, $"The catalogue could not be downloaded from {fileOrUrl}: {download.Error}");
            return (new CatalogueSource(download.Bytes, fileOrUrl, null), null);
        }
        if (!File.Exists(fileOrUrl) && !Directory.Exists(fileOrUrl))
            return (null, $"There is no file {fileOrUrl}.");
        if (!RegularFile.TryReadAllBytes(fileOrUrl, CatalogueLoader.MaxCatalogueBytes, out var bytes, out var problem))
            return (null, $"The catalogue {fileOrUrl} could not be read: {problem}.");
        return (new CatalogueSource(bytes, null, Path.GetDirectoryName(Path.GetFullPath(fileOrUrl))), null);
    }
}
