/*
 * Drives a cache that records the keys used during a frame with their byte sizes, and at EndFrame
 * returns the keys it let go, oldest use first. Both a count and a byte bound apply, but keys used
 * in the frame just ending stay even when they exceed them.
 */
using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Tests.Rendering;

public sealed class FrameLruTests
{
    [Fact]
    public void A_resize_storm_keeps_the_count_bounded_and_frees_the_oldest_sizes()
    {
        var lru = new FrameLru<int>(maxCount: 8, maxBytes: long.MaxValue);
        var freed = new List<int>();

        // 300 window sizes, each drawing with its own text size.
        for (int size = 0; size < 300; size++)
        {
            lru.Use(size, 1000);
            freed.AddRange(lru.EndFrame());
            Assert.True(lru.Count <= 8, $"{lru.Count} held after size {size}");
        }

        // The last eight sizes, 292 to 299, are still held.
        Assert.Equal(Enumerable.Range(0, 292), freed);
        Assert.Equal(8 * 1000, lru.Bytes);
    }

    [Fact]
    public void What_the_last_frame_drew_with_is_kept_even_past_the_bounds()
    {
        var lru = new FrameLru<string>(maxCount: 2, maxBytes: 100);
        foreach (var key in new[] { "a", "b", "c", "d" })
            lru.Use(key, 60);

        Assert.Empty(lru.EndFrame());
        Assert.Equal(4, lru.Count);

        // With only "d" used this frame, the other three lose their protection.
        lru.Use("d", 60);
        Assert.Equal(["a", "b", "c"], lru.EndFrame());
        Assert.Equal((1, 60L), (lru.Count, lru.Bytes));
    }

    [Fact]
    public void The_byte_bound_frees_the_least_recently_used_first()
    {
        var lru = new FrameLru<string>(maxCount: 100, maxBytes: 100);
        lru.Use("old", 50);
        lru.Use("mid", 50);
        lru.EndFrame();
        // Using "old" again leaves "mid" as the oldest. Adding "new" makes 150 bytes, and freeing
        // "mid" brings that down to the permitted 100.
        lru.Use("old", 50);
        lru.EndFrame();
        lru.Use("new", 50);

        Assert.Equal(["mid"], lru.EndFrame());
    }
}
