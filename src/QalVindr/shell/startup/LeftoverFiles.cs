using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.question;

namespace QalVindr.shell.startup;

/// <summary>What interrupted writes leave behind in the data folder, the picture cache and the stored catalogue.</summary>
public static class LeftoverFiles
{
    public static void Remove(string dataFolder, Logger log)
    {
        var removed = AtomicFile.RemoveLeftovers(dataFolder) + AtomicFile.RemoveLeftovers(Path.Combine(dataFolder, QuestionImageComponent.DIRECTORY_HISTORY_IMAGES_FILES))
            + AtomicFile.RemoveLeftovers(Path.Combine(dataFolder, CatalogueCache.FOLDER));
        if (removed > 0)
            log.Info("Leftover temporary files removed: " + removed);
    }
}
