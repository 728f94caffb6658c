namespace QalVindr.Platform.Text.Formulas;

/// <summary>What <see cref="TexParser.Parse"/> made of a formula's source.</summary>
/// <param name="Root">The formula's top row; null when the source is faulty.</param>
/// <param name="Error">Why the source cannot be typeset, in plain words; null when it can.</param>
/// <param name="ErrorOffset">Where in the source the fault lies (from 0).</param>
public sealed record TexParse(TexNode? Root, string? Error, int ErrorOffset)
{
    public bool Ok => Root != null;
}
