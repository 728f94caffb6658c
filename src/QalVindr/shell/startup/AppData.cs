
namespace QalVindr.shell.startup;

/// <summary>The settings record, stored as config.json in the data folder.</summary>
public sealed class AppData
{
    /// <summary>True once the tutorial window has been shown.</summary>
    public bool sawTutorial;
}
