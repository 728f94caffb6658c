using QalVindr.shell;

namespace QalVindr.Tests.question;

public sealed class SafeFileNameTests
{
    [Theory]
    [InlineData("https://h/pictures/graph.png", "graph.png")]
    [InlineData("graph.png", "graph.png")]
    [InlineData("https://h/p/a.png?v=2", "a.png_v=2")]
    [InlineData("https://h/p/..", "__")]
    [InlineData("https://h/p/.", "_")]
    [InlineData("https://h/p/a..\\..\\b", "a.._.._b")]
    [InlineData("https://h/p/a<b>c|d\"e*f", "a_b_c_d_e_f")]
    [InlineData("https://h/p/tab\there", "tab_here")]
    [InlineData("https://h/p/name. ", "name__")]
    [InlineData("https://h/p/CON", "_CON")]
    [InlineData("https://h/p/nul.png", "_nul.png")]
    [InlineData("https://h/p/com1.txt", "_com1.txt")]
    [InlineData("https://h/p/console.png", "console.png")]
    public void Maps_the_last_segment_to_a_name_every_desktop_accepts(string url, string expected) =>
        Assert.Equal(expected, SafeFileName.For(url));

    [Theory]
    [InlineData("https://h/p/")]
    [InlineData("")]
    public void An_empty_last_segment_gets_a_name_from_the_whole_address(string url)
    {
        var name = SafeFileName.For(url);
        Assert.StartsWith("url-", name);
        Assert.NotEqual(name, SafeFileName.For(url + "x/"));
    }

    [Fact]
    public void A_long_name_is_shortened_keeping_its_extension_and_staying_distinct()
    {
        var a = SafeFileName.For("https://h/" + new string('é', 300) + "a.png");
        var b = SafeFileName.For("https://h/" + new string('é', 300) + "b.png");
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(a) <= SafeFileName.MaxBytes);
        Assert.EndsWith(".png", a);
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData("https://h/p/..")]
    [InlineData("https://h/p/")]
    [InlineData("https://h/p/LPT3.png")]
    [InlineData("https://h/p/q?x=1&y=\"2\"")]
    public void A_safe_name_maps_to_itself_so_a_stored_path_matches_its_address(string url)
    {
        var name = SafeFileName.For(url);
        Assert.Equal(name, SafeFileName.For("/cache/imagesMarkers/" + name));
        Assert.Equal(-1, name.IndexOfAny(['/', '\\']));
        Assert.NotEqual("..", name);
    }
}
