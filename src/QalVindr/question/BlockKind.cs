using QalVindr.catalogue;

namespace QalVindr.question;

/// <summary>
/// One kind of block a solution page holds, by its catalogue type name: how the question screen makes it, what
/// the catalogue check asks of its entry, and which of its texts the search reads.
/// </summary>
public sealed class BlockKind
{
    /// <summary>The entry's <see cref="ComponentData.type"/>, matched exactly and case-sensitively.</summary>
    public required string Type { get; init; }

    /// <summary>Makes, fills and draws the block of an entry on a page; null when the screen has no template for it.</summary>
    public required Func<QuestionScreenBehaviour, ComponentData, QuestionComponent?> Create { get; init; }

    /// <summary>Checks the entry's own fields; the path names the entry in the document, as "$.categories[0]…components[3]".</summary>
    public Action<ComponentData, string, IBlockCheck> Check { get; init; } = static (_, _, _) => { };

    /// <summary>Writes the entry's searchable text; a kind without one leaves it empty.</summary>
    public Action<ComponentData, SearchText> Search { get; init; } = static (_, _) => { };
}
