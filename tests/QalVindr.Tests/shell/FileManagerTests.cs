/*
 * Exercises FileManager against a loopback HTTP server and a temporary folder, covering downloads,
 * stored files, published text and the small read and write helpers. The constructor subscribes to
 * the four download events and writes each one into a shared list as a short string. RunDownload
 * then drives the download routine by stepping the scene until it ends, and returns that list
 * without the progress entries. Tests register a route first, run the download next, and finally
 * compare the events, the folder and the log.
 */
using System.Text;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.shell.startup;

namespace QalVindr.Tests.shell;

public sealed class FileManagerTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly string folder = Directory.CreateTempSubdirectory("qalvindr-files-").FullName;
    private readonly LoopbackHttpServer server = new();
    private readonly List<string> events = [];
    /// <summary>
    /// These delegates are kept in fields so that Dispose can hand RemoveListener the very
    /// instances that were added; a lambda written again there would be a different delegate.
    /// </summary>
    private readonly Callback onError;
    private readonly Callback<string> onData;
    private readonly Callback<string> onStored;
    private readonly Callback<float> onProgress;
    private readonly FileManager fileManager;

    public FileManagerTests()
    {
        fileManager = app.Scene.CreateObject("Files").AddComponent<FileManager>();
        onError = () => events.Add("error");
        onData = text => events.Add("data:" + text);
        onStored = path => events.Add("stored:" + path);
        onProgress = _ => events.Add("progress");
        Messenger.AddListener(FileManager.EVENT_DOWNLOAD_ERROR, onError);
        Messenger<string>.AddListener(FileManager.EVENT_DOWNLOAD_COMPLETE_DATA, onData);
        Messenger<string>.AddListener(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH, onStored);
        Messenger<float>.AddListener(FileManager.EVENT_DOWNLOAD_PROGRESS, onProgress);
    }

    /// <summary>
    /// Messenger is reached through static calls, so listeners must be removed here or they would
    /// outlive this test. The folder goes last, once the server and the app that used it have been
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        Messenger.RemoveListener(FileManager.EVENT_DOWNLOAD_ERROR, onError);
        Messenger<string>.RemoveListener(FileManager.EVENT_DOWNLOAD_COMPLETE_DATA, onData);
        Messenger<string>.RemoveListener(FileManager.EVENT_DOWNLOAD_COMPLETE_LOCAL_FILE_PATH, onStored);
        Messenger<float>.RemoveListener(FileManager.EVENT_DOWNLOAD_PROGRESS, onProgress);
        server.Dispose();
        app.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>The final events of the downloads, once the routine has ended (progress events left out).</summary>
    private List<string> RunDownload(string url, string pathToWrite)
    {
        var routine = fileManager.StartRoutine(fileManager.StartDownload(url, pathToWrite));
        // The deadline is measured in real time because the server answers over a real socket; a
        // routine that hangs fails the assertion below after 20 seconds instead of blocking the
        // run.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!routine.IsDone && DateTime.UtcNow < deadline)
        {
            // Two clocks have to move: the sleep gives the network real time, and the step
            // advances the scene by one poll interval so that the routine looks at the download
            // again.
            Thread.Sleep(5);
            app.Scene.Step(FileManager.DownloadPollSeconds);
        }
        Assert.True(routine.IsDone, "the download routine did not end");
        // Progress entries are dropped because their number depends on timing. The result covers
        // everything recorded since construction, so it describes one download only when a test
        // runs just one.
        return events.Where(e => e != "progress").ToList();
    }

    [Fact]
    public void Downloads_name_the_app_and_its_built_version_to_the_server()
    {
        server.Route("/pictures/a.png", "image/png", [1, 2, 3]);

        RunDownload(server.Url("/pictures/a.png"), folder);

        var version = typeof(FileManager).Assembly.GetName().Version!.ToString(3);
        Assert.Equal(["QalVindr/" + version], server.UserAgents);
        Assert.Equal("0.1.0", version);
    }

    [Fact]
    public void A_picture_is_stored_under_its_name_in_a_folder_created_for_it()
    {
        var picture = new byte[70_000];
        // The fixed seed yields the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(picture);
        server.Route("/pictures/a.png", "image/png", picture);
        var target = Path.Combine(folder, "imagesMarkers", "nested");

        var final = RunDownload(server.Url("/pictures/a.png"), target);

        // The path is joined with a plain slash because the event's text is compared character by
        // character; Path.Combine would use a backslash on Windows.
        var stored = target + "/a.png";
        Assert.Equal(["stored:" + stored], final);
        Assert.Equal(picture, File.ReadAllBytes(stored));
        // Listing the whole folder also shows that no temporary or partial file stays beside the
        // picture.
        Assert.Equal(["a.png"], Directory.GetFiles(target).Select(Path.GetFileName));
    }

    [Fact]
    public void Text_content_is_published_without_its_byte_order_mark_and_nothing_is_written()
    {
        // GetBytes encodes the leading U+FEFF like any other character, as EF BB BF, so the body
        // really starts with a byte order mark.
        var body = "\uFEFF{\"title\":\"Équation\"}";
        server.Route("/questions-v1.json", "application/json", Encoding.UTF8.GetBytes(body));

        // An empty target path asks for the content as text, which arrives through the data event
        // rather than the stored one.
        var final = RunDownload(server.Url("/questions-v1.json"), "");

        Assert.Equal(["data:{\"title\":\"Équation\"}"], final);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    public static TheoryData<string> FailingAddresses => new()
    {
        "missing page",
        "refused port",
        "redirect loop",
    };

    [Theory]
    [MemberData(nameof(FailingAddresses))]
    public void A_failed_download_publishes_one_error_and_leaves_no_file(string failure)
    {
        // The route points back to itself, so following it never reaches a body.
        server.RouteRedirect("/pictures/loop.png", "/pictures/loop.png");
        var url = failure switch
        {
            "missing page" => server.Url("/pictures/missing.png"),
            "redirect loop" => server.Url("/pictures/loop.png"),
            _ => $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/pictures/missing.png",
        };
        var target = Path.Combine(folder, "cache");

        var final = RunDownload(url, target);

        Assert.Equal(["error"], final);
        // GetFiles throws for a missing directory, so this line also requires that the target
        // folder exists after a failed download.
        Assert.Empty(Directory.GetFiles(target));
        Assert.Contains(app.Log.Lines, l => l.Message.Contains(url));
    }

    public static TheoryData<string> UnwritableTargets => new()
    {
        "folder name taken by a file",
        "folder under a file",
        "file name taken by a folder",
    };

    [Theory]
    [MemberData(nameof(UnwritableTargets))]
    public void A_download_that_cannot_be_stored_publishes_one_error_and_leaves_no_file(string obstacle)
    {
        server.Route("/pictures/a.png", "image/png", new byte[5000]);
        // In the first two cases this path becomes a plain file, which blocks either the target
        // folder itself or its parent. In the third it is never created.
        var blocker = Path.Combine(folder, "cache");
        var target = obstacle switch
        {
            "folder name taken by a file" => blocker,
            "folder under a file" => Path.Combine(blocker, "nested"),
            _ => Path.Combine(folder, "cache-folder"),
        };
        if (obstacle == "file name taken by a folder")
            Directory.CreateDirectory(Path.Combine(target, "a.png"));
        else
            File.WriteAllText(blocker, "not a folder");

        var final = RunDownload(server.Url("/pictures/a.png"), target);

        Assert.Equal(["error"], final);
        var left = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName);
        // Only files are listed, so the a.png directory does not count and nothing is expected
        // there; in the other cases the blocking file itself is all that may remain.
        Assert.Equal(obstacle == "file name taken by a folder" ? [] : ["cache"], left);
        Assert.Contains(app.Log.Lines, l => l.Message.Contains(target));
    }

    [Fact]
    public void An_address_with_a_line_break_cannot_forge_a_log_line()
    {
        // If the address were logged as it stands, the text after the line break would begin a
        // line that looks like a separate entry.
        var url = server.Url("/pictures/a.png") + "\n2030-01-01T00:00:00.000Z [error] forged";

        RunDownload(url, Path.Combine(folder, "cache"));

        // This check keeps the next one from passing emptily: the address must have been logged
        // for the missing line breaks to mean anything.
        Assert.Contains(app.Log.Lines, l => l.Message.Contains("forged"));
        Assert.All(app.Log.Lines, l => Assert.DoesNotContain('\n', l.Message));
    }

    [Fact]
    public void The_routine_reports_progress_before_the_call_that_starts_it_returns()
    {
        server.Route("/slow.json", "application/json", "{}"u8.ToArray());

        // The scene is not stepped in this test, so any recorded event must come from inside this
        // call.
        fileManager.startDownload(server.Url("/slow.json"), "");

        // The first look at the download happens inside the call: either it is still running (progress)
        // or it has already ended (its final event).
        Assert.NotEmpty(events);
    }

    /// <summary>
    /// A path ending in a slash has nothing after it and gives an empty name, while a path without
    /// a slash is returned whole.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.png", "c.png")]
    [InlineData("c.png", "c.png")]
    [InlineData("a/b/", "")]
    [InlineData("http://127.0.0.1/img/markers/q-12.jpg", "q-12.jpg")]
    [InlineData("", "")]
    public void The_file_name_is_the_text_after_the_last_slash(string path, string expected) =>
        Assert.Equal(expected, FileManager.getFileName(path));

    [Fact]
    public void Writing_over_a_longer_file_leaves_exactly_the_new_json()
    {
        var path = Path.Combine(folder, "config.json");
        // The new JSON has 20 characters, so overwriting in place without truncating would leave
        // 480 of these behind it.
        File.WriteAllText(path, new string('x', 500));

        fileManager.writeJsonInFileSystem(new AppData { sawTutorial = true }, path);

        Assert.Equal("{\"sawTutorial\":true}", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    /// <summary>
    /// The bytes EF BB BF are the UTF-8 byte order mark and must vanish, while C3 A9 is an ordinary
    /// two-byte "é" and must survive.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' }, "ok")]
    [InlineData(new byte[] { (byte)'o', 0xC3, 0xA9 }, "oé")]
    public void Reading_gives_the_text_without_a_byte_order_mark_or_empty_when_absent(byte[]? content, string expected)
    {
        var path = Path.Combine(folder, "userQuestions.json");
        // With null the file is never created, whereas an empty array creates one of zero length;
        // both must read as an empty string.
        if (content != null)
            File.WriteAllBytes(path, content);

        Assert.Equal(expected, fileManager.readyFileFromFileSystem(path));
    }

    [Fact]
    public void Writing_replaces_the_file_by_rename_so_a_reader_of_the_old_file_keeps_it_whole()
    {
        var path = Path.Combine(folder, "config.json");
        File.WriteAllText(path, "{\"sawTutorial\":false,\"older\":\"and longer\"}");
        // Sharing for delete lets Windows replace the file while this handle is open. The handle
        // must be opened before the write to stay attached to the old content.
        using var held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        fileManager.writeJsonInFileSystem(new AppData { sawTutorial = true }, path);

        Assert.Equal("{\"sawTutorial\":true}", File.ReadAllText(path));
        // The path now leads to the new content while the held handle still reads the old.
        // Rewriting the same file in place would show the new bytes here.
        Assert.Equal("{\"sawTutorial\":false,\"older\":\"and longer\"}", new StreamReader(held).ReadToEnd());
        Assert.Equal(["config.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
