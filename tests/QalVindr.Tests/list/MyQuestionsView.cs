using System.Text.Json;
using QalVindr.catalogue;
using QalVindr.list;
using QalVindr.Platform.SceneGraph;
using QalVindr.Platform.UI;
using QalVindr.shell.bus;
using QalVindr.shell.navigation;
using QalVindr.Tests.catalogue;
using static QalVindr.Tests.catalogue.CatalogueBuilder;

namespace QalVindr.Tests.list;

/// <summary>
/// The my-questions window alone on the harness's canvas, with the user's records read, and readers of what
/// the list shows.
/// </summary>
internal sealed class MyQuestionsView
{
    public MyQuestionsView(AppHarness app)
    {
        App = app;
        Window = MyQuestionsWindowBuilder.Build(app.Canvas);
        Screen = Window.GetComponent<QuestionListScreen>()!;
        app.Manager.readyQuestionsSavedByTheUser();
    }

    public AppHarness App { get; }
    public UIObject Window { get; }
    public QuestionListScreen Screen { get; }
    public QuestionsDataManager Manager => App.Manager;

    /// <summary>The texts the search sent to analytics, in order.</summary>
    public List<string> SearchEvents => App.Bus.Payloads(AppManager.FABRIC_EVENT_FIND_FOR_TEXT);

    // ---- Catalogue and records ----

    /// <summary>Categories "1" (two disciplines with an accented and a lower-case name), "2", and "7" (no tab).</summary>
    public static readonly CategoriesList StandardCatalogue = CatalogueBuilder.Catalogue(
        Category("1", "Exact sciences",
            Discipline("d-alg", "algebra", Titled("q1", "Unit 2"), Titled("q2", "Unit 10")),
            Discipline("d-geo", "Geometry", Titled("q3", "Angles")),
            Discipline("d-ana", "Ánalysis", Titled("q7", "Limits"))),
        Category("2", "Life sciences",
            Discipline("d-zoo", "Zoology", Titled("q4", "Cells")),
            Discipline("d-bio", "Biology", Titled("q5", "Frogs"))),
        Category("7", "Other", Discipline("d-misc", "Misc", Titled("q6", "Loose ends"))));

    private static QuestionData Titled(string id, string title) => Question(id, title, "label", "Book", "1");

    public void Catalogue(CategoriesList? catalogue = null) => App.Mount(catalogue ?? StandardCatalogue);

    /// <summary>Opens the questions as a scan would (records without a discipline id of their own).</summary>
    public void Open(params string[] ids)
    {
        foreach (var id in ids)
            Messenger<string>.Invoke(QuestionsDataManager.EVENT_USER_SCAN_QUESTION, id);
    }

    /// <summary>Reads a user file holding exactly these records.</summary>
    public void StoredRecords(params object[] records)
    {
        File.WriteAllText(App.UserFile, JsonSerializer.Serialize(new { userQuestionList = records }));
        Manager.readyQuestionsSavedByTheUser();
    }

    public static object Record(string id, string categoryId, bool favorite = false, string disciplineId = "") =>
        new { id, favorite, categoryId, disciplineId };

    // ---- Showing and using the window ----

    public void Show()
    {
        Window.SetActive(true);
        App.Step();
    }

    public void Hide()
    {
        Window.SetActive(false);
        App.Step();
    }

    public void ClickTab(string n)
    {
        App.Click(Window.FindChild("bCategory_" + n)!);
        App.Step();
    }

    /// <summary>Puts <paramref name="text"/> in the search field as the program would, without typing.</summary>
    public void Search(string text)
    {
        Screen.tSearch!.Text = text;
        App.Step();
    }

    // ---- What the list shows ----

    public UIObject Content => Screen.content!;

    public List<UIObject> Groups => Content.Children.Where(c => !c.IsDestroyed).ToList();

    public List<string> Headings => Groups.Select(g => g.FindChild("title")!.GetComponent<Label>()!.Text).ToList();

    public List<string> Rows(string heading)
    {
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
}
