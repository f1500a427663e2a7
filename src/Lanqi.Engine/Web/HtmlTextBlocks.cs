/*
 * Reads an HTML page into a flat list of WebBlock records, which WebView lays out as labels.
 * FromBytes and FromHtml differ only in how they parse; both hand the document to FromDocument,
 * which sends a private Walker depth-first through the body. The Walker gathers text in one
 * pending buffer, together with the kind, level, prefix and bold counts of the block being built.
 * Flush turns that buffer into a block and resets the pending state, so a block element flushes
 * before and after its content, and StartBlock sets a new kind only once the old text is out.
 */
using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Lanqi.Engine.Web;

/// <summary>
/// Notice does not come from a parsed page: WebView makes it for its loading and failure messages.
/// </summary>
public enum WebBlockKind { Heading, Paragraph, ListItem, Preformatted, Notice }

/// <summary>One readable block of a page: a heading, a paragraph, a list item or preformatted text.</summary>
public sealed record WebBlock(WebBlockKind Kind, string Text, int Level = 0, bool Bold = false);

/// <summary>
/// Turns an HTML page into text blocks. Only the document's text is read: scripts, styles, forms and
/// embedded objects are dropped and no page code ever runs (the parser is used without scripting).
/// </summary>
public static class HtmlTextBlocks
{
    /// <summary>Upper bounds that keep a huge page from flooding the UI.</summary>
    public const int MaxBlocks = 1500;
    /// <summary>
    /// Compared with the text of finished blocks, list markers not counted, so the block that
    /// crosses the limit is kept whole: 199,990 characters plus a block of 50 ends at 200,040.
    /// </summary>
    public const int MaxChars = 200_000;

    /// <summary>
    /// An element named here is skipped with its whole subtree.
    /// </summary>
    private static readonly HashSet<string> Ignored = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "head", "iframe", "object", "embed", "svg", "math",
        "canvas", "video", "audio", "select", "textarea", "input", "map", "frameset", "frame", "dialog",
    };

    /// <summary>
    /// These end the text before them and start afresh after them. A form's own text is kept this
    /// way, while its input, select and textarea controls are dropped through Ignored.
    /// </summary>
    private static readonly HashSet<string> BlockElements = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "div", "section", "article", "main", "header", "footer", "nav", "aside", "blockquote",
        "figure", "figcaption", "form", "fieldset", "address", "dl", "dt", "dd", "center", "table",
        "thead", "tbody", "tfoot", "caption", "body", "html", "details", "summary", "ul", "ol", "menu",
    };

    /// <summary>
    /// The runtime runs this once before the first static method call, so the encodings are
    /// registered before a page is parsed.
    /// </summary>
    static HtmlTextBlocks()
    {
        // Chinese pages are still sometimes served as GBK/GB2312; make those encodings available.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>Parses raw page bytes (the encoding is taken from a byte-order mark or the page's charset declaration).</summary>
    public static List<WebBlock> FromBytes(byte[] html)
    {
        var parser = new HtmlParser(new HtmlParserOptions { IsScripting = false });
        using var stream = new MemoryStream(html, writable: false);
        // The document can be disposed on return because the blocks hold only strings and plain
        // values, no nodes.
        using var doc = parser.ParseDocument(stream);
        return FromDocument(doc);
    }

    /// <summary>
    /// The text is already decoded here, so no encoding has to be found.
    /// </summary>
    public static List<WebBlock> FromHtml(string html)
    {
        var parser = new HtmlParser(new HtmlParserOptions { IsScripting = false });
        using var doc = parser.ParseDocument(html);
        return FromDocument(doc);
    }

    private static List<WebBlock> FromDocument(IDocument doc)
    {
        var walker = new Walker();
        if (doc.Body != null) walker.Walk(doc.Body);
        walker.Flush();
        return walker.Blocks;
    }

    private sealed class Walker
    {
        public readonly List<WebBlock> Blocks = new();
        private readonly StringBuilder _text = new();
        /// <summary>
        /// Non-blank characters of the pending block, bold ones and all; Flush compares the two.
        /// </summary>
        private int _boldChars;
        private int _visibleChars;
        /// <summary>
        /// A nesting depth, not a flag, so leaving a b inside a strong does not end the bold.
        /// </summary>
        private int _bold;
        private int _pre;
        private int _chars;
        private WebBlockKind _kind = WebBlockKind.Paragraph;
        private int _level;
        private string _prefix = "";
        /// <summary>
        /// Open lists, innermost on top; Next is the number the next item of an ordered list gets.
        /// </summary>
        private readonly Stack<(bool Ordered, int Next)> _lists = new();

        private bool Full => Blocks.Count >= MaxBlocks || _chars >= MaxChars;

        public void Walk(INode node)
        {
            // Once a limit is reached the remaining nodes are passed over, while the callers still
            // unwind and restore their counters.
            if (Full) return;
            switch (node)
            {
                case IText t:
                    AddText(t.Data);
                    return;
                case IElement e:
                    WalkElement(e);
                    return;
            }
        }

        private void WalkChildren(INode node)
        {
            foreach (var child in node.ChildNodes) Walk(child);
        }

        private void WalkElement(IElement e)
        {
            var name = e.LocalName;
            if (Ignored.Contains(name) || e.HasAttribute("hidden")) return;
            switch (name)
            {
                case "br":
                    _text.Append('\n');
                    return;
                case "hr":
                    Flush();
                    return;
                case "h1" or "h2" or "h3" or "h4" or "h5" or "h6":
                    StartBlock(WebBlockKind.Heading, name[1] - '0');
                    _bold++;
                    WalkChildren(e);
                    _bold--;
                    Flush();
                    return;
                case "pre":
                    StartBlock(WebBlockKind.Preformatted, 0);
                    _pre++;
                    WalkChildren(e);
                    _pre--;
                    Flush();
                    return;
                case "ul" or "ol" or "menu":
                    Flush();
                    // Only ol reads its start attribute; a missing or unreadable one counts from
                    // 1.
                    var start = name == "ol" && int.TryParse(e.GetAttribute("start"), out var s) ? s : 1;
                    _lists.Push((name == "ol", start));
                    WalkChildren(e);
                    _lists.Pop();
                    Flush();
                    return;
                case "li":
                    Flush();
                    // An outermost item has depth 0, as does an li outside a list; an item one
                    // list deeper has depth 1 and is indented by two spaces.
                    var depth = Math.Max(0, _lists.Count - 1);
                    var marker = "• ";
                    if (_lists.Count > 0 && _lists.Peek().Ordered)
                    {
                        // The entry is a value, so it is replaced to advance the number, before
                        // the children can push lists of their own. With start 3 the items read
                        // "3. " and "4. ".
                        var (ordered, next) = _lists.Pop();
                        marker = $"{next}. ";
                        _lists.Push((ordered, next + 1));
                    }
                    StartBlock(WebBlockKind.ListItem, depth);
                    // Must follow StartBlock, whose Flush clears the prefix.
                    _prefix = new string(' ', depth * 2) + marker;
                    WalkChildren(e);
                    Flush();
                    return;
                case "tr":
                    Flush();
                    var first = true;
                    foreach (var cell in e.Children)
                    {
                        // Cells of a row share one block, parted by a full-width space.
                        if (!first) _text.Append("　");
                        first = false;
                        if (cell.LocalName == "th") _bold++;
                        WalkChildren(cell);
                        if (cell.LocalName == "th") _bold--;
                    }
                    Flush();
                    return;
                case "b" or "strong":
                    _bold++;
                    WalkChildren(e);
                    _bold--;
                    return;
                case "img":
                    return; // pictures are not shown; their alt text would only interrupt the reading
            }
            if (BlockElements.Contains(name))
            {
                Flush();
                WalkChildren(e);
                Flush();
                return;
            }
            WalkChildren(e); // inline elements (a, span, em, ...): their text only
        }

        private void StartBlock(WebBlockKind kind, int level)
        {
            Flush();
            _kind = kind;
            _level = level;
        }

        private void AddText(string data)
        {
            // Preformatted text keeps its spaces and line breaks; only the line endings are
            // unified.
            if (_pre > 0)
            {
                Append(data.Replace("\r\n", "\n"));
                return;
            }
            var sb = new StringBuilder(data.Length);
            var pendingSpace = false;
            foreach (var ch in data)
            {
                if (char.IsWhiteSpace(ch) && ch != '\u00A0') { pendingSpace = true; continue; }
                if (pendingSpace)
                {
                    // Looks back into the pending buffer when this node has no output yet, so "a "
                    // followed by " b" in the next node gives "a b". With nothing before it,
                    // leading white space is dropped.
                    var before = sb.Length > 0 ? sb[^1] : _text.Length > 0 ? _text[^1] : ' ';
                    // No space where a line break in the source falls between two Chinese characters.
                    if (before != ' ' && before != '\n' && !(IsCjk(before) && IsCjk(ch))) sb.Append(' ');
                    pendingSpace = false;
                }
                sb.Append(ch == '\u00A0' ? ' ' : ch);
            }
            // The next node's first character is not known yet, so the trailing space is kept;
            // TrimLines removes it if the line ends here.
            if (pendingSpace && (sb.Length > 0 || _text.Length > 0)) sb.Append(' ');
            Append(sb.ToString());
        }

        private void Append(string s)
        {
            if (s.Length == 0) return;
            _text.Append(s);
            var visible = s.Count(c => !char.IsWhiteSpace(c));
            _visibleChars += visible;
            if (_bold > 0) _boldChars += visible;
        }

        /// <summary>
        /// A single lower bound that takes in kana, ideographs and full-width punctuation, so a
        /// source line break between "，" and an ideograph adds no space.
        /// </summary>
        private static bool IsCjk(char c) => c >= 0x2E80;

        public void Flush()
        {
            // Both tests are needed: the pre case lowers _pre before its last Flush, when only
            // _kind still tells, and a block nested in a pre has had _kind reset, when only _pre
            // does.
            var text = _pre > 0 || _kind == WebBlockKind.Preformatted ? _text.ToString().Trim('\n') : TrimLines(_text.ToString());
            if (text.Length > 0 && !Full)
            {
                // Apart from headings, a block is bold only if all its visible characters are:
                // "<b>Note</b> text" counts 4 of 8 and stays regular.
                var bold = _kind == WebBlockKind.Heading || (_visibleChars > 0 && _boldChars == _visibleChars);
                Blocks.Add(new WebBlock(_kind, _prefix + text, _level, bold));
                _chars += text.Length;
            }
            _text.Clear();
            _boldChars = _visibleChars = 0;
            _kind = WebBlockKind.Paragraph;
            _level = 0;
            _prefix = "";
        }

        /// <summary>
        /// Trims each line but keeps blank lines between others: " a \n\n b " becomes "a\n\nb".
        /// </summary>
        private static string TrimLines(string s)
        {
            var lines = s.Split('\n').Select(l => l.Trim());
            return string.Join('\n', lines).Trim('\n');
        }
    }
}
