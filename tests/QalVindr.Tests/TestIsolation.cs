using System.Globalization;
using System.Runtime.CompilerServices;
using QalVindr.catalogue;
using QalVindr.Platform.Files;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;

namespace QalVindr.Tests;

/// <summary>
/// Puts the process-wide state of the app back to a fresh start: the bus tables, the singletons, the active
/// scene and the data folder. Fixtures call it when they build a scene and when they are disposed.
/// </summary>
/// <remarks>
/// Between fixtures the data folder is a fresh one inside a folder of this test run, removed when the run ends:
/// code that reads the data folder without a fixture of its own never reaches the user's real folder, nor brings
/// back the folder of a fixture that has just deleted it.
/// </remarks>
internal static class TestIsolation
{
    private static readonly string RunFolder = CreateRunFolder();
    private static int folders;

    public static void Reset()
    {
        ListenerTables.ClearAll();
        Scene.Active = null;
        Singleton<AppManager>.ResetForNewScene();
        Singleton<FileManager>.ResetForNewScene();
        Singleton<QuestionsDataManager>.ResetForNewScene();
        UseFreshDataFolder();
    }

    [ModuleInitializer]
    internal static void StartWithAFreshDataFolder() => UseFreshDataFolder();

    /// <summary>Points the data folder into this run's folder, where nothing has been written yet.</summary>
    private static void UseFreshDataFolder() =>
        DataFolder.Path = Path.Combine(RunFolder, Interlocked.Increment(ref folders).ToString(CultureInfo.InvariantCulture));

    private static string CreateRunFolder()
    {
        var folder = Directory.CreateTempSubdirectory("qalvindr-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return folder;
    }
}
