namespace QalVindr.Platform.Rendering;

/// <summary>
/// Keeps track of resources a renderer makes on demand (font atlases, say) and says which to let go: the least
/// recently used, while there are more than a count or take more than a number of bytes. A resource used in the
/// frame just drawn is never let go, so one frame that needs more than the bounds draws without reloading.
/// </summary>
/// <remarks>
/// Call <see cref="Use"/> whenever a resource is drawn with and <see cref="EndFrame"/> between frames, when no
/// draw is pending; not thread-safe.
/// </remarks>
public sealed class FrameLru<TKey>(int maxCount, long maxBytes) where TKey : notnull
{
    private readonly Dictionary<TKey, (long Bytes, long Frame, long Order)> entries = [];
    private long frame;
    private long order;

    /// <summary>How many resources are held.</summary>
    public int Count => entries.Count;

    /// <summary>The bytes all held resources take, as given to <see cref="Use"/>.</summary>
    public long Bytes { get; private set; }

    /// <summary>Notes that <paramref name="key"/> (taking <paramref name="bytes"/>) is used in this frame.</summary>
    public void Use(TKey key, long bytes)
    {
        if (entries.TryGetValue(key, out var held))
            Bytes -= held.Bytes;
        entries[key] = (bytes, frame, ++order);
        Bytes += bytes;
    }

    /// <summary>
    /// Ends a frame: answers the resources to let go (oldest first), which are forgotten here; the caller frees them.
    /// </summary>
    public List<TKey> EndFrame()
    {
        var free = new List<TKey>();
        if (entries.Count > maxCount || Bytes > maxBytes)
        {
            foreach (var (key, entry) in entries.Where(e => e.Value.Frame < frame).OrderBy(e => e.Value.Order).ToList())
            {
                if (entries.Count <= maxCount && Bytes <= maxBytes)
                    break;
                entries.Remove(key);
                Bytes -= entry.Bytes;
                free.Add(key);
            }
        }
        frame++;
        return free;
    }
}
