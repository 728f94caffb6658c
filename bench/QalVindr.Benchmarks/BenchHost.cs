using QalVindr.Platform.Device;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.question;
using QalVindr.shell.kit;

namespace QalVindr.Benchmarks;

/// <summary>
/// A headless host on the app's canvas for one benchmark: a data folder of its own, a log that writes nowhere (the
/// console would dominate the figures) and a canvas to build windows on. Disposing it ends the scene and removes
/// the folder.
/// </summary>
internal sealed class BenchHost : IDisposable
{
    /// <param name="name">A word for the data folder's name ("list", "scroll").</param>
    public BenchHost(string name)
    {
        DataDir = Directory.CreateTempSubdirectory($"qalvindr-bench-{name}-").FullName;
        Host = new HeadlessHost(AppCanvas.Size, new HostServices { Log = new Logger(new TeeLogSink()), DataFolder = new DataFolder(DataDir) });
        Scene.Active = Host.Scene;
        Canvas = Host.Scene.CreateObject("Canvas");
        Canvas.Rect.Stretch();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public UIObject Canvas { get; }

    public string DataDir { get; }

    /// <summary>The folder of downloaded pictures in the data folder (not made here).</summary>
    public string PictureCache => Path.Combine(DataDir, QuestionImageComponent.DIRECTORY_HISTORY_IMAGES_FILES);

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
            root.Destroy();
        Host.Dispose();
        Scene.Active = null;
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // A picture still being written by a worker; the temporary folder is left to the system.
        }
    }
}
