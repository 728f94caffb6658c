/*
 * Runs the questions manager on a real data folder whose userQuestions.json is blocked, damaged,
 * oversized or not a regular file, then looks at the records in memory, the files on disk, the log
 * and the notices. Saves happen on a worker, so some tests step frames or call writePendingSaves
 * before judging the outcome. The common rule is that stored bytes which can't be fully taken over
 * are kept in a ".bad-" file beside the original name. ManagerWith gives a manager that has read
 * both catalogue and records, while app.Manager leaves the reading to the test.
 */
using System.Runtime.InteropServices;
using System.Text;
using QalVindr.catalogue;
using QalVindr.Platform.Device;
using QalVindr.shell.bus;
using QalVindr.shell.files;
using QalVindr.shell.kit;
using QalVindr.Tests.shell;

namespace QalVindr.Tests.catalogue;

/// <summary>The user's records against real obstacles: a folder in the way, damaged and hostile files.</summary>
public sealed class UserRecordsSafetyTests : IDisposable
{
    private readonly AppHarness app = new();
    /// <summary>
    /// Shows and hides share one list, so a test can check their order and number as well as their
    /// text.
    /// </summary>
    private readonly List<string> notices = [];
    private readonly Callback<Notice> onShow;
    private readonly Callback<string> onHide;

    public UserRecordsSafetyTests()
    {
        onShow = n => notices.Add("show " + n.Key + ": " + n.Text);
        onHide = key => notices.Add("hide " + key);
        Messenger<Notice>.AddListener(NoticeStrip.EVENT_SHOW_NOTICE, onShow);
        Messenger<string>.AddListener(NoticeStrip.EVENT_HIDE_NOTICE, onHide);
    }

    public void Dispose()
    {
        app.Dispose();
    }

    /// <summary>
    /// Finds the copies moved aside; the part after "bad-" varies, hence the pattern.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(app.DataDir, "userQuestions.json.bad-*");

    [Fact]
    public void A_save_that_fails_keeps_the_record_opens_the_question_and_tells_the_user_until_a_save_succeeds()
    {
        // A folder with the file's own name makes the write fail without touching permissions.
        Directory.CreateDirectory(app.UserFile);
        var manager = app.ManagerWith(TestCatalogue.Document);

        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, "12");
        // The write runs on a worker; its outcome is told on the main thread in a frame after it ends.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            app.Host.Step();
            return notices.Count > 0;
        }, TimeSpan.FromSeconds(30)), "No frame told that the save failed.");

        // The failed save costs nothing in memory: the question is open and its record is listed.
        Assert.Equal("12", manager.getActiveQuestionData()?.id);
        Assert.Equal(["12"], manager.getLocalUserQuestionDataList().userQuestionList.Select(r => r.id));
        var notice = Assert.Single(notices);
        Assert.Equal("show " + UserQuestionsStore.SaveFailedNoticeKey + ": Your question list could not be saved. A folder named userQuestions.json is in the way in " + app.DataDir + ".", notice);
        Assert.Contains(app.Log.At(LogLevel.Warning), l => l.Contains(app.UserFile));

        // The folder is still in the way, so this save fails too and adds a second "show" notice.
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, "31");
        manager.writePendingSaves();
        Assert.Equal(2, notices.Count);

        // With the way clear, one successful save writes the whole list. Question "31", recorded
        // while saving failed, therefore reaches the disk along with the change to "12".
        Directory.Delete(app.UserFile);
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, "12");
        manager.writePendingSaves();

        Assert.Equal("hide " + UserQuestionsStore.SaveFailedNoticeKey, notices[^1]);
        var saved = File.ReadAllText(app.UserFile);
        Assert.Contains("\"id\":\"12\",\"favorite\":true", saved);
        Assert.Contains("\"id\":\"31\"", saved);
        // A success that follows a success is silent: the count stays at 3, made of two shows and
        // one hide.
        Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_FAVORITE_QUESTION, "31");
        manager.writePendingSaves();
        Assert.Equal(3, notices.Count);
    }

    [Fact]
    public void A_full_disk_is_named_as_such()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        IOException full;
        try
        {
            // On Linux each write to /dev/full fails for lack of space, which yields a genuine
            // IOException to explain. Where the write goes through there is nothing to examine, so
            // the test ends.
            File.WriteAllBytes("/dev/full", [1, 2, 3]);
            return;
        }
        catch (IOException e)
        {
            full = e;
        }

        Assert.Equal("The disk is full: free some space on it.", manager.UserQuestions.WhySaveFailed(full));
        // A failure that isn't about space gets the general advice, with the folder named.
        Assert.Equal("Check that this folder can be written: " + app.DataDir, manager.UserQuestions.WhySaveFailed(new UnauthorizedAccessException()));
    }

    [Fact]
    public void Records_are_never_saved_before_they_were_read_so_the_stored_file_stays_whole()
    {
        const string stored = """{"userQuestionList":[{"id":"31","favorite":true}]}""";
        File.WriteAllText(app.UserFile, stored);
        var manager = app.Manager;
        // Mounts only the catalogue. The records are left unread, so the manager's list lacks the
        // stored "31", and saving it would wipe that record out.
        Assert.True(manager.tryMountJSon(TestCatalogue.Document, out _));

        manager.onUserScanQuestion("12");
        manager.onUserFavoriteQuestion("12");

        Assert.Equal(stored, File.ReadAllText(app.UserFile));
        Assert.Empty(notices);
        // Holding back the save doesn't hold back the scan: the question still opens.
        Assert.Equal("12", manager.getActiveQuestionData()?.id);
    }

    /// <summary>
    /// The first value of each row is a label for the test report. The two surrogate rows are plain
    /// ASCII on disk and fail only once the escape is resolved, whereas the next two hold bytes
    /// that aren't valid UTF-8. The last is sound JSON, but a list stands where the record object
    /// belongs.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "escaped lone surrogate in a value", "{\"userQuestionList\":[{\"id\":\"12\",\"title\":\"\\udfff\"}]}"u8.ToArray() },
        { "escaped lone surrogate in a key", "{\"userQuestionList\":[{\"\\ud800\":\"12\"}]}"u8.ToArray() },
        { "invalid UTF-8 inside a text", [.. "{\"userQuestionList\":[{\"id\":\"12\",\"title\":\"Fun"u8, 0xE7, 0xE3, .. "o\"}]}"u8] },
        { "Latin-1 text", Encoding.Latin1.GetBytes("{\"userQuestionList\":[{\"id\":\"12\",\"title\":\"Função\"}]}") },
        { "a root of the wrong kind", "[{\"id\":\"12\"}]"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_cannot_be_read_as_text_is_moved_aside_byte_for_byte_and_never_written_back(string _, byte[] original)
    {
        File.WriteAllBytes(app.UserFile, original);
        var manager = app.ManagerWith(TestCatalogue.Document);

        Assert.Empty(manager.getLocalUserQuestionDataList().userQuestionList);
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));

        // Saving afterwards must write a new file and leave the one set aside as it was, still the
        // only one.
        manager.onUserScanQuestion("31");
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));
        // U+FFFD is what a lenient decoder puts in place of bad bytes; finding it here would mean
        // damaged text had been taken over.
        Assert.DoesNotContain("\uFFFD", File.ReadAllText(app.UserFile));
    }

    [Fact]
    public void A_wrong_typed_value_is_repaired_logged_by_path_and_the_original_is_kept_aside_before_the_next_save()
    {
        var original = """{"userQuestionList":[{"id":"31","page":42},{"id":"12","favorite":"yes","book":"B"}]}"""u8.ToArray();
        File.WriteAllBytes(app.UserFile, original);
        var manager = app.ManagerWith(TestCatalogue.Document);

        var records = manager.getLocalUserQuestionDataList().userQuestionList;
        Assert.Equal(["31", "12"], records.Select(r => r.id));
        // The number 42 can be kept as the text "42", but "yes" is no boolean and falls back to
        // false. The neighbouring book value survives.
        Assert.Equal(("42", false, "B"), (records[0].page, records[1].favorite, records[1].book));
        Assert.Contains(app.Log.At(LogLevel.Warning), l => l.Contains("userQuestionList[1].favorite should be true or false"));
        Assert.Contains(app.Log.At(LogLevel.Warning), l => l.Contains("userQuestionList[0].page is the number 42"));
        // Reading alone changes nothing on disk. The copy is made only when a save is about to
        // replace the original.
        Assert.Empty(Aside());
        Assert.Equal(original, File.ReadAllBytes(app.UserFile));

        manager.onUserFavoriteQuestion("12");

        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));
        Assert.Contains("\"id\":\"12\",\"favorite\":true", File.ReadAllText(app.UserFile));
        // The file now holds clean output of the first save, so a second save makes no further
        // copy.
        manager.onUserFavoriteQuestion("31");
        Assert.Single(Aside());
    }

    [Fact]
    public void A_repeated_list_key_is_a_repair_so_the_original_is_kept_aside_before_the_first_save()
    {
        var original = """{"userQuestionList":[{"id":"31"}],"userQuestionList":[{"id":"12"}]}"""u8.ToArray();
        File.WriteAllBytes(app.UserFile, original);
        var manager = app.ManagerWith(TestCatalogue.Document);

        // The later list wins and "31" drops out of memory, which is why the original must outlive
        // the next save.
        Assert.Equal(["12"], manager.getLocalUserQuestionDataList().userQuestionList.Select(r => r.id));
        Assert.Contains(app.Log.At(LogLevel.Warning), l => l.Contains("userQuestionList is given more than once"));

        manager.onUserFavoriteQuestion("12");

        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));
    }

    [Fact]
    public void A_valid_file_nested_deep_under_an_unknown_key_is_read_not_moved_aside()
    {
        // Five thousand nested lists under a key the records don't know: the reader has to skip
        // them without running into a depth limit.
        var original = Encoding.UTF8.GetBytes("""{"userQuestionList":[{"id":"31"}],"notes":""" + new string('[', 5000) + new string(']', 5000) + "}");
        File.WriteAllBytes(app.UserFile, original);
        var manager = app.ManagerWith(TestCatalogue.Document);

        Assert.Equal(["31"], manager.getLocalUserQuestionDataList().userQuestionList.Select(r => r.id));
        Assert.Empty(Aside());
        Assert.Equal(original, File.ReadAllBytes(app.UserFile));
    }

    [Fact]
    public void The_last_change_is_on_disk_when_the_app_ends()
    {
        var manager = app.ManagerWith(TestCatalogue.Document);
        var file = Path.Combine(app.DataDir, "userQuestions.json");
        // The last round, i = 19, scans "31" and unfavorites "12", so "12" must end as false; the
        // call after the loop makes "31" true.
        for (int i = 0; i < 20; i++)
        {
            manager.onUserScanQuestion(i % 2 == 0 ? "12" : "31");
            if (i % 2 == 0)
                manager.onUserFavoriteQuestion("12");
            else
                manager.onUserUnfavoriteQuestion("12");
        }
        manager.onUserFavoriteQuestion("31");

        // No writePendingSaves comes first: quitting itself has to get the newest state onto the
        // disk.
        app.Services.Lifetime.Quit();

        var saved = File.ReadAllText(file);
        Assert.Contains("\"id\":\"12\",\"favorite\":false", saved);
        Assert.Contains("\"id\":\"31\",\"favorite\":true", saved);
    }

    [Fact]
    public void A_file_over_the_size_cap_is_moved_aside_unread()
    {
        using (var big = new FileStream(app.UserFile, FileMode.CreateNew))
            big.SetLength(FileManager.MaxReadBytes + 1);
        var manager = app.ManagerWith(TestCatalogue.Document);

        Assert.Empty(manager.getLocalUserQuestionDataList().userQuestionList);
        Assert.Equal(FileManager.MaxReadBytes + 1, new FileInfo(Assert.Single(Aside())).Length);
    }

    [Fact]
    public void Special_files_in_place_of_the_records_are_never_opened_so_nothing_hangs_or_streams_without_end()
    {
        // /dev/zero never reaches an end, so reading it through the link would go on forever.
        File.CreateSymbolicLink(app.UserFile, "/dev/zero");
        var manager = app.Manager;
        var files = FileManager.Instance!;
        Assert.True(EndsWithin(() => manager.readyQuestionsSavedByTheUser()), "reading a link to /dev/zero did not end");
        Assert.Empty(manager.getLocalUserQuestionDataList().userQuestionList);

        File.Delete(app.UserFile);
        // 0x1B6 is octal 666, read and write for everyone before the umask. mkfifo returns 0 on
        // success.
        Assert.Equal(0, mkfifo(app.UserFile, 0x1B6));
        byte[]? read = null;
        // Opening a FIFO for reading normally blocks until a writer appears, and none ever does
        // here. Join has returned before the bytes are looked at.
        Assert.True(EndsWithin(() => read = files.ReadBytesFromFileSystem(app.UserFile, out _)), "reading a FIFO did not end");
        Assert.Empty(read!);
        // A FIFO holds nothing to lose; the first save replaces it with the real file.
        File.Delete(app.UserFile);
    }

    // Runs on a background thread, so that a read that hangs fails the test instead of stopping the run.
    private static bool EndsWithin(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        // Join gives false when the time runs out, which the callers turn into a failed assertion.
        return thread.Join(TimeSpan.FromSeconds(10));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
