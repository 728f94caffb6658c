/*
 * Runs the catalogue check on a minimal document whose single text holds the formula under test,
 * then looks at the findings it returns. Faulty formulas must give one error with path, offset and
 * wording, while sound ones give none.
 */
using System.Text;
using System.Text.Json;
using QalVindr.catalogue;

namespace QalVindr.Tests.catalogue;

/// <summary>The publishers' check on formulas: each one the app would show as source is reported at its text and offset.</summary>
public sealed class FormulaCheckTests
{
    /// <summary>
    /// Where the one text built by Check sits; it must change along with that document's shape.
    /// </summary>
    private const string Text = "$.categories[0].disciplines[0].questions[0].components[0].textProprieties.text";

    /// <summary>
    /// The text goes through JSON, where a backslash is escaped as two characters, yet expected
    /// offsets count the text itself: in the \frac row the unclosed brace is at 17.
    /// </summary>
    private static CatalogueCheckResult Check(string text) =>
        CatalogueCheck.Check(Encoding.UTF8.GetBytes(CatalogueBuilder.OneDiscipline(CatalogueBuilder.Question("q1", "Formulas", CatalogueBuilder.Text("a", text))).ToJson()), fromFile: true);

    [Theory]
    [InlineData(@"So <math>x + \foo</math>.", 13, "\\foo")]
    [InlineData(@"So <math>\frac{1}{2</math>.", 17, "never closed")]
    [InlineData(@"So <math>a}</math>.", 10, "no opening brace")]
    [InlineData(@"So <math>x = 1 and on", 3, "never closed with </math>")]
    [InlineData(@"So <math display>\left( x</math>", 17, "\\right")]
    public void A_formula_the_app_cannot_set_is_an_error_at_its_text_with_the_offset(string text, int offset, string words)
    {
        // Exactly one finding: a single mistake must not bring follow-up errors.
        var finding = Assert.Single(Check(text).Findings);

        Assert.Equal(FindingSeverity.Error, finding.Severity);
        Assert.Equal(Text, finding.Path);
        Assert.Equal(offset, finding.Offset);
        Assert.Contains(words, finding.Message, StringComparison.Ordinal);
        Assert.Contains($"character {offset}", finding.Message, StringComparison.Ordinal);
        // The JSON line must carry the same offset and path as the finding object.
        using var line = JsonDocument.Parse(finding.ToJsonLine());
        Assert.Equal(offset, line.RootElement.GetProperty("offset").GetInt32());
        Assert.Equal(Text, line.RootElement.GetProperty("path").GetString());
    }

    [Fact]
    public void Nesting_deeper_than_32_levels_is_reported()
    {
        // Forty nested braces, eight past the limit of 32, all properly closed so that depth is
        // the only fault.
        var deep = "<math>" + new string('{', 40) + "x" + new string('}', 40) + "</math>";
        var finding = Assert.Single(Check(deep).Findings);
        Assert.Contains("32 levels", finding.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_formulas_and_a_text_without_any_pass()
    {
        Assert.Empty(Check(@"<math>x = \frac{-b \pm \sqrt{b^2 - 4ac}}{2a}</math> and <math display>\int_0^1 x\,dx</math>").Findings);
        // Bare < and > outside a formula must not be taken for a tag.
        Assert.Empty(Check("x < y and a > b, no formula").Findings);
    }
}
