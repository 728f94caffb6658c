using System.Runtime;

namespace QalVindr.catalogue;

/// <summary>
/// Holds garbage collections off while a large catalogue is read. Every record read stays alive, so a collection
/// in the middle of the read finds nothing to free and only copies the records read so far into an older
/// generation: for a publisher's catalogue that copying costs about as much as the read itself.
/// </summary>
/// <remarks>
/// One read at a time holds collections off; a read that starts meanwhile, or that allocates more than foreseen,
/// simply runs with collections as usual. Holding off starts with one full collection, which pays only for a
/// document of several megabytes: below that it costs more than the copying it saves.
/// </remarks>
internal static class CatalogueReadPause
{
    /// <summary>Documents smaller than this are read with collections as usual.</summary>
    internal const int SmallestPausedBytes = 8 << 20;

    // A read allocates a little under twice the document's size (records and texts); the rest is room for
    // what other threads allocate meanwhile.
    private const long AllocatedPerDocumentByte = 3;
    private const long LargestPause = 512L << 20;

    private static int holding;

    /// <summary>Starts holding collections off for a read of <paramref name="documentBytes"/>; true when it did, and <see cref="End"/> must follow.</summary>
    public static bool Begin(int documentBytes)
    {
        if (documentBytes < SmallestPausedBytes || Interlocked.CompareExchange(ref holding, 1, 0) != 0)
            return false;
        try
        {
            if (GC.TryStartNoGCRegion(Math.Min(documentBytes * AllocatedPerDocumentByte, LargestPause)))
                return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Collections are already held off elsewhere, or the runtime cannot set that much aside.
        }
        Volatile.Write(ref holding, 0);
        return false;
    }

    public static void End()
    {
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The read allocated more than was set aside, so a collection already ran and ended the pause.
        }
        finally
        {
            Volatile.Write(ref holding, 0);
        }
    }
}
