namespace QalVindr.Platform.Text.Formulas;

/// <summary>A formula of a text that cannot be typeset: where it goes wrong in the text, and why.</summary>
/// <param name="Offset">Index in the text (from 0) of the fault.</param>
/// <param name="Message">The fault in plain words.</param>
public readonly record struct FormulaProblem(int Offset, string Message);
