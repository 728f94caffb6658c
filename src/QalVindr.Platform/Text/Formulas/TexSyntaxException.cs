namespace QalVindr.Platform.Text.Formulas;

/// <summary>A fault in a formula's source, at an offset; <see cref="TexParser"/> turns it into a <see cref="TexParse"/>.</summary>
internal sealed class TexSyntaxException(int offset, string message) : Exception(message)
{
    public int Offset { get; } = offset;
}
