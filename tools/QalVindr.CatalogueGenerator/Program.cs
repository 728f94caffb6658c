/*
 * Generates a question catalogue as JSON from the categories in Content, in one of two modes that
 * Main picks from the arguments: the demo catalogue with its pictures, or a large one of a
 * requested size. Both modes go through Write, which walks categories and disciplines and hands
 * each discipline to a callback that writes its questions with WriteQuestion. The callbacks keep
 * running counters outside themselves, so ids and picture layouts depend on the order of that
 * walk. Within a question, a shared order counter passed by reference numbers the components as
 * they are written. The document is built in memory first and only then saved.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace QalVindr.CatalogueGenerator;

/// <summary>
/// Writes the demo catalogue: "questions-v1.json" and its pictures under "pictures/". Picture addresses start
/// with "{server}", which the catalogue server replaces with its own address when it serves the document.
/// </summary>
public static class Program
{
    /// <summary>
    /// Indexed by question number modulo 3, so question 1 gets "video", 2 gets "store" and 3 gets
    /// "link".
    /// </summary>
    private static readonly string[] SingleIcons = ["link", "video", "store"];

    /// <summary>
    /// Picture layouts taken in rotation by picture number. A null scale leaves the property out of
    /// the JSON, while 0 is written as a real value, so the two are not interchangeable.
    /// </summary>
    private static readonly (string Align, float? ScaleX, float? ScaleY)[] PictureVariants =
    [
        ("center", 1, 1),
        ("left", 0.6f, 0.6f),
        ("right", 0.75f, 0.75f),
        ("center", 0, null),
        ("left", 0.9f, 0.5f),
        ("justify", null, null),
    ];

    public static int Main(string[] args)
    {
        // Matches only when a value follows the switch. The folder after it is optional and
        // defaults to the current one; further arguments are ignored.
        if (args is ["--questions", var count, .. var rest])
            return WriteLarge(count, rest.Length > 0 ? rest[0] : ".");
        var output = args.Length > 0 ? args[0] : Path.Combine("samples", "catalogue");
        // File.WriteAllText below does not create folders, and nothing else in this method does,
        // so the output folder must exist once this step is done.
        Pictures.WriteAll(Path.Combine(output, "pictures"));
        var json = Catalogue();
        // The false argument leaves out the byte order mark, so the file starts directly with the
        // JSON.
        File.WriteAllText(Path.Combine(output, "questions-v1.json"), json, new UTF8Encoding(false));
        Console.WriteLine($"Wrote {Pictures.All.Count} pictures and questions-v1.json ({json.Length} characters) to {Path.GetFullPath(output)}");
        return 0;
    }

    // A publisher's large catalogue for measuring: questions-v1.json of N questions, no pictures written.
    private static int WriteLarge(string count, string output)
    {
        // Text that is not a number, a value too big for int, zero and negatives all end here with
        // exit code 2, before anything is written to disk.
        if (!int.TryParse(count, CultureInfo.InvariantCulture, out var questions) || questions < 1)
        {
            Console.Error.WriteLine("usage: --questions N [FOLDER]");
            return 2;
        }
        Directory.CreateDirectory(output);
        var path = Path.Combine(output, "questions-v1.json");
        File.WriteAllBytes(path, LargeCatalogue(questions));
        Console.WriteLine($"Wrote {questions} questions to {Path.GetFullPath(path)} ({new FileInfo(path).Length} bytes)");
        return 0;
    }

    /// <summary>
    /// A catalogue of <paramref name="questions"/> questions as UTF-8 bytes: the demo's questions again and again,
    /// each with its own id, numbered title and links, spread over the demo's categories and disciplines the way a
    /// publisher's series of books is (pictures named but not written).
    /// </summary>
    public static byte[] LargeCatalogue(int questions)
    {
        var disciplines = Content.Categories.SelectMany(c => c.Disciplines.Select(d => (Category: c, Discipline: d))).ToArray();
        // Division rounded up, so the disciplines together have room for every question. With 5
        // questions and 4 disciplines this gives (5 + 3) / 4 = 2, and the disciplines receive 2,
        // 2, 1 and 0.
        var perDiscipline = (questions + disciplines.Length - 1) / disciplines.Length;
        var questionNumber = 0;
        return Write(indented: false, (w, discipline) =>
        {
            // The second condition stops at the requested total, so the last disciplines may get
            // fewer questions or an empty array.
            for (int i = 0; i < perDiscipline && questionNumber < questions; i++)
            {
                questionNumber++;
                // Cycles through the discipline's own questions, which must not be empty. With 3
                // of them, i = 4 picks index 1 and belongs to volume 4 / 3 + 1 = 2.
                var model = discipline.Questions[i % discipline.Questions.Length];
                var volume = i / discipline.Questions.Length + 1;
                // Every text of its own, as in a real series: nothing repeats but names, kinds and shared links.
                var tag = " (" + questionNumber.ToString(CultureInfo.InvariantCulture) + ")";
                // The copy leaves the shared demo content unchanged for the next round. The volume
                // in the title also reaches the links built from it, because Slug keeps digits:
                // "Title (2)" becomes "title-2".
                var numbered = model with
                {
                    Title = model.Title + " (" + volume.ToString(CultureInfo.InvariantCulture) + ")",
                    Problem = model.Problem + tag,
                    Steps = [.. model.Steps.Select(step => step + tag)],
                    Answer = model.Answer + tag,
                };
                // The question number doubles as picture number here, which only selects the
                // layout; -1 marks a question without a picture.
                WriteQuestion(w, questionNumber, discipline, numbered, model.Picture != null ? questionNumber : -1);
            }
        });
    }

    public static string Catalogue()
    {
        // Both counters live outside the callback so that numbering continues from one discipline
        // to the next and each question id stays unique in the document.
        var questionNumber = 0;
        var pictureNumber = 0;
        var bytes = Write(indented: true, (w, discipline) =>
        {
            foreach (var question in discipline.Questions)
            {
                questionNumber++;
                // The increment runs only for questions with a picture, so the layouts rotate
                // without gaps, starting at 0.
                WriteQuestion(w, questionNumber, discipline, question, question.Picture != null ? pictureNumber++ : -1);
            }
        });
        return Encoding.UTF8.GetString(bytes) + "\n";
    }

    // The document's categories and disciplines, each discipline's questions written by writeQuestions.
    private static byte[] Write(bool indented, Action<Utf8JsonWriter, Discipline> writeQuestions)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("categories");
            foreach (var category in Content.Categories)
            {
                w.WriteStartObject();
                w.WriteString("id", category.Id);
                w.WriteString("name", category.Name);
                w.WriteStartArray("disciplines");
                foreach (var discipline in category.Disciplines)
                {
                    w.WriteStartObject();
                    w.WriteString("id", discipline.Id);
                    w.WriteString("name", discipline.Name);
                    w.WriteStartArray("questions");
                    // The callback runs inside the open array, so it must write whole objects and
                    // close everything it opens.
                    writeQuestions(w, discipline);
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// When the question has a picture, pictureNumber must be zero or more, since a negative
    /// remainder would index outside PictureVariants.
    /// </summary>
    private static void WriteQuestion(Utf8JsonWriter w, int number, Discipline discipline, Question q, int pictureNumber)
    {
        w.WriteStartObject();
        w.WriteString("id", number.ToString(CultureInfo.InvariantCulture));
        w.WriteString("discipline", discipline.Name);
        w.WriteString("book", discipline.Book);
        w.WriteString("title", q.Title);
        w.WriteString("page", q.Page);
        w.WriteStartArray("components");
        var order = 0;
        // Component ids for the toggle: the summary gets the problem, the figure if there is one,
        // and the answer; the full list has the steps as well.
        var summary = new List<string> { "problem" };
        var all = new List<string> { "problem" };
        Text(w, "problem", ref order, "<b>Problem.</b> " + q.Problem, "left");
        if (q.Picture != null)
        {
            var (align, sx, sy) = PictureVariants[pictureNumber % PictureVariants.Length];
            // Block leaves its component object open, hence the two closing calls below: one for
            // the properties, one for the component.
            Block(w, "figure", ref order, "image");
            w.WriteStartObject("imageProprieties");
            w.WriteString("url", "{server}/pictures/" + q.Picture);
            w.WriteString("align", align);
            if (sx != null)
                w.WriteNumber("scaleX", sx.Value);
            if (sy != null)
                w.WriteNumber("scaleY", sy.Value);
            w.WriteEndObject();
            w.WriteEndObject();
            summary.Add("figure");
            all.Add("figure");
        }
        // The ids are made before the steps are written because the toggle, which comes first,
        // already refers to them. The loop below reuses the same list, so both places agree.
        var steps = q.Steps.Select((_, i) => "step" + (i + 1).ToString(CultureInfo.InvariantCulture)).ToList();
        all.AddRange(steps);
        all.Add("answer");
        summary.Add("answer");
        // Question numbers divisible by 5 go without a toggle, and the two lists are then not
        // written.
        var withToggle = number % 5 != 0;
        if (withToggle)
        {
            Block(w, "toggle", ref order, "seeMore");
            w.WriteStartObject("seeMoreProprieties");
            Strings(w, "listComponentsToShowAll", all);
            Strings(w, "listComponentsToShowOnResume", summary);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The last step is aligned right in questions 7, 14 and so on; the other steps are aligned
        // left.
        for (int i = 0; i < q.Steps.Length; i++)
            Text(w, steps[i], ref order, $"<i>Step {i + 1}.</i> {q.Steps[i]}", i == q.Steps.Length - 1 && number % 7 == 0 ? "right" : "left");
        Text(w, "answer", ref order, $"<b>Answer:</b> <color=#1565C0>{q.Answer}</color>", "center");
        SingleLink(w, number, ref order, discipline, q);
        // Adds the link groups for questions 1, 4, 7 and so on, the same ones whose single link is
        // the video.
        if (number % 3 == 1)
            LinkGroups(w, number, ref order, discipline, q);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Opens a component and leaves it open for the caller to add properties and close. The counter
    /// is raised before use, so the first component has order "1", written as a string.
    /// </summary>
    private static void Block(Utf8JsonWriter w, string id, ref int order, string type)
    {
        w.WriteStartObject();
        w.WriteString("id", id);
        w.WriteString("order", (++order).ToString(CultureInfo.InvariantCulture));
        w.WriteString("type", type);
    }

    private static void Text(Utf8JsonWriter w, string id, ref int order, string text, string align)
    {
        Block(w, id, ref order, "text");
        w.WriteStartObject("textProprieties");
        w.WriteString("text", text);
        w.WriteString("align", align);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Strings(Utf8JsonWriter w, string key, IEnumerable<string> values)
    {
        w.WriteStartArray(key);
        foreach (var v in values)
            w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Decomposing splits an accented letter into its base letter and a mark, and the mark is then
    /// dropped as non-ASCII: "Equação 2" becomes "equacao-2". Spaces and hyphens collapse into one
    /// hyphen, never at the start, and the final trim removes one left at the end. Other characters
    /// vanish without a separator, so "a/b" gives "ab".
    /// </summary>
    private static string Slug(string text)
    {
        var normalized = text.Normalize(NormalizationForm.FormD);
        var slug = new StringBuilder();
        foreach (var ch in normalized)
        {
            if (char.IsAsciiLetterOrDigit(ch))
                slug.Append(char.ToLowerInvariant(ch));
            else if ((ch == ' ' || ch == '-') && slug.Length > 0 && slug[^1] != '-')
                slug.Append('-');
        }
        return slug.ToString().Trim('-');
    }

    /// <summary>
    /// Writes into an object the caller has already opened, which lets the single link and the
    /// group entries share the same four properties.
    /// </summary>
    private static void Link(Utf8JsonWriter w, string url, string title, string subtitle, string icon)
    {
        w.WriteString("url", url);
        w.WriteString("title", title);
        w.WriteString("subtitle", subtitle);
        w.WriteString("icon", icon);
    }

    private static void SingleLink(Utf8JsonWriter w, int number, ref int order, Discipline discipline, Question q)
    {
        var icon = SingleIcons[number % SingleIcons.Length];
        var slug = Slug(q.Title);
        Block(w, "link", ref order, "externalLink");
        w.WriteStartObject("externalLinkProprieties");
        switch (icon)
        {
            case "video":
                Link(w, "https://video.example.org/lessons/" + slug, "Video lesson", "The worked solution, step by step", icon);
                break;
            case "store":
                Link(w, "https://books.example.org/" + Slug(discipline.Book), discipline.Book, "Get the book", icon);
                break;
            default:
                // Only multiples of 3 reach this case, so question 3 gets the subtitle text and
                // question 6 an empty one.
                Link(w, "https://learn.example.org/" + Slug(discipline.Name) + "/" + slug, "Read more", number % 2 == 0 ? "" : "Theory and more exercises", icon);
                break;
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void LinkGroups(Utf8JsonWriter w, int number, ref int order, Discipline discipline, Question q)
    {
        var slug = Slug(q.Title);
        Block(w, "more-links", ref order, "multipleExternalLinks");
        w.WriteStartObject("multipleExternalLinksProprieties");
        w.WriteString("title", "Study further");
        // An even number, such as question 4, writes an empty subtitle rather than leaving the
        // property out.
        w.WriteString("subtitle", number % 2 == 0 ? "" : "Chosen for " + discipline.Name.ToLowerInvariant());
        w.WriteStartArray("groupItens");
        Group(w, "Watch",
            ("https://video.example.org/lessons/" + slug, "Video lesson", "Ten minutes on this question", "video"),
            ("https://video.example.org/review/" + Slug(discipline.Name), "Revision class", "", "video"));
        Group(w, "Listen",
            ("https://audio.example.org/podcast/" + Slug(discipline.Name), "Study podcast", "Episode on " + q.Title, "audio"),
            ("https://audio.example.org/focus", "Music for focus", "A calm playlist", "music"));
        Group(w, "Read",
            ("https://learn.example.org/" + Slug(discipline.Name) + "/summary", "Summary sheet", "One page, printable", "link"));
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Group(Utf8JsonWriter w, string title, params (string Url, string Title, string Subtitle, string Icon)[] links)
    {
        w.WriteStartObject();
        w.WriteString("title", title);
        // The key is part of the document's format exactly as spelled, ï included; changing it
        // changes what readers of the catalogue must look for.
        w.WriteStartArray("ïtens");
        foreach (var link in links)
        {
            w.WriteStartObject();
            Link(w, link.Url, link.Title, link.Subtitle, link.Icon);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
