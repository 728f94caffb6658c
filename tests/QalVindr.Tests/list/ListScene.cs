/*
 * Builds the question list window on a headless host over a temporary folder, and lets a test
 * drive it and read back what it shows. The constructor resets shared state, makes the host's
 * scene the active one, builds the window and then reads the user's records; Dispose takes this
 * down again. In between, a test mounts a catalogue, opens questions or stores records, shows the
 * window and reads its groups, messages and tabs. The active scene, the messenger and the manager
 * instance are static, so two of these alive at once would share them.
 */
using System.Numerics;
using System.Text.Json;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.Files;
using QalVindr.Platform.Hosting;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell;

namespace QalVindr.Tests.list;

/// <summary>
/// The my-questions window on a headless host with a fresh data folder and data manager, plus readers of what
/// the list shows. Records the search analytics event.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("qalvindr-list-").FullName;
    public readonly List<string> SearchEvents = [];
    /// <summary>
    /// Held in a field so that Dispose removes the same listener the constructor added; the
    /// messenger is static and would otherwise keep it after the test.
    /// </summary>
    private readonly Callback<string> recordSearch;

    public ListScene()
    {
        TestIsolation.Reset();
        Host = new HeadlessHost(MainScene.CanvasSize, new HostServices { DataFolder = new DataFolder(DataDir) });
        Scene.Active = Host.Scene;
        var canvas = Host.Scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        Window = MyQuestionsWindowBuilder.Build(canvas);
        Screen = Window.GetComponent<QuestionListScreen>()!;
        recordSearch = SearchEvents.Add;
        Messenger<string>.AddListener(AppManager.FABRIC_EVENT_FIND_FOR_TEXT, recordSearch);
        // The folder has just been created, so there are no stored records to find yet.
        // StoredRecords writes some and makes this call again.
        Manager.readyQuestionsSavedByTheUser();
    }

    public HeadlessHost Host { get; }
    public UIObject Window { get; }
    public QuestionListScreen Screen { get; }
    /// <summary>
    /// Looked up at each use and not kept, so it follows the current instance; it must exist by
    /// then.
    /// </summary>
    public QuestionsDataManager Manager => QuestionsDataManager.Instance!;
    /// <summary>
    /// StoredRecords writes here and then has the manager read, so the name must be the one the
    /// manager looks for.
    /// </summary>
    public string UserFile => Path.Combine(DataDir, "userQuestions.json");

    /// <summary>Categories "1" (two disciplines with an accented and a lower-case name), "2", and "7" (no tab).</summary>
    public static readonly object StandardCatalogue = new
    {
        categories = new object[]
        {
            Category("1", "Exact sciences",
                Discipline("d-alg", "algebra", Question("q1", "Unit 2"), Question("q2", "Unit 10")),
                Discipline("d-geo", "Geometry", Question("q3", "Angles")),
                Discipline("d-ana", "Ánalysis", Question("q7", "Limits"))),
            Category("2", "Life sciences",
                Discipline("d-zoo", "Zoology", Question("q4", "Cells")),
                Discipline("d-bio", "Biology", Question("q5", "Frogs"))),
            Category("7", "Other", Discipline("d-misc", "Misc", Question("q6", "Loose ends"))),
        },
    };

    /// <summary>
    /// The property names become the JSON keys unchanged, so renaming one here changes what
    /// mountJSon receives. The same holds for the two helpers below.
    /// </summary>
    public static object Category(string id, string name, params object[] disciplines) => new { id, name, disciplines };

    public static object Discipline(string id, string name, params object[] questions) => new { id, name, questions };

    /// <summary>
    /// Each question carries the discipline text "label", which is no discipline's name in the
    /// standard catalogue, so a heading taken from this field would stand out.
    /// </summary>
    public static object Question(string id, string title) => new { id, title, discipline = "label", book = "Book", page = "1" };

    public void Catalogue(object? catalogue = null) =>
        Manager.mountJSon(JsonSerializer.Serialize(catalogue ?? StandardCatalogue));

    /// <summary>Opens the questions as a scan would (records without a discipline id of their own).</summary>
    public void Open(params string[] ids)
    {
        foreach (var id in ids)
            Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, id);
    }

    /// <summary>Reads a user file holding exactly these records.</summary>
    public void StoredRecords(params object[] records)
    {
        // Replaces the whole file, so records from an earlier call do not survive in it; with no
        // arguments it stores an empty list.
        File.WriteAllText(UserFile, JsonSerializer.Serialize(new { userQuestionList = records }));
        Manager.readyQuestionsSavedByTheUser();
    }

    public static object Record(string id, string categoryId, bool favorite = false, string disciplineId = "") =>
        new { id, favorite, categoryId, disciplineId };

    public void Show()
    {
        Window.SetActive(true);
        Host.Step();
    }

    public void Hide()
    {
        Window.SetActive(false);
        Host.Step();
    }

    public UIObject Content => Screen.content!;

    /// <summary>
    /// Destroyed children are left out, so headings and rows come from live groups only.
    /// </summary>
    public List<UIObject> Groups => Content.Children.Where(c => !c.IsDestroyed).ToList();

    public List<string> Headings => Groups.Select(g => g.FindChild("title")!.GetComponent<Label>()!.Text).ToList();

    public List<string> Rows(string heading)
    {
        // Single throws when no group has this heading, and also when two have it. To check that a
        // group is absent, use Headings.
        var group = Groups.Single(g => g.FindChild("title")!.GetComponent<Label>()!.Text == heading);
        return group.FindChild("rows")!.Children.Select(r => r.GetComponentInChildren<Label>()!.Text).ToList();
    }

    /// <summary>Every heading followed by its rows, as "Heading: row, row".</summary>
    public List<string> Listing => Groups
        .Select(g => g.FindChild("title")!.GetComponent<Label>()!.Text + ": " +
            string.Join(", ", g.FindChild("rows")!.Children.Select(r => r.GetComponentInChildren<Label>()!.Text)))
        .ToList();

    /// <summary>The empty-list messages shown: "all", "favorites", "category".</summary>
    public List<string> Messages
    {
        get
        {
            // The messages are tested independently and added in a fixed order, so comparing with
            // a single name also proves the other two hidden.
            var shown = new List<string>();
            if (Screen.tMessage!.Owner.ActiveSelf)
                shown.Add("all");
            if (Screen.tMessageFavorities!.Owner.ActiveSelf)
                shown.Add("favorites");
            if (Screen.tMessageCategory!.Owner.ActiveSelf)
                shown.Add("category");
            return shown;
        }
    }

    /// <summary>The tabs shown selected, by slot number.</summary>
    public List<string> SelectedTabs => new[] { "1", "2", "3", "4" }.Where(n =>
        Window.FindChild("bCategory_" + n + "/active")!.ActiveSelf &&
        !Window.FindChild("bCategory_" + n + "/inactive")!.ActiveSelf).ToList();

    public void ClickTab(string n)
    {
        // Calls the button directly, so no pointer position or overlap plays a part.
        Window.FindChild("bCategory_" + n)!.GetComponent<Button>()!.Click();
        Host.Step();
    }

    public void Search(string text)
    {
        Screen.tSearch!.Text = text;
        Host.Step();
    }

    public void Dispose()
    {
        Messenger<string>.RemoveListener(AppManager.FABRIC_EVENT_FIND_FOR_TEXT, recordSearch);
        // Goes through a copy, because destroying a root can change the collection being walked.
        foreach (var root in Host.Scene.Roots.ToArray())
            root.Destroy();
        Scene.Active = null;
        TestIsolation.Reset();
        // Comes last, after the window's objects are gone, and deletes recursively because the
        // folder may hold the user file.
        Directory.Delete(DataDir, true);
    }
}
