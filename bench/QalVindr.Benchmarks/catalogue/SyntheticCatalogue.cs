/*
 * Generates a catalogue in memory from a fixed word list and a fixed random seed, then turns it
 * into JSON. Text calls Build and serialises the result with the shared Json options. Build fills
 * categories, disciplines and questions in nested loops that share one running count, and strips
 * each block down to its own property record before storing it. The nulls left by that step and
 * the option that skips nulls work together: without either, blocks would carry property records
 * of other types into the text.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using QalVindr.catalogue;

namespace QalVindr.Benchmarks.catalogue;

/// <summary>Builds large catalogues of plausible questions for the benchmarks.</summary>
public static class SyntheticCatalogue
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly string[] Words =
        ["equação", "função", "triângulo", "velocity", "energy", "molecule", "cell", "empire", "river", "sonnet", "verb", "álgebra", "graph", "force", "reaction"];

    public static CategoriesList Build(int questions, int blocksPerQuestion)
    {
        // The fixed seed gives the same catalogue for the same arguments. Sentences draw from this
        // one sequence, so adding, removing or reordering a Sentence call changes the texts after
        // it.
        var random = new Random(7);
        string Sentence(int words) => string.Join(' ', Enumerable.Range(0, words).Select(_ => Words[random.Next(Words.Length)]));
        // With 8 disciplines to a category, a fortieth each gives about five categories: 1,000
        // questions make 25 per discipline, 200 per category. The minimum of 1 keeps the loops
        // advancing below 40 questions, where the division gives 0.
        var perDiscipline = Math.Max(1, questions / 40);
        var categories = new List<CategoryData>();
        var made = 0;
        for (int c = 0; made < questions; c++)
        {
            var disciplines = new List<DisciplineData>();
            for (int d = 0; d < 8 && made < questions; d++)
            {
                var list = new List<QuestionData>();
                // The count runs on across disciplines and categories, so question ids are unique,
                // and all three loops stop once it reaches the requested number.
                for (int q = 0; q < perDiscipline && made < questions; q++, made++)
                {
                    var components = new ComponentData[blocksPerQuestion];
                    // The block type repeats every five: text, image, text, link, group of links.
                    // Twenty blocks give 8 texts and 4 of each other type.
                    for (int b = 0; b < blocksPerQuestion; b++)
                        components[b] = (b % 5) switch
                        {
                            1 => new ComponentData { id = "b" + b, type = "image", imageProprieties = new() { url = "https://example.org/p/" + made + ".png", align = "left", scaleX = 0.5f } },
                            3 => new ComponentData { id = "b" + b, type = "externalLink", externalLinkProprieties = new() { url = "https://example.org", title = Sentence(3), subtitle = Sentence(4), icon = "video" } },
                            4 => new ComponentData
                            {
                                id = "b" + b,
                                type = "multipleExternalLinks",
                                multipleExternalLinksProprieties = new()
                                {
                                    title = Sentence(2),
                                    groupItens = [new() { title = Sentence(1), ïtens = [new() { title = Sentence(3), subtitle = Sentence(3), icon = "audio" }] }],
                                },
                            },
                            _ => new ComponentData { id = "b" + b, type = "text", textProprieties = new() { text = "<b>Step.</b> " + Sentence(10), align = "left" } },
                        };
                    foreach (var component in components)
                        KeepOnlyOwnProperties(component);
                    list.Add(new QuestionData
                    {
                        id = made.ToString(CultureInfo.InvariantCulture),
                        discipline = "Discipline " + d,
                        book = "Book " + c,
                        title = Sentence(5),
                        page = (made % 300).ToString(CultureInfo.InvariantCulture),
                        components = components,
                    });
                }
                disciplines.Add(new DisciplineData { id = c + "-" + d, name = "Discipline " + d, questions = [.. list] });
            }
            categories.Add(new CategoryData { id = c.ToString(CultureInfo.InvariantCulture), name = "Category " + c, disciplines = [.. disciplines] });
        }
        return new CategoriesList { categories = [.. categories] };
    }

    // A published catalogue carries only the property record its type names; the others are absent.
    private static void KeepOnlyOwnProperties(ComponentData c)
    {
        if (c.type != "text")
            c.textProprieties = null!;
        if (c.type != "image")
            c.imageProprieties = null!;
        // Cleared without a check, since Build makes no block of a type that would use it.
        c.seeMoreProprieties = null!;
        if (c.type != "externalLink")
            c.externalLinkProprieties = null!;
        if (c.type != "multipleExternalLinks")
            c.multipleExternalLinksProprieties = null!;
    }

    public static string Text(int questions, int blocksPerQuestion) => JsonSerializer.Serialize(Build(questions, blocksPerQuestion), Json);
}
