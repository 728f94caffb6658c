namespace QalVindr.catalogue;

/// <summary>
/// Where a block kind writes its searchable text: parts added one after the other make one piece, and
/// <see cref="EndPiece"/> starts another. The search either matches each piece as it ends or collects the pieces.
/// </summary>
/// <remarks>
/// A piece of several parts is joined in one reused buffer rather than a new string, so matching a keystroke
/// allocates next to nothing; a piece of one part is matched as it is. Main thread only.
/// </remarks>
public sealed class SearchText
{
    private TextMatcher? matcher;
    private readonly List<string>? pieces;
    private char[] buffer = new char[1024];
    private int length;
    private int parts;
    private string? single;

    private SearchText(TextMatcher? matcher, List<string>? pieces)
    {
        this.matcher = matcher;
        this.pieces = pieces;
    }

    /// <summary>Matches each piece as it ends, against the matcher <see cref="Restart"/> is given.</summary>
    internal static SearchText Matching() => new(null, null);

    /// <summary>Starts a search for <paramref name="with"/>, forgetting any earlier one.</summary>
    internal void Restart(TextMatcher with)
    {
        matcher = with;
        Found = false;
        length = 0;
        parts = 0;
        single = null;
    }

    /// <summary>Collects each piece into <paramref name="pieces"/> as it ends.</summary>
    internal static SearchText Collecting(List<string> pieces) => new(null, pieces);

    /// <summary>True once a piece matched; no further piece is looked at.</summary>
    public bool Found { get; private set; }

    /// <summary>Adds <paramref name="part"/> to the piece being written; nothing for an empty one.</summary>
    public void Add(string? part)
    {
        if (string.IsNullOrEmpty(part))
            return;
        if (parts == 0)
            single = part;
        else
        {
            if (parts == 1)
                Append(single!);
            Append(part);
        }
        parts++;
    }

    /// <summary>Ends the piece being written; answers whether the search wants the next one.</summary>
    public bool EndPiece()
    {
        if (Found)
            return false;
        var piece = parts switch
        {
            0 => ReadOnlySpan<char>.Empty,
            1 => single.AsSpan(),
            _ => buffer.AsSpan(0, length),
        };
        if (matcher != null)
            Found = matcher.IsMatch(piece);
        else
            pieces!.Add(parts == 1 ? single! : piece.ToString());
        length = 0;
        parts = 0;
        single = null;
        return !Found;
    }

    private void Append(string part)
    {
        if (length + part.Length > buffer.Length)
            Array.Resize(ref buffer, Math.Max(length + part.Length, buffer.Length * 2));
        part.CopyTo(buffer.AsSpan(length));
        length += part.Length;
    }
}
