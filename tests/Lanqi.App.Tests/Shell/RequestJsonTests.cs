/*
 * Compares the writer's output with complete JSON strings, so key order, number format and
 * escaping are all pinned at once. Small records declared here cover inheritance, lists and nested
 * objects, and one test uses the real login record. Renaming or reordering a property in these
 * records changes the expected text.
 */
namespace Lanqi.App.Tests.Shell;

/// <summary>Request records go out byte for byte as the service expects them.</summary>
public sealed class RequestJsonTests
{
    /// <summary>
    /// Its keys must come before those of the derived record, which the expected strings show by
    /// starting with first and count.
    /// </summary>
    private class BaseRecord
    {
        public string? first { get; set; }
        public int count { get; set; }
    }

    private sealed class Record : BaseRecord
    {
        public float score { get; set; }
        public double ratio { get; set; }
        public string? name { get; set; }
        public bool done { get; set; }
        public List<Item>? items { get; set; }
        public List<float>? values { get; set; }
    }

    private sealed class Item
    {
        public int id { get; set; }
        public float accuracy { get; set; }
    }

    [Fact]
    public void Unset_record_has_every_key_in_declaration_order_with_nulls_and_zeros()
    {
        Assert.Equal("{\"first\":null,\"count\":0,\"score\":0.0,\"ratio\":0.0,\"name\":null,\"done\":false,\"items\":null,\"values\":null}",
            RequestJson.Write(new Record()));
    }

    [Fact]
    public void Whole_floats_keep_a_decimal_point_and_text_stays_readable()
    {
        var r = new Record
        {
            first = "澜启 \"x\"", count = 57, score = 3f, ratio = 0.1, name = "a\\b", done = true,
            items = [new Item { id = 1, accuracy = 100f }, new Item { id = 2, accuracy = 0.25f }],
            values = [1f, 2.5f, -4f],
        };
        Assert.Equal(
            "{\"first\":\"澜启 \\\"x\\\"\",\"count\":57,\"score\":3.0,\"ratio\":0.1,\"name\":\"a\\\\b\",\"done\":true," +
            "\"items\":[{\"id\":1,\"accuracy\":100.0},{\"id\":2,\"accuracy\":0.25}],\"values\":[1.0,2.5,-4.0]}",
            RequestJson.Write(r));
    }

    [Fact]
    public void Float_values_are_written_as_floats_not_widened_doubles()
    {
        // Widened to double, 0.1f would print as 0.10000000149011612.
        Assert.Equal("{\"id\":0,\"accuracy\":0.1}", RequestJson.Write(new Item { accuracy = 0.1f }));
    }

    [Fact]
    public void Values_that_json_cannot_hold_go_out_as_zero()
    {
        // JSON has no literal for NaN, so the writer substitutes 0.0 and the record remains
        // parseable.
        Assert.Equal("{\"id\":0,\"accuracy\":0.0}", RequestJson.Write(new Item { accuracy = float.NaN }));
    }

    [Fact]
    public void Login_request_puts_the_password_under_phone()
    {
        Assert.Equal("{\"phone\":\"pw\",\"stuName\":\"13800138000\"}",
            RequestJson.Write(new StudentLoginInfo { phone = "pw", stuName = "13800138000" }));
    }
}
