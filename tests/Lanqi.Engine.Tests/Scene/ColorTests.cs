/*
 * Checks hex colour parsing by a round trip: each accepted text is parsed and written back with
 * ToHex, so expected values are in the upper-case eight-digit form.
 */
namespace Lanqi.Engine.Tests.Scene;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit and a missing alpha reads as FF: #F008 gives FF, 00, 00, 88.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", "#FF0000FF")]
    [InlineData("#00ff0080", "#00FF0080")]
    [InlineData("#F00", "#FF0000FF")]
    [InlineData("#F008", "#FF000088")]
    [InlineData("336699", "#336699FF")]
    [InlineData("#00000000", "#00000000")]
    public void Hex_colour_texts_read_in_their_long_and_short_forms(string text, string expected)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(expected, c.ToHex());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("##FF0000")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("#+12345")]
    [InlineData("red")]
    public void Anything_else_is_not_a_colour(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
    }
}
