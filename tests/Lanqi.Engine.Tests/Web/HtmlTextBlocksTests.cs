/*
 * Feeds small HTML snippets to HtmlTextBlocks.FromHtml and checks the flat list of blocks that
 * comes back. The tests pin down whitespace, lists, tables and dropped content, then heading level
 * and boldness, then the cap on the block count. Each test makes its own input and shares no
 * state.
 */
using Lanqi.Engine.Web;

namespace Lanqi.Engine.Tests.Web;

public class HtmlTextBlocksTests
{
    [Theory]
    [InlineData("<p>第一行\n    第二行</p>", "第一行第二行")]
    [InlineData("<p>Hello\n   <b>world</b>  again</p>", "Hello world again")]
    [InlineData("<p>上<br>下</p>", "上\n下")]
    [InlineData("<ol start=\"3\"><li>三</li><li>四</li></ol>", "3. 三|4. 四")]
    [InlineData("<ul><li>甲<ul><li>乙</li></ul></li></ul>", "• 甲|  • 乙")]
    [InlineData("<table><tr><th>项目</th><td>说明</td></tr></table>", "项目　说明")]
    [InlineData("<div hidden>隐藏</div><p>可见</p>", "可见")]
    [InlineData("<pre>a  b\n  c</pre>", "a  b\n  c")]
    [InlineData("<p>x<script>alert('run')</script><style>p{}</style><noscript>ns</noscript>y</p>", "xy")]
    [InlineData("<p>看<a href=\"javascript:evil()\">这里</a>。<img src=x onerror=alert(1) alt=\"图\"></p>", "看这里。")]
    [InlineData("<p>   </p><div><div></div></div>", "")]
    public void Page_text_becomes_readable_blocks(string html, string expected)
    {
        // Joining with a bar makes block borders visible: two list items get a bar between them,
        // while a br stays as a newline inside one block.
        var blocks = HtmlTextBlocks.FromHtml(html);
        Assert.Equal(expected, string.Join("|", blocks.Select(b => b.Text)));
    }

    [Fact]
    public void Headings_carry_their_level_and_wholly_bold_paragraphs_are_bold()
    {
        var blocks = HtmlTextBlocks.FromHtml("<h2>第二章</h2><p><strong>第一条</strong></p><p><strong>部分</strong>加粗</p>");
        // The h2 has no bold tag inside it, yet its block is expected to be bold.
        Assert.Equal(new WebBlock(WebBlockKind.Heading, "第二章", 2, true), blocks[0]);
        Assert.True(blocks[1].Bold);
        Assert.False(blocks[2].Bold);
    }

    [Fact]
    public void A_huge_page_is_cut_to_a_bounded_number_of_blocks()
    {
        var html = string.Concat(Enumerable.Repeat("<p>段落</p>", HtmlTextBlocks.MaxBlocks + 500));
        Assert.Equal(HtmlTextBlocks.MaxBlocks, HtmlTextBlocks.FromHtml(html).Count);
    }
}
