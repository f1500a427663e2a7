/*
 * Checks how text is split into lines, first by calling the breaker directly with a measurer that
 * needs no font, then through labels on a headless stage. The direct cases go through Break, which
 * also checks line widths, so an overlong line fails a case even before its split is compared. The
 * label cases change one property after another and read the lines, preferred size or line origin
 * straight away, without stepping a frame.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Widgets;

/// <summary>
/// Line breaking with the layout metrics used without a font (size 20: a CJK character is 20 wide,
/// a Latin letter 11, a space 6).
/// </summary>
public class LabelWrapTests
{
    private static readonly ITextMeasurer Metrics = new ApproximateTextMeasurer();

    private static string[] Break(string text, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, 20, width, Metrics, lines);
        // A single character wider than the box cannot be broken further, so only one-character
        // lines may exceed the width; 0.01 absorbs float rounding.
        foreach (var l in lines) Assert.True(l.Width <= width + 0.01f || l.Length == 1, $"line '{text.Substring(l.Start, l.Length)}' is {l.Width} wide");
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// For "Hello 世界 world", "Hello 世" takes 55 + 6 + 20 = 81, and 界 would make it 101, so it moves
    /// to the next line.
    /// </summary>
    [Theory]
    [InlineData("小明今天学习了十个汉字", 100, "小明今天学|习了十个汉|字")]
    [InlineData("abc defgh ijk", 100, "abc defgh|ijk")]
    [InlineData("学习English单词", 100, "学习|English单|词")]       // a Latin word is kept whole between CJK characters
    [InlineData("Hello 世界 world", 100, "Hello 世|界 world")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 100, "abcdefghi|jklmnopqr|stuvwxyz")] // wider than the box: broken inside
    [InlineData("第一行\n第二行", 1000, "第一行|第二行")]
    [InlineData("ab\r\ncd", 1000, "ab|cd")]
    [InlineData("", 100, "")]
    [InlineData("一二三四五", 100, "一二三四五")]                  // exactly full
    [InlineData("得分：100分", 100, "得分：100|分")]
    public void Mixed_Chinese_and_Latin_text_breaks_where_a_reader_expects(string text, float width, string expected)
    {
        Assert.Equal(expected.Split('|'), Break(text, width));
    }

    [Theory]
    [InlineData("我们一起学，习")]
    [InlineData("请选择正确答案。然后")]
    [InlineData("小朋友（三年级）的")]
    [InlineData("题目“苹果”有几个")]
    public void Closing_punctuation_never_starts_a_line_and_opening_punctuation_never_ends_one(string text)
    {
        // These widths hold three to six CJK characters, so the break falls at different places
        // around the punctuation.
        foreach (var width in new float[] { 60, 80, 100, 120 })
        {
            var lines = Break(text, width);
            // The texts hold no spaces or newlines, which a break would drop, so the joined lines
            // must equal the input.
            Assert.Equal(text, string.Concat(lines));
            for (var i = 0; i < lines.Length; i++)
            {
                if (i > 0) Assert.DoesNotContain(lines[i][0], "，。）”");
                if (i < lines.Length - 1) Assert.DoesNotContain(lines[i][^1], "（“");
            }
        }
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        Assert.Equal(["一二三四五六七八九十"], Break("一二三四五六七八九十", float.PositiveInfinity));
    }

    [Fact]
    public void A_label_wraps_to_its_own_width_and_follows_width_and_text_changes()
    {
        var host = new HeadlessHost();
        var label = Ui.Label(host.Stage.Root, "stem", "请找出图中所有的小猫", 100, 200);
        // Ten characters of 20 need 200: two lines at width 100, one exactly full line at 200.
        Assert.Equal(2, label.Lines.Count);
        Assert.Equal(2 * label.LineHeight, label.PreferredHeight, 2);
        label.Owner.Width = 200;
        Assert.Single(label.Lines);
        label.Text = "请找出图中所有的小猫和小狗还有小兔子";
        Assert.Equal(2, label.Lines.Count);
        label.Wrap = false;
        Assert.Single(label.Lines);
        Assert.Equal(18 * 20, label.PreferredWidth, 2);
    }

    [Fact]
    public void Line_origins_follow_the_alignment()
    {
        var host = new HeadlessHost();
        var label = Ui.Label(host.Stage.Root, "t", "一二", 100, 100);
        label.Alignment = TextAnchor.UpperLeft;
        // The box is centred on the origin with y upwards, and an origin is the line's left end
        // and top. The text is 40 wide, so it starts at -20 when centred and at 50 - 40 = 10 when
        // right-aligned.
        Assert.Equal(new System.Numerics.Vector2(-50, 50), label.LineOrigin(0));
        label.Alignment = TextAnchor.MiddleCenter;
        Assert.Equal(-20, label.LineOrigin(0).X, 2);
        Assert.Equal(label.LineHeight / 2, label.LineOrigin(0).Y, 2);
        label.Alignment = TextAnchor.LowerRight;
        Assert.Equal(10, label.LineOrigin(0).X, 2);
        Assert.Equal(-50 + label.LineHeight, label.LineOrigin(0).Y, 2);
    }
}
