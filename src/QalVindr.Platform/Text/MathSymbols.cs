namespace QalVindr.Platform.Text;

/// <summary>
/// The characters that mathematical typesetting treats as relations and binary operators, for line breaking in
/// running text: a line never starts with one, and a break after a relation is preferred to one after an operator.
/// </summary>
public static class MathSymbols
{
    private const string Relations = "=<>≤≥≠≈→←↔⇒⇐⇔∈∉≡∼≃≅∝⊂⊃⊆⊇≪≫⟶⟹";
    private const string Operators = "+−-±∓×÷·⋅∙∗*/∪∩∘";

    public static bool IsRelation(char c) => Relations.Contains(c);

    public static bool IsOperator(char c) => Operators.Contains(c);

    /// <summary>A relation or a binary operator: a character no line may start with.</summary>
    public static bool IsRelationOrOperator(char c) => IsRelation(c) || IsOperator(c);

    public static bool IsOpening(char c) => c is '(' or '[' or '{';

    /// <summary>The opening bracket a closing one matches, or '\0' for any other character.</summary>
    public static char OpeningOf(char c) => c switch
    {
        ')' => '(',
        ']' => '[',
        '}' => '{',
        _ => '\0',
    };
}
