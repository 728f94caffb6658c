using QalVindr.catalogue;
using QalVindr.language;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.shell.navigation;

namespace QalVindr.Tests;

/// <summary>
/// Puts the process-wide state of the app back to a fresh start: the bus tables, the singletons and the active
/// scene. Fixtures call it when they build a scene and when they are disposed.
/// </summary>
internal static class TestIsolation
{
    public static void Reset()
    {
        ListenerTables.ClearAll();
        Scene.Active = null;
        Texts.Use(AppLanguage.English);
        Singleton<AppManager>.ResetForNewScene();
        Singleton<FileManager>.ResetForNewScene();
        Singleton<QuestionsDataManager>.ResetForNewScene();
    }
}
