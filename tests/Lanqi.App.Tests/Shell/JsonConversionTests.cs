/*
 * Pins how JNode and ChooseClass read service answers whose values have unexpected types, are
 * missing or are not JSON at all. JNode gives lenient access to single values, and ChooseClass
 * reads the envelope and typed records with the same conversions. The common rule is that reading
 * does not throw: a missing or unusable value becomes null, zero, false or an empty list, and only
 * the parse result tells that the whole text was unreadable.
 */
namespace Lanqi.App.Tests.Shell;

/// <summary>The value conversions every reader of service answers relies on.</summary>
public sealed class JsonConversionTests
{
    // Each row: the JSON value under key "v" (or "absent"), then text, float, int, bool.
    [Theory]
    [InlineData("\"abc\"", "abc", 0f, 0, true)]
    [InlineData("\"\"", "", 0f, 0, false)]
    [InlineData("\"12.7\"", "12.7", 12.7f, 12, true)]
    [InlineData("\" -3.9e1 \"", " -3.9e1 ", -39f, -39, true)]
    [InlineData("\"-2.9\"", "-2.9", -2.9f, -2, true)]
    [InlineData("\"1,5\"", "1,5", 0f, 0, true)]
    [InlineData("\"TRUE\"", "TRUE", 0f, 0, true)]
    [InlineData("\"False\"", "False", 0f, 0, false)]
    [InlineData("\"0\"", "0", 0f, 0, true)]
    [InlineData("57", "57", 57f, 57, true)]
    [InlineData("0", "0", 0f, 0, true)]
    [InlineData("-7.8", "-7.8", -7.8f, -7, true)]
    [InlineData("1e400", "1e400", 0f, 0, true)]          // beyond the floating-point range
    [InlineData("\"NaN\"", "NaN", 0f, 0, true)]
    [InlineData("\"-Infinity\"", "-Infinity", 0f, 0, true)]
    [InlineData("3.0", "3", 3f, 3, true)]
    [InlineData("true", "True", 0f, 0, true)]
    [InlineData("false", "False", 0f, 0, false)]
    [InlineData("null", null, 0f, 0, false)]
    [InlineData("absent", null, 0f, 0, false)]
    [InlineData("{\"a\":1}", "", 0f, 0, false)]
    [InlineData("[1,2]", "", 0f, 0, false)]
    public void Values_convert_as_the_table_says(string json, string? text, float number, int integer, bool flag)
    {
        // "absent" builds an empty object, so the lookup meets a missing key; it must read just
        // like an explicit null.
        var node = JNode.Parse(json == "absent" ? "{}" : "{\"v\":" + json + "}")["v"];
        // Text keeps its spaces, as in " -3.9e1 ", although the number is still read as -39. A
        // JSON number is written in its short form, so 3.0 gives "3".
        Assert.Equal(text, node.AsString);
        Assert.Equal(number, node.AsFloat, 4);
        // Fractions are cut towards zero and not rounded: "12.7" gives 12 and "-2.9" gives -2.
        Assert.Equal(integer, node.AsInt);
        // Zero counts as true, both as a number and as the text "0". Of the texts in the table
        // only the empty one and "False" read as false.
        Assert.Equal(flag, node.AsBool);
    }

    [Fact]
    public void Absent_nodes_equal_no_text_and_have_no_elements()
    {
        var root = JNode.Parse("{\"data\":[{\"code\":0},{\"code\":\"0\"}]}");
        Assert.False(root["nothing"].IsText("0"));
        Assert.False(root["data"][0]["code"].IsText("0"));   // a number is not the text "0"
        Assert.True(root["data"][1]["code"].IsText("0"));
        // An index past the two elements gives a null node and no exception.
        Assert.True(root["data"][7]["code"].IsNull);
        Assert.Empty(root["nothing"].Elements);
        // Indexing a missing node gives another empty node, so lookups can be chained without a
        // check at each step.
        Assert.Equal(0, root["nothing"][0].Count);
    }

    /// <summary>
    /// The first three rows repeat a key, and the last value wins even when the types differ: 1,
    /// then [], then 3 reads as "3".
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}", "a", "2")]
    [InlineData("{\"a\":{\"b\":1,\"b\":\"x\"}}", "a.b", "x")]
    [InlineData("[{\"a\":1},{\"a\":1,\"a\":[],\"a\":3}]", "1.a", "3")]
    [InlineData("{\"a\":\"\\ud800x\"}", "a", "\uFFFDx")]                  // escaped lone surrogate
    [InlineData("{\"a\":\"\\ud83d\\ude00\\u4e2d\\n\"}", "a", "😀中\n")]
    public void Odd_but_valid_answers_read_without_throwing(string json, string path, string expected)
    {
        Assert.True(JNode.TryParse(json, out var node));
        // A step that is a whole number is used as an index and any other as a key, so "1.a" takes
        // the second element and then its "a".
        foreach (var step in path.Split('.')) node = int.TryParse(step, out var i) ? node[i] : node[step];
        Assert.Equal(expected, node.AsString);
        // The results are thrown away; what counts is that texts such as "x" convert to numbers
        // without an exception.
        _ = node.AsDouble + node.AsInt + node.AsLong;
        _ = ChooseClass<JNode>.Parse(json);
    }

    [Fact]
    public void Nesting_beyond_64_levels_reads_as_nothing()
    {
        Assert.False(JNode.TryParse(new string('[', 65) + new string(']', 65), out _));
        Assert.True(JNode.TryParse(new string('[', 60) + new string(']', 60), out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<html>bad gateway</html>")]
    [InlineData("{\"code\":200")]
    public void Text_that_is_not_json_reads_as_nothing(string? text)
    {
        Assert.False(JNode.TryParse(text, out var node));
        // Even after a failed parse the node can be used and reads as null.
        Assert.True(node.IsNull);
        // Here the envelope itself is null, so callers must check for that before they read
        // success.
        Assert.Null(ChooseClass.Parse(text));
    }

    [Fact]
    public void Huge_numbers_saturate_instead_of_wrapping()
    {
        // Both values lie far outside the int range of about 2.1 billion either way; one is a
        // number and the other a text, so both kinds are covered.
        var node = JNode.Parse("{\"big\":1e30,\"small\":\"-1e30\"}");
        Assert.Equal(int.MaxValue, node["big"].AsInt);
        Assert.Equal(int.MinValue, node["small"].AsInt);
    }

    /// <summary>
    /// The property names match the JSON keys letter for letter. The nullable ones show that a
    /// missing key leaves null, and children lets a record nest in itself.
    /// </summary>
    private sealed class Row
    {
        public int id { get; set; }
        public string? name { get; set; }
        public float score { get; set; }
        public bool ok { get; set; }
        public List<int>? list { get; set; }
        public List<Row>? children { get; set; }
    }

    [Fact]
    public void Records_read_through_the_same_conversions()
    {
        // Nearly every value has another type than its property: code and id are texts, name is a
        // number, ok is 1 and the list mixes 1 with "2". The second record is empty, to show the
        // defaults.
        var env = ChooseClass<List<Row>>.Parse(
            "{\"code\":\"200\",\"success\":\"true\",\"message\":\"ok\",\"data\":[{\"id\":\"5\",\"name\":7,\"score\":\"2.5\",\"ok\":1,\"list\":[1,\"2\"],\"children\":[{\"id\":9}]},{}]}")!;
        Assert.Equal(200, env.code);
        Assert.True(env.success);
        var a = env.data![0];
        Assert.Equal(5, a.id);
        Assert.Equal("7", a.name);
        Assert.Equal(2.5f, a.score);
        Assert.True(a.ok);
        Assert.Equal(new[] { 1, 2 }, a.list);
        Assert.Equal(9, a.children![0].id);
        var b = env.data[1];
        Assert.Null(b.name);
        Assert.Null(b.list);
        Assert.Equal(0, b.id);
    }

    [Fact]
    public void Envelope_without_keys_reads_as_failure()
    {
        // Having data is not enough: without a success key the answer counts as failed.
        var e = ChooseClass.Parse("{\"data\":1}")!;
        Assert.False(e.success);
        Assert.Equal(0, e.code);
        Assert.Null(e.message);
    }
}
