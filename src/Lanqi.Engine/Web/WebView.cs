using System.Numerics;
using Lanqi.Engine.Net;

namespace Lanqi.Engine.Web;

/// <summary>
/// An in-app web view: loads an address through the app's HTTP transport and shows the page as
/// readable, scrollable text blocks (headings, paragraphs, list items) inside its node's rect, built
/// from the engine's own widgets. Page code never runs. A page that cannot be loaded shows a short
/// notice inside the frame instead.
/// </summary>
public sealed class WebView : Component, ILayoutController
{
    public const string FailureNotice = "页面加载失败，请检查网络后重试";
    public const string LoadingNotice = "正在加载…";

    private UIObject? _page;
    private UIObject? _content;
    private ScrollRect? _scroll;
    private readonly List<Label> _labels = new();
    private readonly List<TextLine> _scratch = new();
    private int _generation;

    public string? Url { get; private set; }
    public bool IsShown { get; private set; }
    public bool IsLoading { get; private set; }
    /// <summary>True when the last load failed and the notice is shown.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>The transport used for pages; null uses <see cref="HttpTransport.Shared"/> (so the login's cookies apply).</summary>
    public HttpTransport? Transport { get; set; }

    /// <summary>The size of body text; headings and notices are larger, nothing on the page is smaller.</summary>
    public int BodyFontSize { get; set; } = 26;
    public Color TextColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color BackgroundColor { get; set; } = Color.White;
    public Padding Padding { get; set; } = new(28, 28, 24, 24);
    public float BlockSpacing { get; set; } = 14;

    /// <summary>Called in the frame loop when a load ends: true when the page is shown, false when the notice is.</summary>
    public UIEvent<bool> OnLoaded { get; } = new();

    /// <summary>The labels now shown, in reading order.</summary>
    public IReadOnlyList<Label> Labels => _labels;

    /// <summary>The shown texts, in reading order (for diagnostics and tests).</summary>
    public IEnumerable<string> Texts => _labels.Select(l => l.Text);

    public ScrollRect? Scroll => _scroll;

    protected internal override void Awake() => EnsureBuilt();

    /// <summary>Fetches the page and shows it when it arrives; the latest call wins over earlier ones still in flight.</summary>
    public void LoadUrl(string url)
    {
        EnsureBuilt();
        Url = url;
        var generation = ++_generation;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warn("web view: refused to load an address that is not http(s)");
            ShowBlocks([new WebBlock(WebBlockKind.Notice, FailureNotice)], failed: true);
            return;
        }
        IsLoading = true;
        LoadFailed = false;
        ShowBlocks([new WebBlock(WebBlockKind.Notice, LoadingNotice)], failed: false);
        var stage = Owner.Stage ?? Stage.Current;
        var transport = Transport ?? HttpTransport.Shared;
        _ = Task.Run(async () =>
        {
            var result = await transport.GetAsync(uri.AbsoluteUri, limits: HttpLimits.Page).ConfigureAwait(false);
            List<WebBlock>? blocks = null;
            if (result.IsSuccess && result.Body != null)
            {
                try { blocks = HtmlTextBlocks.FromBytes(result.Body); }
                catch (Exception ex) { EngineLog.Warn($"web view: page could not be read ({ex.GetType().Name})"); }
            }
            else EngineLog.Info($"web view: page failed to load ({result.Error})");
            var target = stage ?? Stage.Current;
            target?.Post(() => Finish(generation, blocks));
        });
    }

    /// <summary>Shows a page from its HTML text without fetching anything.</summary>
    public void LoadHtml(string html)
    {
        EnsureBuilt();
        ++_generation;
        Url = null;
        ShowBlocks(HtmlTextBlocks.FromHtml(html), failed: false);
    }

    public void Show()
    {
        IsShown = true;
        Owner.SetActive(true);
    }

    public void Hide()
    {
        IsShown = false;
        Owner.SetActive(false);
    }

    private void Finish(int generation, List<WebBlock>? blocks)
    {
        if (IsDestroyed || generation != _generation) return;
        IsLoading = false;
        if (blocks == null) ShowBlocks([new WebBlock(WebBlockKind.Notice, FailureNotice)], failed: true);
        else ShowBlocks(blocks, failed: false);
        OnLoaded.Invoke(blocks != null);
    }

    private void ShowBlocks(IReadOnlyList<WebBlock> blocks, bool failed)
    {
        if (failed) IsLoading = false;
        LoadFailed = failed;
        foreach (var l in _labels) UIObject.Destroy(l.Owner);
        _labels.Clear();
        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var node = new UIObject($"Block{i}", _content!);
            var label = node.AddComponent<Label>();
            label.Text = b.Text;
            label.FontSize = FontSizeOf(b);
            label.Bold = b.Bold;
            label.Color = TextColor;
            label.Wrap = true;
            label.LineSpacing = 1.15f;
            label.Alignment = b.Kind == WebBlockKind.Notice ? TextAnchor.UpperCenter : TextAnchor.UpperLeft;
            _labels.Add(label);
        }
        _scroll?.SetOffset(Vector2.Zero);
        if (_content != null) _content.AnchoredPosition = Vector2.Zero;
        Stage?.MarkLayoutDirty();
    }

    private int FontSizeOf(WebBlock b) => b.Kind switch
    {
        WebBlockKind.Heading => b.Level switch { 1 => BodyFontSize + 14, 2 => BodyFontSize + 10, 3 => BodyFontSize + 6, _ => BodyFontSize + 2 },
        WebBlockKind.Notice => BodyFontSize + 2,
        _ => BodyFontSize,
    };

    /// <summary>Builds the scroll view once: a clipped viewport with a background and a column of labels.</summary>
    private void EnsureBuilt()
    {
        if (_page != null) return;
        _page = new UIObject("WebPage", Owner) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var background = _page.AddComponent<Image>();
        background.Color = BackgroundColor; // also what catches drags and the wheel for scrolling
        _page.AddComponent<RectMask>();
        _content = new UIObject("Content", _page)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = Vector2.Zero,
        };
        var column = _content.AddComponent<VerticalLayoutGroup>();
        column.FitContent = true;
        column.ControlChildCrossSize = true;
        column.Padding = Padding;
        column.Spacing = BlockSpacing;
        _scroll = _page.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.Viewport = _page;
        _scroll.Vertical = true;
    }

    /// <summary>Gives every block the height its wrapped text needs at the frame's current width (runs before the column lays them out).</summary>
    public void ApplyLayout()
    {
        if (_content == null) return;
        var measurer = Stage?.TextMeasurer ?? new ApproximateTextMeasurer();
        var width = MathF.Max(1, Owner.Rect.Width - Padding.Left - Padding.Right);
        foreach (var label in _labels)
        {
            TextLayout.BreakLines(label.Text, label.FontSize, width, measurer, _scratch);
            var height = MathF.Ceiling(_scratch.Count * measurer.LineHeight(label.FontSize) * label.LineSpacing);
            var node = label.Owner;
            if (MathF.Abs(node.SizeDelta.Y - height) > 0.01f || MathF.Abs(node.SizeDelta.X - width) > 0.01f)
                node.SizeDelta = new Vector2(width, height);
        }
    }
}
