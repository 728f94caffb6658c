/*
 * Checks how LogText.Quote turns outside text into one quoted, escaped line for the log. Fixed
 * examples pin the exact output for escapes, missing text and cuts, and a property test then feeds
 * it random hostile strings. That test looks for leftover characters that could break or reorder a
 * line, and uses Unquote to prove that no information was lost on the way.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using QalVindr.Platform.Device;

namespace QalVindr.Platform.Tests.Device;

public sealed class LogQuoteTests
{
    [Theory]
    [InlineData("http://127.0.0.1/a.png", "\"http://127.0.0.1/a.png\"")]
    [InlineData("a.png\n2030-01-01T00:00:00.000Z [error] forged", "\"a.png\\n2030-01-01T00:00:00.000Z [error] forged\"")]
    [InlineData("a\r\tb", "\"a\\r\\tb\"")]
    [InlineData("say \"hi\" \\ bye", "\"say \\\"hi\\\" \\\\ bye\"")]
    [InlineData("right\u202Eleft\u200B", "\"right\\u202eleft\\u200b\"")]
    [InlineData("line\u2028para\u2029next\u0085", "\"line\\u2028para\\u2029next\\u0085\"")]
    [InlineData("Função 😀 π", "\"Função 😀 π\"")]
    [InlineData("", "\"\"")]
    [InlineData(null, "(none)")]
    public void Outside_text_is_quoted_with_everything_that_could_break_a_line_escaped(string? text, string expected) =>
        Assert.Equal(expected, LogText.Quote(text));

    [Fact]
    public void A_lone_surrogate_is_escaped()
    {
        // Built in code: a lone surrogate does not survive in an attribute's text.
        var text = "lone " + (char)0xD800 + " and " + (char)0xDC00;

        Assert.Equal("\"lone \\ud800 and \\udc00\"", LogText.Quote(text));
    }

    /// <summary>
    /// The default limit keeps 500 characters. The tail stands outside the closing quote, so it
    /// can't be taken for part of the text, and a text exactly at the limit gets none.
    /// </summary>
    [Theory]
    [InlineData(600, 500, "… (600 characters)")]
    [InlineData(500, 500, "")]
    public void Long_text_is_cut_and_its_length_given(int length, int kept, string tail)
    {
        var quoted = LogText.Quote(new string('x', length));

        Assert.Equal("\"" + new string('x', kept) + "\"" + tail, quoted);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // The emoji takes two chars, at indexes 2 and 3, so the text counts 6. A limit of 3 would
        // fall between them and is lowered to 2, while a limit of 4 keeps the pair whole.
        var text = "ab😀cd";

        Assert.Equal("\"ab\"… (6 characters)", LogText.Quote(text, 3));
        Assert.Equal("\"ab😀\"… (6 characters)", LogText.Quote(text, 4));
    }

    /// <summary>
    /// The second generator picks single chars from the set, so the halves of a surrogate pair also
    /// turn up alone or in the wrong order.
    /// </summary>
    private static readonly Gen<string> Hostile = Gen.OneOf(
        Gen.String,
        Gen.String["ab\n\r\t\"\\\u0000\u001b\u0085\u2028\u2029\u202e\u200b\ud800\udc00😀é"]);

    [Fact]
    public void Any_text_becomes_one_line_that_reads_back_as_the_text() =>
        Hostile.Sample(text =>
        {
            // The limit is lifted because a cut text could not be read back in full.
            var quoted = LogText.Quote(text, int.MaxValue);

            for (int i = 0; i < quoted.Length; i++)
            {
                var c = quoted[i];
                var category = CharUnicodeInfo.GetUnicodeCategory(c);
                Assert.False(category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator, $"character U+{(int)c:x4} left in {quoted}");
                // Surrogates may stay in the output as a proper high and low pair; a lone one must
                // have been escaped.
                Assert.False(char.IsHighSurrogate(c) && (i + 1 == quoted.Length || !char.IsLowSurrogate(quoted[i + 1])));
                Assert.False(char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(quoted[i - 1])));
            }
            Assert.Equal(text, Unquote(quoted));
        });

    /// <summary>Reads a quoted text back the way a person reading the log would.</summary>
    private static string Unquote(string quoted)
    {
        Assert.StartsWith("\"", quoted);
        Assert.EndsWith("\"", quoted);
        var text = new StringBuilder();
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            var c = quoted[i];
            // A bare quote inside the text would end it early for a reader. Escaped quotes don't
            // reach this check, as the code below consumes them together with their backslash.
            Assert.NotEqual('"', c);
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            var next = quoted[++i];
            if (next == 'u')
            {
                text.Append((char)int.Parse(quoted.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                // This moves to the last of the four hex digits, and the loop's own step then goes
                // past it.
                i += 4;
                continue;
            }
            text.Append(next switch { 'n' => '\n', 'r' => '\r', 't' => '\t', _ => next });
        }
        return text.ToString();
    }
}
