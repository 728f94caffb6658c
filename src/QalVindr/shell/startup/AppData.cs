
namespace QalVindr.shell.startup;

/// <summary>The settings record, stored as config.json in the data folder.</summary>
// Keeps the design's names for its members (lower-camel, odd spellings as given); exempt from .NET naming in .editorconfig.
public sealed class AppData
{
    /// <summary>True once the tutorial window has been shown.</summary>
    public bool sawTutorial;
}
