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
}
