using QalVindr.Platform.Json;

namespace QalVindr.Platform.Tests.Json;

public class PlainJsonTests
{
    public class Inner
    {
        public string id = "";
        public float weight;
    }

    public class Sample
    {
        public string name = "";
        public bool flag;
        public int count;
        public long big;
        public double ratio;
        public Inner inner = new();
        public List<Inner> ïtens = [];
        public string[] tags = [];
        public List<string> lines = [];
    }

    /// <summary>A record whose fields start null, as records built elsewhere often do.</summary>
    public class Bare
    {
        public string? text;
        public Inner? inner;
        public List<int>? numbers;
        public Inner[]? items;
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"name":null,"inner":null,"ïtens":null,"tags":null,"lines":null,"flag":null,"count":null}""")]
    [InlineData("""{"unknown":{"deep":[1,2,{"x":null}]},"Name":"wrong case is another key"}""")]
    public void Absent_null_and_unknown_keys_read_as_empty_values(string json)
    {
        var s = PlainJson.Read<Sample>(json);

        Assert.Equal("", s.name);
        Assert.False(s.flag);
        Assert.Equal(0, s.count);
        Assert.Equal("", s.inner.id);
        Assert.Empty(s.ïtens);
        Assert.Empty(s.tags);
        Assert.Empty(s.lines);
    }

    [Fact]
    public void Fields_that_start_null_are_never_left_null()
    {
        var b = PlainJson.Read<Bare>("""{"items":[null]}""");

        Assert.Equal("", b.text);
        Assert.Equal("", b.inner!.id);
        Assert.Empty(b.numbers!);
        Assert.Equal("", Assert.Single(b.items!).id);
        Assert.Equal("""{"text":"","inner":{"id":"","weight":0},"numbers":[],"items":[]}""", PlainJson.Write(new Bare()));
    }

    [Fact]
    public void Writes_compactly_in_field_order_with_non_ascii_as_is_and_reads_it_back()
    {
        var s = new Sample
        {
            name = "Função \"x\" <b>",
            flag = true,
            count = -3,
            big = 9_000_000_000,
            ratio = 0.1,
            inner = new Inner { id = "a", weight = 1.5f },
            ïtens = [new Inner { id = "çã" }],
            tags = ["t"],
        };

        var json = PlainJson.Write(s);

        Assert.Equal(
            """{"name":"Função \"x\" <b>","flag":true,"count":-3,"big":9000000000,"ratio":0.1,"inner":{"id":"a","weight":1.5},"ïtens":[{"id":"çã","weight":0}],"tags":["t"],"lines":[]}""",
            json);
        var back = PlainJson.Read<Sample>(json);
        Assert.Equal(json, PlainJson.Write(back));
        Assert.Equal("çã", back.ïtens[0].id);
    }

    [Theory]
    [InlineData("""{"name":5}""", "$.name")]
    [InlineData("""{"flag":"true"}""", "$.flag")]
    [InlineData("""{"count":"3"}""", "$.count")]
    [InlineData("""{"count":1.5}""", "$.count")]
    [InlineData("""{"count":3000000000}""", "$.count")]
    [InlineData("""{"inner":[]}""", "$.inner")]
    [InlineData("""{"ïtens":{}}""", "$.ïtens")]
    [InlineData("""{"ïtens":[{"id":"a"},{"id":7}]}""", "$.ïtens[1].id")]
    [InlineData("""[]""", "$")]
    public void Values_of_the_wrong_type_are_errors_that_name_the_field(string json, string path)
    {
        var e = Assert.Throws<PlainJsonException>(() => PlainJson.Read<Sample>(json));
        Assert.StartsWith(path + " should be", e.Message);

        Assert.False(PlainJson.TryRead<Sample>(json, out var value, out var error));
        Assert.Equal(e.Message, error);
        Assert.Equal("", value.name);
    }

    [Theory]
    [InlineData("", "line 1")]
    [InlineData("{\"name\":\"a\",\n  \"flag\": tru}", "line 2")]
    [InlineData("{\"name\":\"a\"", "line 1")]
    [InlineData("{\"a\":1} trailing", "line 1")]
    public void Invalid_json_is_an_error_with_its_position(string json, string where)
    {
        var e = Assert.Throws<PlainJsonException>(() => PlainJson.Read<Sample>(json));
        Assert.Contains(where, e.Message);
        Assert.DoesNotContain("LineNumber", e.Message);
    }
}
