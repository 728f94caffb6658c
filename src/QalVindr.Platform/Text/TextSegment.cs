using QalVindr.Platform.Rendering;

namespace QalVindr.Platform.Text;

/// <summary>A piece of one run on one line: drawn as one text command.</summary>
/// <param name="Run">Index of the run in <see cref="TextLayout.Runs"/>, for its colour.</param>
/// <param name="Start">Index of the first character in the source text.</param>
/// <param name="Length">Number of characters of the source text.</param>
/// <param name="X">Offset of the segment's start from the line's start.</param>
/// <param name="Style">The face to draw with (the element's style combined with the run's).</param>
/// <param name="Size">The font size to draw with.</param>
/// <param name="Width">Advance width of the segment.</param>
/// <param name="Formula">Index of the typeset formula in <see cref="TextLayout.Formulas"/> the segment draws, or -1 for text.</param>
public readonly record struct TextSegment(int Run, int Start, int Length, float X, FontStyle Style, float Size, float Width, int Formula = -1)
{
    public bool IsFormula => Formula >= 0;
}
