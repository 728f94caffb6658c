using BenchmarkDotNet.Attributes;
using QalVindr.Platform.Rendering;
using QalVindr.Platform.Text;

namespace QalVindr.Benchmarks.Text;

/// <summary>
/// A page of 200 text blocks laid out at a phone's column width: each block holds formulas in &lt;math&gt;, against
/// the same page written as plain Unicode text (the baseline). Goal: the formula page within 2× the plain one.
/// </summary>
/// <remarks>Each block is a new layout of a new string, as when a page is built: shaping, typesetting and breaking all count.</remarks>
[MemoryDiagnoser]
public class FormulaLayoutBenchmarks
{
    private const int Blocks = 200;
    private const float Width = 380;

    private static readonly string[] FormulaTexts =
    [
        @"<i>Step {0}.</i> By the quadratic formula <math>x = \frac{{-b \pm \sqrt{{b^2 - 4ac}}}}{{2a}}</math>, so <math>x = 3</math> or <math>x = -1</math>.",
        @"<i>Step {0}.</i> By Pythagoras, <math>c^2 = a^2 + b^2</math> and <math display>c = \sqrt{{3^2 + 4^2}} = 5\ \text{{cm}}</math>",
        @"<i>Step {0}.</i> Near zero <math>\lim_{{x \to 0}} \frac{{\sin x}}{{x}} = 1</math> and <math>\int_0^{{2\pi}} \sin x \, dx = 0</math>.",
        @"<i>Step {0}.</i> Ohm's law: <math>I = \frac{{V}}{{R}} = \frac{{12\ \text{{V}}}}{{6\,\Omega}} = 2\ \text{{A}}</math>, the same through every element.",
    ];

    private static readonly string[] PlainTexts =
    [
        "<i>Step {0}.</i> By the quadratic formula x = (−b ± √(b² − 4ac)) / 2a, so x = 3 or x = −1.",
        "<i>Step {0}.</i> By Pythagoras, c² = a² + b² and c = √(3² + 4²) = 5 cm",
        "<i>Step {0}.</i> Near zero lim_(x → 0) sin x / x = 1 and ∫₀^2π sin x dx = 0.",
        "<i>Step {0}.</i> Ohm's law: I = V / R = 12 V / 6 Ω = 2 A, the same through every element.",
    ];

    private string[] formulaPage = [];
    private string[] plainPage = [];

    [GlobalSetup]
    public void Setup()
    {
        formulaPage = Page(FormulaTexts);
        plainPage = Page(PlainTexts);
        // Load the faces and their glyph tables outside the measurement.
        Lay(formulaPage);
        Lay(plainPage);
    }

    private static string[] Page(string[] texts) =>
        [.. Enumerable.Range(0, Blocks).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, texts[i % texts.Length], i + 1))];

    private static float Lay(string[] page)
    {
        float height = 0;
        foreach (var text in page)
        {
            // A copy of the string: no layout may take a shortcut for a text it saw before.
            var layout = new TextLayout();
            layout.Update(new string(text), true, FontStyle.Regular, 18, 1.2f, Width);
            height += layout.Height;
        }
        return height;
    }

    [Benchmark(Baseline = true)]
    public float Plain_text_page() => Lay(plainPage);

    [Benchmark]
    public float Formula_page() => Lay(formulaPage);
}
