/*
 * Reads the bundled demo catalogue from disk and checks its content with plain queries, without
 * starting a server or a scene. The document is parsed once into a static field, and the tests
 * only read that shared copy, so their order does not matter. Questions and components are
 * flattened from the category and discipline tree, which lets a test ask about the whole catalogue
 * at once.
 */
using QalVindr.catalogue;
using QalVindr.Platform.Json;

namespace QalVindr.Tests.catalogue;

/// <summary>The bundled demo catalogue reads cleanly and shows every kind of block it is meant to show.</summary>
public class DemoCatalogueTests
{
    private static readonly CategoriesList Demo = PlainJson.Read<CategoriesList>(
        File.ReadAllText(Path.Combine(CatalogueServer.BundledDemoFolder, "questions-v1.json")));

    /// <summary>
    /// Lazy: each use walks the tree again and yields the same objects in document order.
    /// </summary>
    private static IEnumerable<QuestionData> Questions =>
        Demo.categories.SelectMany(c => c.disciplines).SelectMany(d => d.questions);

    private static IEnumerable<ComponentData> Components => Questions.SelectMany(q => q.components);

    [Fact]
    public void It_has_its_categories_disciplines_and_forty_unique_questions()
    {
        // Pins just the first four ids, in document order; further categories may follow, and the
        // next check needs one with a longer id.
        Assert.Equal(["1", "2", "3", "4"], Demo.categories.Select(c => c.id).Take(4));
        Assert.Contains(Demo.categories, c => c.id.Length > 1);
        Assert.Equal(8, Demo.categories.SelectMany(c => c.disciplines).Select(d => d.id).Distinct().Count());
        Assert.Equal(40, Questions.Select(q => q.id).Distinct().Count());
        // At least one title must hold a character outside ASCII, such as an accented letter.
        Assert.Contains(Questions, q => q.title.Any(ch => ch > 127));
    }

    [Fact]
    public void Ten_questions_or_more_write_their_formulas_in_math_and_all_of_them_can_be_typeset()
    {
        var texts = Components.Where(c => c.type == QuestionsDataManager.COMPONENT_TYPE_TEXT).Select(c => c.textProprieties.text).ToList();
        // The tag is matched without its closing bracket, so both <math> and <math display> count.
        // A question counts once, however many of its texts hold formulas.
        var withFormulas = Questions.Count(q => q.components.Any(c => c.type == QuestionsDataManager.COMPONENT_TYPE_TEXT && c.textProprieties.text.Contains("<math", StringComparison.Ordinal)));
        Assert.True(withFormulas >= 10, $"{withFormulas} questions use <math>");
        // The quadratic formula, Pythagoras, a fraction equation, a limit, an integral, units; display and inline.
        foreach (var piece in new[] { @"\frac{-b \pm \sqrt", "c^2 = a^2 + b^2", @"I = \frac{V}{R}", @"\lim_", @"\int_", @"\text{m/s}", "<math display>" })
            Assert.Contains(texts, t => t.Contains(piece, StringComparison.Ordinal));
        Assert.All(texts, t => Assert.Empty(Platform.Text.Formulas.FormulaProblems.Find(t)));
    }

    [Fact]
    public void Every_block_kind_and_every_icon_occurs()
    {
        // The list is exact and sorted by ordinal value: a new block type in the demo fails here
        // until it is added, and a type differing only in case would count as another one.
        Assert.Equal(
            ["externalLink", "image", "multipleExternalLinks", "seeMore", "text"],
            Components.Select(c => c.type).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(["link", "store", "video"],
            Components.Where(c => c.type == "externalLink").Select(c => c.externalLinkProprieties.icon).Distinct().Order(StringComparer.Ordinal));
        var grouped = Components.Where(c => c.type == "multipleExternalLinks").Select(c => c.multipleExternalLinksProprieties).ToList();
        Assert.All(grouped, g => Assert.True(g.groupItens.Length > 1));
        Assert.Equal(["audio", "link", "music", "video"],
            grouped.SelectMany(g => g.groupItens).SelectMany(g => g.ïtens).Select(l => l.icon).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Toggles_name_components_of_their_own_question_and_pictures_exist_on_the_server()
    {
        foreach (var question in Questions)
        {
            var ids = question.components.Select(c => c.id).ToHashSet();
            foreach (var toggle in question.components.Where(c => c.type == "seeMore").Select(c => c.seeMoreProprieties))
            {
                // The first argument is the superset: each id a toggle names must belong to a
                // component of the same question, not merely exist somewhere in the catalogue.
                Assert.Subset(ids, toggle.listComponentsToShowAll.ToHashSet());
                Assert.Subset(ids, toggle.listComponentsToShowOnResume.ToHashSet());
                // The resumed form must list fewer components than the full one, so equal lengths
                // fail.
                Assert.True(toggle.listComponentsToShowOnResume.Length < toggle.listComponentsToShowAll.Length);
            }
        }
        var pictures = Components.Where(c => c.type == "image").Select(c => c.imageProprieties).ToList();
        Assert.Contains(pictures, p => p.url.EndsWith(".png", StringComparison.Ordinal));
        Assert.Contains(pictures, p => p.url.EndsWith(".jpg", StringComparison.Ordinal));
        // Compares align and both scales together, so two pictures differing in one of the three
        // count as two layouts.
        Assert.True(pictures.Select(p => (p.align, p.scaleX, p.scaleY)).Distinct().Count() >= 4);
        foreach (var picture in pictures)
        {
            Assert.StartsWith(CatalogueServer.SERVER_PLACEHOLDER + "/pictures/", picture.url);
            // Only the file name is kept from the address and looked up in the local pictures
            // folder; the address is the failure message.
            Assert.True(File.Exists(Path.Combine(CatalogueServer.BundledDemoFolder, "pictures", Path.GetFileName(picture.url))), picture.url);
        }
    }
}
