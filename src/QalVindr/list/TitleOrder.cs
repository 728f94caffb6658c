namespace QalVindr.list;

/// <summary>
/// The order of headings and titles in the question list: code unit by code unit, each upper-cased by the
/// invariant simple mapping; a prefix sorts first; an absent text sorts before any text.
/// </summary>
/// <remarks>
/// Deliberately not culture-aware and not natural-number aware: "Unit 10" sorts before "Unit 2", and an
/// accented capital sorts after Z.
/// </remarks>
public static class TitleOrder
{
    public static int Compare(string? left, string? right)
    {
        if (left == null)
            return right == null ? 0 : -1;
        if (right == null)
            return 1;
        int n = Math.Min(left.Length, right.Length);
        for (int i = 0; i < n; i++)
        {
            char a = left[i];
            char b = right[i];
            if (a == b)
                continue;
            int d = char.ToUpperInvariant(a) - char.ToUpperInvariant(b);
            if (d != 0)
                return d;
        }
        return left.Length - right.Length;
    }

    /// <summary>
    /// Sorts <paramref name="items"/> in place into the order that an exchange sort gives when it also swaps
    /// neighbours with equal keys (n passes; pass p compares positions j − 1 and j for j from 1 to n − p − 1
    /// and exchanges them when the left key is greater than or equal to the right one).
    /// </summary>
    /// <remarks>
    /// Computed in O(n log n) instead of by running the passes; <see cref="ExchangeSortPermutation"/> tells how.
    /// </remarks>
    public static List<T> ExchangeSort<T>(List<T> items, Func<T, string?> key)
    {
        int n = items.Count;
        if (n < 2)
            return items;
        var keys = new string?[n];
        for (int i = 0; i < n; i++)
            keys[i] = key(items[i]);
        var order = ExchangeSortPermutation(keys);
        var source = items.ToArray();
        for (int i = 0; i < n; i++)
            items[i] = source[order[i]];
        return items;
    }

    /// <summary>
    /// The original index of the element that the exchange sort leaves at each position.
    /// </summary>
    /// <remarks>
    /// Elements with different keys end in key order, so only the order inside each run of equal keys K needs
    /// working out. Elements smaller than K never change that order, and elements greater than K act only as
    /// barriers. In every pass the first K, when nothing before it is greater, is carried past the K's up to the
    /// first greater element (the leading K's rotate by one), and every K behind a greater element moves one
    /// place left past one of them. So a K with g greater elements before it joins the back of the leading
    /// K's after g passes; once all m greater elements are settled (after m passes), each further pass settles
    /// the front K at the back, which reverses the leading K's. The rotations are counted, the joining places
    /// recorded, and the final places found by replaying the insertions backwards over a tree of free slots.
    /// </remarks>
    public static int[] ExchangeSortPermutation(IReadOnlyList<string?> keys)
    {
        int n = keys.Count;
        var sorted = new int[n];
        for (int i = 0; i < n; i++)
            sorted[i] = i;
        Array.Sort(
            sorted,
            (a, b) =>
            {
                int d = Compare(keys[a], keys[b]);
                return d != 0 ? d : a.CompareTo(b);
            }
        );

        var rank = new int[n];
        int ranks = 0;
        for (int s = 0; s < n; s++)
        {
            if (s > 0 && Compare(keys[sorted[s - 1]], keys[sorted[s]]) != 0)
                ranks++;
            rank[sorted[s]] = ranks;
        }
        ranks++;

        // greaterBefore[i]: how many elements before i have a greater key.
        var greaterBefore = new int[n];
        var seen = new FenwickCounts(ranks);
        for (int i = 0; i < n; i++)
        {
            greaterBefore[i] = i - seen.CountUpTo(rank[i]);
            seen.Add(rank[i], 1);
        }

        var result = new int[n];
        var insertAt = new int[n];
        int start = 0;
        while (start < n)
        {
            int end = start + 1;
            while (end < n && rank[sorted[end]] == rank[sorted[start]])
                end++;
            OrderEqualRun(sorted, start, end, n - end, greaterBefore, insertAt, result);
            start = end;
        }
        return result;
    }

    // sorted[start..end) holds one run of equal keys in original order; greater elements number greaterCount.
    private static void OrderEqualRun(
        int[] sorted,
        int start,
        int end,
        int greaterCount,
        int[] greaterBefore,
        int[] insertAt,
        int[] result
    )
    {
        int count = end - start;
        if (count == 1)
        {
            result[start] = sorted[start];
            return;
        }
        // The leading K's as a ring laid out in a list whose index `front` is the front of the queue.
        int size = 0;
        int front = 0;
        int passes = 0;
        for (int s = start; s < end; s++)
        {
            int joinsAfter = greaterBefore[sorted[s]];
            if (joinsAfter > passes)
            {
                if (size > 0)
                    front = (int)((front + (long)(joinsAfter - passes)) % size);
                passes = joinsAfter;
            }
            // Joining the back of the queue is inserting just before the front.
            insertAt[s - start] = front;
            size++;
            front++;
        }
        front = (int)((front + (long)(greaterCount - passes)) % size);

        // Replay the insertions backwards: the last one inserted sits at its insertion index among free slots.
        var free = new FenwickCounts(count);
        for (int i = 0; i < count; i++)
            free.Add(i, 1);
        var ring = new int[count];
        for (int k = count - 1; k >= 0; k--)
        {
            int slot = free.FindNth(insertAt[k]);
            ring[slot] = sorted[start + k];
            free.Add(slot, -1);
        }

        // The settled order is the queue from its front, reversed.
        for (int k = 0; k < count; k++)
            result[end - 1 - k] = ring[(front + k) % count];
    }
}
