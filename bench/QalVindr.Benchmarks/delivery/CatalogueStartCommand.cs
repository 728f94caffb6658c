using System.Diagnostics;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.SceneGraph;
using QalVindr.shell;
using QalVindr.shell.bus;
using QalVindr.shell.loading;

namespace QalVindr.Benchmarks.delivery;

/// <summary>
/// One start of the app's catalogue path, headless: the data manager of a fresh scene reads the user's records,
/// downloads (or revalidates) the catalogue with the app's own code and reads it, as the loading screen waits.
/// Used by bench/catalogue-delivery.sh, which runs a thousand of these against nginx.
/// </summary>
/// <remarks>
/// Prints one line, "complete MILLISECONDS" or "error TEXT", and ends with 0 or 1.
/// </remarks>
public static class CatalogueStartCommand
{
    public const string Name = "catalogue-start";

    public static int Run(string[] args)
    {
        if (args is not [var url, var dataDir])
        {
            Console.Error.WriteLine("usage: " + Name + " URL DATA_DIR");
            return 2;
        }
        var log = new RecordingLogSink();
        var scene = MainScene.CreateScene(new HostServices { DataFolder = new DataFolder(dataDir), Log = new Logger(log) });
        Scene.Active = scene;
        string? outcome = null;
        Messenger.AddListener(LoadingScreen.EVENT_LOAD_FILE_COMPLETE, () => outcome = "complete");
        Messenger<string>.AddListener(LoadingScreen.EVENT_LOAD_FILE_ERROR, error => outcome = "error " + error);
        var clock = Stopwatch.StartNew();
        QuestionsDataManager.Instance!.loadJSON(url);
        while (outcome == null && clock.Elapsed < TimeSpan.FromMinutes(3))
        {
            scene.Step(0.02f);
            Thread.Sleep(2);
        }
        if (outcome == "complete" && QuestionsDataManager.Instance!.getCategories() is { categories.Length: > 0 })
        {
            Console.WriteLine("complete " + clock.ElapsedMilliseconds);
            return 0;
        }
        Console.WriteLine(outcome ?? "error no outcome within three minutes");
        foreach (var (level, message) in log.Lines)
            Console.Error.WriteLine(level + " " + message);
        return 1;
    }
}
