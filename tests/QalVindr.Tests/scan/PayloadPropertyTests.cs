/*
 * Checks the rule for accepting a scanned payload, the id taken from it and its form in the log,
 * using random texts from CsCheck. The generators at the top supply prefixes in mixed case,
 * arbitrary UTF-16 text and near misses, and each test states a property that must hold for the
 * samples drawn. ReferenceRule is a second, plain statement of the rule against which validadeData
 * is compared.
 */
using System.Globalization;
using CsCheck;
using QalVindr.scan;

namespace QalVindr.Tests.scan;

/// <summary>The payload rule of the printed codes and its log form, over random and mutated texts.</summary>
public sealed class PayloadPropertyTests
{
    private const string Prefix = ScanScreenBehaviour.PAYLOAD_PREFIX;
    /// <summary>
    /// Shared by the samples, which CsCheck can run on several threads, so validadeData must not
    /// depend on state left by an earlier call.
    /// </summary>
    private readonly ScanScreenBehaviour screen = new();

    /// <summary>The prefix in a random mix of letter case.</summary>
    private static readonly Gen<string> AnyCasePrefix =
        Gen.Bool.Array[Prefix.Length].Select(upper => string.Concat(Prefix.Select((c, i) => upper[i] ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c))));

    /// <summary>Any UTF-16 unit: controls, spaces, halves of surrogate pairs.</summary>
    private static readonly Gen<char> AnyUnit = Gen.OneOf(Gen.Char[char.MinValue, char.MaxValue], Gen.Char['\uD800', '\uDFFF'], Gen.Char['\0', ' ']);

    /// <summary>Any text of UTF-16 units, well-formed or not.</summary>
    private static readonly Gen<string> AnyText = Gen.OneOf(Gen.String, Gen.String[AnyUnit, 0, 60]);

    /// <summary>Any units but the underscore.</summary>
    private static readonly Gen<string> IdText = Gen.String[AnyUnit.Where(c => c != '_'), 0, 20];

    /// <summary>Texts near the rule's edges: made of the prefix's letters, underscores and a few others.</summary>
    private static readonly Gen<string> NearMiss = Gen.OneOf(
        Gen.String[Gen.Char["QalVindrQuestion_qALvINDRquESTION_ 1\n"], 0, 40],
        Gen.Select(AnyCasePrefix, Gen.Int[0, Prefix.Length - 1], Gen.Char).Select((p, at, c) => p.Remove(at, 1).Insert(at, c.ToString()) + "_1"),
        Gen.Select(AnyCasePrefix, Gen.Int[0, Prefix.Length], Gen.Char).Select((p, at, c) => p.Insert(at, c.ToString()) + "_1"),
        Gen.Select(AnyCasePrefix, Gen.Int[0, Prefix.Length - 1]).Select((p, at) => p.Remove(at, 1) + "_1"));

    /// <summary>
    /// Only the text before the first underscore counts, compared without regard to case. With no
    /// underscore the index is -1 and with a leading one it is 0, so both are refused. Whatever
    /// follows is free: the prefix with "_1_2" passes, and so does an empty id.
    /// </summary>
    private static bool ReferenceRule(string text)
    {
        int underscore = text.IndexOf('_', StringComparison.Ordinal);
        return underscore > 0
            && string.Equals(text[..underscore].ToLowerInvariant(), Prefix.ToLowerInvariant(), StringComparison.Ordinal);
    }

    [Fact]
    public void Any_text_gives_an_answer_and_follows_the_rule()
    {
        Gen.OneOf(AnyText, NearMiss).Sample(text =>
        {
            Assert.Equal(ReferenceRule(text), screen.validadeData(text));
            // The id ends at the next underscore, so it can never contain one.
            if (screen.validadeData(text))
                Assert.False(ScanScreenBehaviour.getQuestionId(text).Contains('_'));
        }, iter: 5000);
    }

    [Fact]
    public void The_apps_prefix_in_any_case_is_valid_and_the_id_is_taken_verbatim()
    {
        Gen.Select(AnyCasePrefix, IdText, AnyText.Null()).Sample((prefix, id, rest) =>
        {
            // A null rest gives a payload with one underscore, any other rest adds a second. The
            // id must come out the same either way: "_12_x" after the prefix gives "12".
            var payload = prefix + "_" + id + (rest == null ? "" : "_" + rest);
            Assert.True(screen.validadeData(payload), payload);
            Assert.Equal(id, ScanScreenBehaviour.getQuestionId(payload));
        }, iter: 2000);
    }

    [Fact]
    public void Anything_before_or_inside_the_prefix_makes_the_code_not_ours()
    {
        // The inserted text has no underscore, so the first underscore is still the one before
        // "12". The part in front of it is then longer than the prefix and cannot match.
        Gen.Select(AnyCasePrefix, Gen.String[AnyUnit.Where(c => c != '_'), 1, 5], Gen.Int[0, Prefix.Length]).Sample((prefix, extra, at) =>
        {
            var mutated = prefix.Insert(at, extra);
            if (!string.Equals(mutated, Prefix, StringComparison.OrdinalIgnoreCase))
                Assert.False(screen.validadeData(mutated + "_12"), mutated);
        }, iter: 2000);
    }

    [Fact]
    public void The_log_form_is_one_bounded_line_of_whole_characters()
    {
        Gen.OneOf(AnyText, Gen.String[AnyUnit, 190, 400], NearMiss).Sample(text =>
        {
            var logged = PayloadText.ForLog(text);
            Assert.DoesNotContain(logged, char.IsControl);
            for (int i = 0; i < logged.Length; i++)
            {
                // A high surrogate must be followed by its low half. The increment inside the
                // check steps over that half, so the next round does not report it as a lone one.
                if (char.IsHighSurrogate(logged[i]))
                    Assert.True(i + 1 < logged.Length && char.IsLowSurrogate(logged[++i]), "a lone high surrogate");
                else
                    Assert.False(char.IsLowSurrogate(logged[i]), "a lone low surrogate");
            }
            // The bound depends on the constant and not on the input's length, and it leaves room
            // for characters that are written out in a longer form.
            Assert.True(logged.Length <= 6 * PayloadText.MAX_LOGGED_CHARACTERS + 40, $"{logged.Length} characters");
            Assert.Equal('"', logged[0]);
        }, iter: 3000);
    }

    [Fact]
    public void A_plain_short_text_is_logged_as_it_is()
    {
        // Letters and digits need no escaping, and the range includes the maximum itself, so a
        // text of exactly that length must not be cut.
        Gen.String[Gen.Char.AlphaNumeric, 0, PayloadText.MAX_LOGGED_CHARACTERS].Sample(text =>
            Assert.Equal("\"" + text + "\"", PayloadText.ForLog(text)));
    }
}
