using CsCheck;
using QalVindr.list;

namespace QalVindr.Tests.list;

public sealed class TitleOrderTests
{
    // Inputs are "key" or "key#tag": the tag tells equal keys apart so that their final order shows.
    [Theory]
    [InlineData("b a", "a b")]
    [InlineData("Unit~2 Unit~10", "Unit~10 Unit~2")]
    [InlineData("Zoology algebra Biology", "algebra Biology Zoology")]
    [InlineData("Ánalysis Zoology Algebra", "Algebra Zoology Ánalysis")]
    [InlineData("ab a abc", "a ab abc")]
    [InlineData("[x] Y", "Y [x]")] // '[' lies between 'Z' and 'a': upper-casing puts it after "Y", lower-casing would not
    [InlineData("x#1 X#2", "X#2 x#1")] // equal keys are exchanged
    [InlineData("k#1 k#2 k#3", "k#3 k#2 k#1")]
    [InlineData("k#1 a k#2", "a k#2 k#1")]
    [InlineData("ß ẞ", "ß ẞ")] // ß has no simple upper-case form; lower-casing would make the two equal and swap them
    public void Exchange_sort_orders_by_invariant_upper_case_code_units(string input, string expected)
    {
        var items = input.Split(' ').ToList();
        var sorted = TitleOrder.ExchangeSort(items, KeyOf);
        Assert.Same(items, sorted);
        Assert.Equal(expected.Split(' '), sorted);
    }

    private static string KeyOf(string item) => item.Split('#')[0].Replace('~', ' ');

    [Fact]
    public void Absent_keys_sort_first_and_equal_each_other()
    {
        var items = new List<string?> { "a", null, "", null };
        TitleOrder.ExchangeSort(items, static s => s);
        Assert.Equal([null, null, "", "a"], items);
        Assert.Equal(0, TitleOrder.Compare(null, null));
        Assert.True(TitleOrder.Compare(null, "") < 0);
    }

    [Fact]
    public void Empty_and_single_lists_are_left_alone()
    {
        Assert.Empty(TitleOrder.ExchangeSort(new List<string>(), static s => s));
        Assert.Equal(["only"], TitleOrder.ExchangeSort(new List<string> { "only" }, static s => s));
    }
    // Few distinct keys, differing only in case, length or one code unit, so runs of equal keys are long and
    // interleaved with greater and smaller ones.
    private static readonly Gen<string?> NearEqualKey = Gen.Frequency(
        (1, Gen.Const((string?)null)),
        (12, Gen.String[Gen.Char["aAbB["], 0, 3].Select(static s => (string?)s))
    );

    [Fact]
    public void Exchange_sort_gives_the_permutation_of_the_pass_by_pass_procedure()
    {
        NearEqualKey.Array[0, 60].Sample(keys =>
        {
            var items = Enumerable.Range(0, keys.Length).ToList();
            var expected = PassByPassExchangeSort(Enumerable.Range(0, keys.Length).ToList(), i => keys[i]);
            TitleOrder.ExchangeSort(items, i => keys[i]);
            return items.SequenceEqual(expected);
        }, iter: 3000);
    }

    [Theory]
    [InlineData(200, 1)] // one key
    [InlineData(300, 2)]
    [InlineData(500, 7)]
    public void Long_lists_of_few_keys_match_the_pass_by_pass_procedure(int length, int distinctKeys)
    {
        var random = new Random(length * 31 + distinctKeys);
        var keys = Enumerable.Range(0, length).Select(_ => "k" + (char)('a' + random.Next(distinctKeys))).ToArray();
        var expected = PassByPassExchangeSort(Enumerable.Range(0, length).ToList(), i => keys[i]);
        var items = TitleOrder.ExchangeSort(Enumerable.Range(0, length).ToList(), i => keys[i]);
        Assert.Equal(expected, items);
    }

    /// <summary>The procedure as written: n passes of neighbour exchanges, equal keys exchanged too.</summary>
    internal static List<T> PassByPassExchangeSort<T>(List<T> items, Func<T, string?> key)
    {
        int n = items.Count;
        for (int p = 0; p < n; p++)
        {
            for (int j = 1; j < n - p; j++)
            {
                var left = items[j - 1];
                var right = items[j];
                if (TitleOrder.Compare(key(left), key(right)) >= 0)
                {
                    items[j - 1] = right;
                    items[j] = left;
                }
            }
        }
        return items;
    }
}
