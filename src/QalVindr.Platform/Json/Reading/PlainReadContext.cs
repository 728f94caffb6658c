using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>
/// State of one read: where in the document the reader stands, the values that had to be repaired, and the
/// record types being filled, outermost first, that can contain themselves.
/// </summary>
/// <remarks>
/// The place is kept as a stack of steps that costs one array write per field or item; it is turned into a
/// path text only when a value has to be repaired. Only self-containing record types are tracked as open: an
/// empty value of a type that cannot reach itself never meets an open one, so the common case pays nothing. A
/// stack, not a set, so that finishing an inner record of a type does not close the outer one.
/// </remarks>
internal sealed class PlainReadContext
{
    private readonly record struct Step(string? Name, int Index);

    private List<Type>? open;
    private Step[] steps = new Step[16];
    private int depth;
    private List<string>? repairs;

    /// <summary>Texts up to this many UTF-8 bytes are shared: one string for every occurrence in the document.</summary>
    internal const int SharedTextBytes = 96;

    // Kinds, names, addresses and the like repeat all over a large document; each is kept once. The table is
    // keyed on the texts' UTF-8 bytes, so a text seen before costs a hash and a compare, not a decode; it has a
    // fixed number of slots, a newer text taking an older one's slot, so that the many texts that never repeat
    // neither grow it nor slow it down.
    private readonly int sharedSlots;
    private string?[]? sharedTexts;
    private int[]? sharedHashes;

    /// <param name="documentBytes">The document's size, which sets how many texts are kept for sharing.</param>
    public PlainReadContext(int documentBytes = 0)
    {
        sharedSlots = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)Math.Max(documentBytes, 1) / 128), 64, 16384);
    }

    /// <summary>The string value the reader stands on; a short one is the same string as an equal one read before.</summary>
    public string Text(ref Utf8JsonReader reader)
    {
        if (reader.HasValueSequence || reader.ValueSpan.Length > SharedTextBytes)
            return reader.GetString()!;
        Span<byte> unescaped = stackalloc byte[SharedTextBytes];
        ReadOnlySpan<byte> utf8 = reader.ValueIsEscaped ? unescaped[..reader.CopyString(unescaped)] : reader.ValueSpan;
        if (utf8.IsEmpty)
            return "";

        var texts = sharedTexts ??= new string?[sharedSlots];
        var hashes = sharedHashes ??= new int[sharedSlots];
        var key = Hash(utf8);
        var slot = key & (sharedSlots - 1);
        if (texts[slot] is { } shared && hashes[slot] == key && SameText(utf8, shared))
            return shared;
        // The document was checked to be UTF-8 before reading, and an unescaped text is checked by CopyString.
        var made = Encoding.UTF8.GetString(utf8);
        texts[slot] = made;
        hashes[slot] = key;
        return made;
    }

    // The length and the first and last eight bytes tell nearly all short texts apart; the compare does the rest.
    private static int Hash(ReadOnlySpan<byte> utf8)
    {
        ulong head, tail;
        if (utf8.Length >= 8)
        {
            head = BinaryPrimitives.ReadUInt64LittleEndian(utf8);
            tail = BinaryPrimitives.ReadUInt64LittleEndian(utf8[^8..]);
        }
        else
        {
            head = 0;
            foreach (var b in utf8)
                head = (head << 8) | b;
            tail = 0;
        }
        var mixed = (head * 0x9E3779B97F4A7C15UL) ^ BitOperations.RotateLeft(tail * 0xC2B2AE3D27D4EB4FUL, 29) ^ (ulong)utf8.Length;
        return (int)(mixed ^ (mixed >> 32));
    }

    private static bool SameText(ReadOnlySpan<byte> utf8, string text)
    {
        if (Ascii.Equals(utf8, text))
            return true;
        if (Ascii.IsValid(utf8) || text.Length > utf8.Length)
            return false;
        Span<char> chars = stackalloc char[SharedTextBytes];
        var length = Encoding.UTF8.GetChars(utf8, chars);
        return chars[..length].SequenceEqual(text);
    }

    /// <summary>The read spread over workers that this one is part of; null when lists are read where they stand.</summary>
    public PlainFanOut? FanOut { get; init; }

    /// <summary>Where, in the whole document, the bytes the reader reads start.</summary>
    public int Offset { get; set; }

    /// <summary>One line per value that was not read as written, each naming its path.</summary>
    public IReadOnlyList<string> Repairs => repairs ?? (IReadOnlyList<string>)[];

    public bool IsOpen(Type type) => open != null && open.Contains(type);

    public void Open(Type type) => (open ??= []).Add(type);

    public void Close() => open!.RemoveAt(open.Count - 1);

    /// <summary>Steps into the field <paramref name="name"/>; every <see cref="Enter(string)"/> is followed by one <see cref="Leave"/>.</summary>
    public void Enter(string name) => Push(new Step(name, 0));

    /// <summary>Steps into the item at <paramref name="index"/> of a list.</summary>
    public void Enter(int index) => Push(new Step(null, index));

    public void Leave() => depth--;

    /// <summary>
    /// How deep records and lists may nest in the values that are read. Unknown values are skipped by the reader
    /// without a limit, so only a record type that contains itself can reach this.
    /// </summary>
    public const int MaxDepth = 256;

    private void Push(Step step)
    {
        if (depth == MaxDepth)
            throw new PlainJsonException($"{Path()} is nested deeper than {MaxDepth} levels.");
        if (depth == steps.Length)
            Array.Resize(ref steps, depth * 2);
        steps[depth++] = step;
    }

    /// <summary>
    /// The value the reader stands on is of the wrong kind: the caller gives its field the empty value. The
    /// reader is moved to the value's last token. At the document's root nothing can be kept, so the read fails.
    /// </summary>
    public void WrongKind(ref Utf8JsonReader reader, string expected)
    {
        var found = Describe(reader.TokenType, ref reader);
        if (depth == 0)
            throw new PlainJsonException($"The document should be {expected}, but the JSON holds {found}.");
        reader.Skip();
        Repaired($"{Path()} should be {expected}, but the JSON holds {found}; it reads as empty.");
    }

    /// <summary>The key just entered was already read in this object: the later value replaces the earlier one.</summary>
    public void Repeated() => Repaired($"{Path()} {PlainJson.RepeatedKeyRepair}");

    /// <summary>Notes a value that was read in another form than written (a number taken as its text).</summary>
    public void Converted(string what) => Repaired($"{Path()} {what}.");

    private void Repaired(string line) => (repairs ??= []).Add(line);

    /// <summary>The place of the current value: "categories[0].disciplines[2].questions[5].page".</summary>
    public string Path()
    {
        var path = new StringBuilder();
        for (int i = 0; i < depth; i++)
        {
            if (steps[i].Name is { } name)
            {
                if (path.Length > 0)
                    path.Append('.');
                path.Append(name);
            }
            else
                path.Append('[').Append(steps[i].Index.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        return path.ToString();
    }

    private static string Describe(JsonTokenType token, ref Utf8JsonReader reader) => token switch
    {
        JsonTokenType.String => "a text",
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        _ => "null",
    };
}
