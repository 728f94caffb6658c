/*
 * Pins down how NaturalNameComparer sorts file names, with digit runs compared as numbers. Fixed
 * pairs cover the chosen edge cases, one small folder shows the everyday result, and random names
 * check that the comparison is consistent enough for sorting.
 */
using CsCheck;
using QalVindr.Platform.Files;

namespace QalVindr.Platform.Tests.Files;

public sealed class NaturalNameComparerTests
{
    /// <summary>
    /// Equal numbers leave the decision to the rest of the name, so a_2.png precedes a_02.png.bak,
    /// and only a full tie puts a_02.png before a_2.png. The long digit runs don't fit a 64-bit
    /// integer.
    /// </summary>
    [Theory]
    [InlineData("code_2.png", "code_10.png")]
    [InlineData("code_9.png", "code_10.png")]
    [InlineData("code_10.png", "code_100.png")]
    [InlineData("code.png", "code_1.png")]
    [InlineData("a_2_9.png", "a_2_10.png")]
    [InlineData("a2b", "a10a")]
    [InlineData("a_2.png", "a_02.png.bak")]
    [InlineData("a_02.png", "a_2.png")]
    [InlineData("B_1.png", "a_1.png")]
    [InlineData("x_99999999999999999999998", "x_99999999999999999999999")]
    [InlineData("x_00000000000000000000009", "x_10")]
    [InlineData("", "0")]
    [InlineData("9", "a")]
    public void Orders_the_first_before_the_second(string first, string second)
    {
        Assert.True(NaturalNameComparer.Instance.Compare(first, second) < 0, $"{first} before {second}");
        Assert.True(NaturalNameComparer.Instance.Compare(second, first) > 0, $"{second} after {first}");
    }

    [Fact]
    public void Sorts_a_folder_of_numbered_codes_as_counted()
    {
        var names = new[] { "Q_10.png", "Q_1.png", "Q_2.png", "Q_21.png", "Q_3.png", "Q_100.png" };

        Assert.Equal(["Q_1.png", "Q_2.png", "Q_3.png", "Q_10.png", "Q_21.png", "Q_100.png"], names.Order(NaturalNameComparer.Instance));
    }

    /// <summary>
    /// Few characters and short lengths make shared prefixes, equal numbers and leading zeros
    /// frequent.
    /// </summary>
    private static readonly Gen<string> Names = Gen.String[Gen.Char["0123456789_a."], 0, 12];

    [Fact]
    public void Is_a_total_order_on_any_names()
    {
        var comparer = NaturalNameComparer.Instance;
        Gen.Select(Names, Names, Names).Sample((a, b, c) =>
        {
            Assert.Equal(0, comparer.Compare(a, a));
            // Compare promises a sign and no fixed size, hence Math.Sign.
            Assert.Equal(Math.Sign(comparer.Compare(a, b)), -Math.Sign(comparer.Compare(b, a)));
            // Equal only when the texts are.
            Assert.Equal(a == b, comparer.Compare(a, b) == 0);
            if (comparer.Compare(a, b) <= 0 && comparer.Compare(b, c) <= 0)
                Assert.True(comparer.Compare(a, c) <= 0, $"{a} <= {b} <= {c}");
        });
        // A longer name follows its own prefix, even where the added digit extends a number, as
        // with a2 and a21.
        Gen.String.Sample(text => comparer.Compare(text, text + "1") < 0);
    }
}
