/*
 * Pins down how lesson content is read from JSON, mainly how the list readers of
 * CourseQuestionManager treat odd shapes. Each test parses a small literal, passes it to a reader
 * under the key "k" and compares the resulting list, so no session or app is started. The last two
 * tests cover CoursewareRecord, which reads a type code and the content nested as text inside a
 * record.
 */
using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

public sealed class ListReaderTests
{
    private static JNode Content(string json) => JNode.Parse(json);

    /// <summary>
    /// A bare number is split like a text, so 1203 gives four entries, inner zero included. A null
    /// element becomes an empty string and keeps its place, and an empty text gives an empty list
    /// rather than null.
    /// </summary>
    [Theory]
    [InlineData("""{"k":"1234"}""", new[] { "1", "2", "3", "4" })]
    [InlineData("""{"k":["12","3"]}""", new[] { "12", "3" })]
    [InlineData("""{"k":1203}""", new[] { "1", "2", "0", "3" })]
    [InlineData("""{"k":[1,"a",null]}""", new[] { "1", "a", "" })]
    [InlineData("""{"k":""}""", new string[0])]
    public void JsonToListString_reads_arrays_by_element_and_texts_by_character(string json, string[] expected) =>
        Assert.Equal(expected, CourseQuestionManager.JsonToListString(Content(json), "k"));

    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"k":null}""")]
    public void Every_reader_gives_null_for_an_absent_key(string json)
    {
        var c = Content(json);
        Assert.Null(CourseQuestionManager.JsonToListString(c, "k"));
        Assert.Null(CourseQuestionManager.JsonToListInt(c, "k"));
        Assert.Null(CourseQuestionManager.JsonToListBool(c, "k"));
        Assert.Null(CourseQuestionManager.JsonToListStringList(c, "k"));
        Assert.Null(CourseQuestionManager.JsonToListStringList1(c, "k"));
    }

    /// <summary>
    /// Unlike JsonToListString, these readers do not split a text or number into parts: "123" gives
    /// null, not three entries.
    /// </summary>
    [Theory]
    [InlineData("""{"k":"123"}""")]
    [InlineData("""{"k":5}""")]
    [InlineData("""{"k":{"a":1}}""")]
    public void Non_array_values_give_null_to_the_array_readers(string json)
    {
        var c = Content(json);
        Assert.Null(CourseQuestionManager.JsonToListInt(c, "k"));
        Assert.Null(CourseQuestionManager.JsonToListBool(c, "k"));
        Assert.Null(CourseQuestionManager.JsonToListStringList(c, "k"));
        Assert.Null(CourseQuestionManager.JsonToListStringList1(c, "k"));
    }

    /// <summary>
    /// 4.0 counts as the whole number 4, while 2.5 and "x" become 0 instead of being dropped, so
    /// later elements keep their index.
    /// </summary>
    [Fact]
    public void JsonToListInt_reads_decimal_texts_and_keeps_positions_of_bad_elements()
    {
        var list = CourseQuestionManager.JsonToListInt(Content("""{"k":[1,"12",-3,4.0,2.5,"x"]}"""), "k");
        Assert.Equal([1, 12, -3, 4, 0, 0], list);
    }

    [Fact]
    public void JsonToListBool_reads_each_element()
    {
        Assert.Equal([true, false, true, false], CourseQuestionManager.JsonToListBool(Content("""{"k":[true,false,"true",null]}"""), "k"));
    }

    /// <summary>
    /// Here bad elements are dropped, so indexes shift: the pair at source index 2 ends up at list
    /// index 1.
    /// </summary>
    [Fact]
    public void JsonToListStringList_skips_elements_that_are_not_arrays()
    {
        var list = CourseQuestionManager.JsonToListStringList(Content("""{"k":[["A","苹果"],"x",["B","香蕉"],5]}"""), "k")!;
        Assert.Equal(2, list.Count);
        Assert.Equal(["A", "苹果"], list[0]);
        Assert.Equal(["B", "香蕉"], list[1]);
    }

    /// <summary>
    /// The outer grouping is lost and 1 is taken from both coordinates, so [2,3] becomes (1,2).
    /// </summary>
    [Fact]
    public void JsonToListStringList1_flattens_points_and_makes_them_zero_based()
    {
        var points = CourseQuestionManager.JsonToListStringList1(Content("""{"k":[[[1,1],[2,3]],[[4,4]]]}"""), "k");
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 2), new Vector2(3, 3)], points);
    }

    /// <summary>
    /// An object point is shifted by 1 as well: x 2, y 5 gives (1,4). The one-number array, the
    /// text and the bare 7 add no point, not even a placeholder.
    /// </summary>
    [Fact]
    public void JsonToListStringList1_takes_object_points_and_skips_other_shapes()
    {
        var points = CourseQuestionManager.JsonToListStringList1(
            Content("""{"k":[[{"x":2,"y":5},[1],"p"],7,[[3,1]]]}"""), "k");
        Assert.Equal([new Vector2(1, 4), new Vector2(2, 0)], points);
    }

    /// <summary>
    /// In the second case the JSON string itself contains quote marks, which must be stripped for
    /// the code to match the plain form.
    /// </summary>
    [Theory]
    [InlineData("\"t1201\"", "t1201")]
    [InlineData("\"\\\"t1201\\\"\"", "t1201")]
    [InlineData("null", null)]
    public void Type_codes_arrive_plain_or_quoted(string typeJson, string? expected) =>
        Assert.Equal(expected, CoursewareRecord.TypeCodeOf(JNode.Parse(typeJson)));

    /// <summary>
    /// Broken text, array text and a real object in place of text all leave the stem null without
    /// throwing; only the first case has the expected shape.
    /// </summary>
    [Theory]
    [InlineData("""{"data":"{\"ucw_stem\":\"题\"}"}""", "题")]
    [InlineData("""{"data":"not json"}""", null)]
    [InlineData("""{"data":"[1,2]"}""", null)]
    [InlineData("""{"data":{"ucw_stem":"题"}}""", null)]
    public void Content_is_read_only_from_a_string_of_object_text(string record, string? stem)
    {
        CoursewareRecord.Read(JNode.Parse(record), out var content);
        Assert.Equal(stem, content.Stem);
    }
}
