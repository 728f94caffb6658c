/*
 * Checks that DisplayText.SingleLine makes one line of any text: null gives an empty string,
 * control characters go, and a run of blanks or breaks becomes one space.
 */
using QalVindr.Platform.Text;

namespace QalVindr.Platform.Tests.Text;

public sealed class DisplayTextTests
{
    [Theory]
    [InlineData("Causes of the War", "Causes of the War")]
    [InlineData("  two\tlines\r\nhere  ", "two lines here")]
    [InlineData("bell\u0007 esc\u001b[2J nul\u0000 del\u007f", "bell esc[2J nul del")]
    [InlineData("line\u2028para\u2029next\u0085end", "line para next end")]
    [InlineData("Função 😀 π", "Função 😀 π")]
    [InlineData("\u0001\u0002", "")]
    [InlineData(null, "")]
    public void Control_characters_are_dropped_and_breaks_become_one_space(string? text, string expected) =>
        Assert.Equal(expected, DisplayText.SingleLine(text));

    /// <summary>
    /// The surrogate is made by a cast, as attribute strings are stored in UTF-8, which cannot hold
    /// one alone.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_dropped() =>
        Assert.Equal("ab", DisplayText.SingleLine("a" + (char)0xD800 + "b"));
}
