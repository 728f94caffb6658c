
namespace QalVindr.shell.kit;

/// <summary>A short message for the notice strip, over whichever screen is shown.</summary>
/// <param name="Key">Who the notice belongs to; a later notice with the same key replaces it, and hiding takes the key.</param>
/// <param name="Text">One or two plain sentences for the user.</param>
/// <param name="Seconds">How long the notice stays up by itself; null keeps it until its owner hides it.</param>
public sealed record Notice(string Key, string Text, float? Seconds = null);
