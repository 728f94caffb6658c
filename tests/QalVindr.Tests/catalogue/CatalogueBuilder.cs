/*
 * Makes catalogue objects and their JSON text from small nested factories: blocks go into
 * questions, questions into disciplines, disciplines into categories. The typed block factories
 * funnel through Block, which leaves the property records they do not pass as null, and the shared
 * Json options then drop those nulls from the text. Synthetic uses the same factories to generate
 * catalogues of a chosen size from a fixed random seed. Nothing here validates ids or content, so
 * a test can build odd documents as easily as good ones.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using QalVindr.catalogue;

namespace QalVindr.Tests.catalogue;

/// <summary>
/// Builds catalogues out of the app's own records, for the tests and the benchmarks alike (the benchmarks link
/// this file). Each block carries only the property record its type names, as a published catalogue does.
/// </summary>
public static class CatalogueBuilder
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // ---- Documents ----

    public static CategoriesList Catalogue(params CategoryData[] categories) => new() { categories = categories };

    /// <summary>The document as it is served.</summary>
    public static string ToJson(this CategoriesList catalogue) => JsonSerializer.Serialize(catalogue, Json);

    /// <summary>One category "c" with one discipline "d" holding <paramref name="questions"/>.</summary>
    public static CategoriesList OneDiscipline(params QuestionData[] questions) =>
        Catalogue(Category("c", "C", Discipline("d", "D", questions)));

    /// <summary>One discipline of questions with these ids, titled "Question id" and without blocks.</summary>
    public static CategoriesList QuestionsWithIds(params string[] ids) =>
        OneDiscipline([.. ids.Select(id => Question(id, "Question " + id))]);

    /// <summary>One discipline holding question "q1" made of <paramref name="blocks"/>.</summary>
    public static CategoriesList OneQuestion(params ComponentData[] blocks) => OneDiscipline(Question("q1", "", blocks));

    public static CategoryData Category(string id, string name, params DisciplineData[] disciplines) =>
        new() { id = id, name = name, disciplines = disciplines };

    public static DisciplineData Discipline(string id, string name, params QuestionData[] questions) =>
        new() { id = id, name = name, questions = questions };

    /// <summary>
    /// Leaves discipline, book and page unset; use the longer overload when a test reads them.
    /// </summary>
    public static QuestionData Question(string id, string title, params ComponentData[] blocks) =>
        new() { id = id, title = title, components = blocks };

    public static QuestionData Question(string id, string title, string discipline, string book, string page, params ComponentData[] blocks) =>
        new() { id = id, title = title, discipline = discipline, book = book, page = page, components = blocks };

    // ---- Blocks ----

    /// <param name="type">"text" unless a test needs another spelling.</param>
    /// <summary>A text block as the JSON of one component, for documents written out by hand.</summary>
    public static string TextJson(string id, string text) => JsonSerializer.Serialize(Text(id, text), Json);

    /// <summary>
    /// The text record is attached whatever the type says, so another spelling of the type still
    /// comes with its text.
    /// </summary>
    public static ComponentData Text(string id, string text, string align = "left", string type = "text", string order = "") =>
        Block(id, type, order, textProprieties: new() { text = text, align = align });

    /// <summary>
    /// Here scaleY comes before scaleX, so name the arguments when passing only one of them.
    /// </summary>
    public static ComponentData Image(string id, string url, string align = "", float scaleY = 0, float scaleX = 0) =>
        Block(id, "image", imageProprieties: new() { url = url, align = align, scaleX = scaleX, scaleY = scaleY });

    public static ComponentData SeeMore(string id, string[] all, string[] resume) =>
        Block(id, "seeMore", seeMoreProprieties: new() { listComponentsToShowAll = all, listComponentsToShowOnResume = resume });

    public static ComponentData Link(string id, string url, string title, string subtitle = "", string icon = "link") =>
        Block(id, "externalLink", externalLinkProprieties: LinkItem(url, title, subtitle, icon));

    public static ComponentData LinkGroups(string id, string title, string subtitle, params MultipleExternalLinksGroupData[] groups) =>
        Block(id, "multipleExternalLinks", multipleExternalLinksProprieties: new() { title = title, subtitle = subtitle, groupItens = groups });

    /// <summary>
    /// No naming policy is set, so the member name "ïtens", diaeresis included, is also the key in
    /// the JSON.
    /// </summary>
    public static MultipleExternalLinksGroupData LinkGroup(string title, params ExternalLinkProprietiesData[] links) =>
        new() { title = title, ïtens = links };

    public static ExternalLinkProprietiesData LinkItem(string url, string title, string subtitle = "", string icon = "link") =>
        new() { url = url, title = title, subtitle = subtitle, icon = icon };

    /// <summary>
    /// The null-forgiving operators let absent records through as null on purpose: null is what
    /// makes the serializer omit them. A new kind of block needs its own optional parameter here.
    /// </summary>
    private static ComponentData Block(
        string id, string type, string order = "",
        TextProprietiesData? textProprieties = null,
        ImageProprietiesData? imageProprieties = null,
        SeeMoreProprietiesData? seeMoreProprieties = null,
        ExternalLinkProprietiesData? externalLinkProprieties = null,
        MultipleExternalLinksProprietiesData? multipleExternalLinksProprieties = null) => new()
        {
            id = id,
            type = type,
            order = order,
            textProprieties = textProprieties!,
            imageProprieties = imageProprieties!,
            seeMoreProprieties = seeMoreProprieties!,
            externalLinkProprieties = externalLinkProprieties!,
            multipleExternalLinksProprieties = multipleExternalLinksProprieties!,
        };

    // ---- Large catalogues ----

    private static readonly string[] Words =
        ["equação", "função", "triângulo", "velocity", "energy", "molecule", "cell", "empire", "river", "sonnet", "verb", "álgebra", "graph", "force", "reaction"];

    /// <summary>
    /// <paramref name="questions"/> plausible questions of <paramref name="blocksPerQuestion"/> blocks each (text,
    /// picture, text, link, grouped links in turn), in categories of eight disciplines; the same every time.
    /// </summary>
    public static CategoriesList Synthetic(int questions, int blocksPerQuestion)
    {
        // The fixed seed makes the words repeatable, but they also depend on the order of the
        // Sentence calls: adding or moving one changes the text generated after it.
        var random = new Random(7);
        string Sentence(int words) => string.Join(' ', Enumerable.Range(0, words).Select(_ => Words[random.Next(Words.Length)]));
        // Forty is five categories of eight disciplines: 1000 questions give 25 per discipline and
        // five full categories. Division rounds down, so 100 give 2 per discipline, hence 16 per
        // category and a seventh category holding the last 4. The minimum of 1 matters below 40,
        // where a result of 0 would add no questions and the outer loop would never end.
        var perDiscipline = Math.Max(1, questions / 40);
        var categories = new List<CategoryData>();
        // Counts across all categories and is checked by each of the three loops, so generation
        // stops at exactly the requested number, even partway through a discipline. It also
        // supplies the question ids, which therefore do not repeat.
        var made = 0;
        for (int c = 0; made < questions; c++)
        {
            var disciplines = new List<DisciplineData>();
            for (int d = 0; d < 8 && made < questions; d++)
            {
                var list = new List<QuestionData>();
                for (int q = 0; q < perDiscipline && made < questions; q++, made++)
                {
                    var blocks = new ComponentData[blocksPerQuestion];
                    // The kind follows the position modulo 5, so seven blocks run text, picture,
                    // text, link, grouped links, text, picture. Block ids restart at "b0" in each
                    // question and are unique only within it.
                    for (int b = 0; b < blocksPerQuestion; b++)
                        blocks[b] = (b % 5) switch
                        {
                            1 => Image("b" + b, "https://example.org/p/" + made + ".png", "left", scaleX: 0.5f),
                            3 => Link("b" + b, "https://example.org", Sentence(3), Sentence(4), "video"),
                            4 => LinkGroups("b" + b, Sentence(2), "", LinkGroup(Sentence(1), LinkItem("", Sentence(3), Sentence(3), "audio"))),
                            _ => Text("b" + b, "<b>Step.</b> " + Sentence(10)),
                        };
                    var number = made.ToString(CultureInfo.InvariantCulture);
                    // Page numbers wrap, so question 299 is on page "299" and question 300 on page
                    // "0". The discipline text matches the name given to the enclosing discipline
                    // below.
                    list.Add(Question(number, Sentence(5), "Discipline " + d, "Book " + c,
                        (made % 300).ToString(CultureInfo.InvariantCulture), blocks));
                }
                // The id joins both indexes, as in "1-3", because the name "Discipline 3" comes
                // back in other categories.
                disciplines.Add(Discipline(c + "-" + d, "Discipline " + d, [.. list]));
            }
            categories.Add(Category(c.ToString(CultureInfo.InvariantCulture), "Category " + c, [.. disciplines]));
        }
        return Catalogue([.. categories]);
    }
}
