namespace QalVindr.Platform;

/// <summary>Why reflection over the app's own types is safe in a trimmed build.</summary>
internal static class TrimmedBuild
{
    /// <summary>
    /// The published build roots the app's assemblies whole (TrimmerRootAssembly in the app's project), so every
    /// field, constructor and method of a component or record type is still there when it is looked up by
    /// reflection; the framework types met this way (strings, lists, arrays) keep the members used here.
    /// </summary>
    public const string OwnTypesKeptWhole =
        "The app's assemblies are rooted whole in trimmed builds, so the members of its component and record types are kept.";
}
