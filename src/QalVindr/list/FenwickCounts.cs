namespace QalVindr.list;

/// <summary>Counts per slot with prefix sums and "n-th counted slot" lookups in O(log n).</summary>
internal sealed class FenwickCounts
{
    private readonly int[] tree;

    public FenwickCounts(int slots) => tree = new int[slots + 1];

    public void Add(int slot, int delta)
    {
        for (int i = slot + 1; i < tree.Length; i += i & -i)
            tree[i] += delta;
    }

    /// <summary>The sum of the counts of slots 0 to <paramref name="slot"/>.</summary>
    public int CountUpTo(int slot)
    {
        int sum = 0;
        for (int i = slot + 1; i > 0; i -= i & -i)
            sum += tree[i];
        return sum;
    }

    /// <summary>The slot holding the <paramref name="nth"/> (from 0) count, counts being 0 or 1.</summary>
    public int FindNth(int nth)
    {
        int position = 0;
        int remaining = nth + 1;
        int step = 1;
        while (step * 2 < tree.Length)
            step *= 2;
        for (; step > 0; step /= 2)
        {
            int next = position + step;
            if (next < tree.Length && tree[next] < remaining)
            {
                position = next;
                remaining -= tree[next];
            }
        }
        return position;
    }
}
