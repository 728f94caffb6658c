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
    /// Sorts <paramref name="items"/> in place by an exchange sort that also swaps neighbours with equal keys, so
    /// the order of equal keys follows from this exact procedure (and can differ from one sort to the next).
    /// </summary>
    public static List<T> ExchangeSort<T>(List<T> items, Func<T, string?> key)
    {
        int n = items.Count;
        for (int p = 0; p < n; p++)
        {
            for (int j = 1; j < n - p; j++)
            {
                var left = items[j - 1];
                var right = items[j];
                if (Compare(key(left), key(right)) >= 0)
                {
                    items[j - 1] = right;
                    items[j] = left;
                }
            }
        }
        return items;
    }
}
