namespace QalVindr.Platform.Files;

/// <summary>
/// Orders names as people count: runs of digits compare by their value, so "code_2" comes before "code_10".
/// Everything else compares ordinally; names that are equal by value ("a_02", "a_2") fall back to ordinal order,
/// so the order is total and the same on every machine.
/// </summary>
public sealed class NaturalNameComparer : IComparer<string?>
{
    public static NaturalNameComparer Instance { get; } = new();

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                int byValue = CompareNumbers(x, ref i, y, ref j);
                if (byValue != 0)
                    return byValue;
                continue;
            }
            if (x[i] != y[j])
                return x[i].CompareTo(y[j]);
            i++;
            j++;
        }
        int byLength = (x.Length - i).CompareTo(y.Length - j);
        return byLength != 0 ? byLength : string.CompareOrdinal(x, y);
    }

    // Compares the digit runs starting at i and j by value, without parsing (a run may be longer than any
    // integer type holds), and moves both indexes past their runs.
    private static int CompareNumbers(string x, ref int i, string y, ref int j)
    {
        while (i < x.Length - 1 && x[i] == '0' && char.IsAsciiDigit(x[i + 1]))
            i++;
        while (j < y.Length - 1 && y[j] == '0' && char.IsAsciiDigit(y[j + 1]))
            j++;
        int xEnd = i, yEnd = j;
        while (xEnd < x.Length && char.IsAsciiDigit(x[xEnd]))
            xEnd++;
        while (yEnd < y.Length && char.IsAsciiDigit(y[yEnd]))
            yEnd++;
        int result = (xEnd - i).CompareTo(yEnd - j);
        if (result == 0)
            result = string.CompareOrdinal(x, i, y, j, xEnd - i);
        i = xEnd;
        j = yEnd;
        return result;
    }
}
