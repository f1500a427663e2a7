/*
 * Runs WebView inside a HeadlessHost and checks what a page becomes on screen: labels, layout,
 * scrolling, the failure notice, text decoding and which of two loads is kept. Tests that call
 * LoadUrl start a scripted local server, give the view a transport first, then run the host
 * through WaitLoaded until IsLoading clears. The scrolling test passes its markup to LoadHtml and
 * needs neither server nor transport. Positions are measured only after a further host step.
 */
using System.Numerics;
using System.Text;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Net;
using Lanqi.Engine.Tests.Support;
using Lanqi.Engine.Web;

namespace Lanqi.Engine.Tests.Web;

public class WebViewTests
{
    /// <summary>
    /// The title, style and script must leave no trace in the labels; running the script would
    /// replace the body text. The paragraph broken across two source lines must join without a
    /// space, as both sides are Chinese.
    /// </summary>
    private const string AgreementPage = """
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><title>用户协议</title>
        <style>body { color: red }</style>
        <script>document.body.innerHTML = '被脚本改写';</script></head>
        <body>
          <h1>用户协议</h1>
          <p>欢迎使用澜启。请您仔细阅读
             以下条款。</p>
          <p><strong>一、账号使用</strong></p>
          <ul><li>妥善保管密码</li><li>不得转让账号</li></ul>
          <ol><li>第一步</li><li>第二步</li></ol>
          <p>详见<a href="https://example.com/more">隐私政策</a>。</p>
        </body></html>
        """;

    /// <summary>
    /// Builds a 900 by 300 frame and steps once, so the view has been through a frame before a test
    /// loads anything. A caller that needs a transport sets it afterwards.
    /// </summary>
    private static (HeadlessHost Host, WebView View) NewView()
    {
        var host = new HeadlessHost();
        var frame = new UIObject("webFrame", host.Stage.Root) { SizeDelta = new Vector2(900, 300), AnchoredPosition = new Vector2(100, 0) };
        var view = frame.AddComponent<WebView>();
        host.Step();
        return (host, view);
    }

    private static void WaitLoaded(HeadlessHost host, WebView view) =>
        Assert.True(host.RunUntil(() => !view.IsLoading), "page did not finish loading");

    [Fact]
    public void A_chinese_page_is_shown_as_text_blocks_inside_the_frame()
    {
        using var server = new ScriptedHttpServer((_, s) => ScriptedHttpServer.Answer(s, 200, AgreementPage, "Content-Type: text/html; charset=utf-8"));
        using var transport = new HttpTransport();
        var (host, view) = NewView();
        view.Transport = transport;

        view.LoadUrl(server.BaseUrl + "upload/js/other/UserRegistrationAgreement.html");
        view.Show();
        WaitLoaded(host, view);
        host.Step();

        Assert.False(view.LoadFailed);
        Assert.Equal(["用户协议", "欢迎使用澜启。请您仔细阅读以下条款。", "一、账号使用", "• 妥善保管密码", "• 不得转让账号",
            "1. 第一步", "2. 第二步", "详见隐私政策。"], view.Texts);
        var heading = view.Labels[0];
        var body = view.Labels[1];
        Assert.True(heading.Bold && heading.FontSize > body.FontSize);
        Assert.True(view.Labels[2].Bold);
        Assert.False(body.Bold);

        // Every block sits inside the frame horizontally, one below the other, tall enough for its lines.
        var frame = view.Owner.WorldRect;
        // Y grows upward, so YMax is a label's top and Y its bottom. Starting at the largest float
        // lets the first label pass, as it has nothing above it.
        var previousBottom = float.MaxValue;
        foreach (var label in view.Labels)
        {
            var r = label.Owner.WorldRect;
            Assert.InRange(r.X, frame.X, frame.XMax);
            Assert.InRange(r.XMax, frame.X, frame.XMax + 0.01f);
            Assert.True(r.YMax <= previousBottom + 0.01f, $"'{label.Text}' overlaps the block above");
            Assert.True(r.Height >= label.Lines.Count * label.LineHeight - 0.5f, $"'{label.Text}' is cut off");
            previousBottom = r.Y;
        }
    }

    [Fact]
    public void A_long_page_scrolls_within_the_frame()
    {
        var page = "<h1>儿童保护政策</h1>" + string.Concat(Enumerable.Range(1, 40).Select(i => $"<p>第{i}条：这是一段较长的说明文字，用于测试滚动。</p>"));
        var (host, view) = NewView();
        view.LoadHtml(page);
        host.Step();

        var scroll = view.Scroll!;
        Assert.True(scroll.ScrollRange.Y > 1000);
        // On this axis 1 is the end of the page: the last label must then have its bottom edge
        // inside the frame, with one unit of slack below.
        scroll.NormalizedPosition = new Vector2(0, 1);
        host.Step();
        var last = view.Labels[^1].Owner.WorldRect;
        var frame = view.Owner.WorldRect;
        Assert.InRange(last.Y, frame.Y - 1, frame.YMax);
    }

    public enum BadPage { ServerError, Refused, NotHttp }

    [Theory]
    [InlineData(BadPage.ServerError)]
    [InlineData(BadPage.Refused)]
    [InlineData(BadPage.NotHttp)]
    public void A_page_that_cannot_load_shows_the_notice_inside_the_frame(BadPage bad)
    {
        // The server gives 500 to whatever is asked, with a body of its own that must not appear:
        // Texts may hold only the notice.
        using var server = new ScriptedHttpServer((_, s) => ScriptedHttpServer.Answer(s, 500, "<h1>Internal error</h1>"));
        using var transport = new HttpTransport(TimeSpan.FromSeconds(2));
        var (host, view) = NewView();
        view.Transport = transport;
        var url = bad switch
        {
            BadPage.ServerError => server.BaseUrl + "missing.html",
            BadPage.Refused => "http://127.0.0.1:1/agreement.html",
            _ => "file:///etc/passwd",
        };

        view.LoadUrl(url);
        WaitLoaded(host, view);
        host.Step();

        Assert.True(view.LoadFailed);
        Assert.Equal([WebView.FailureNotice], view.Texts);
        // The added slash demands a label below the view's own node; a sibling whose name merely
        // starts the same would not match.
        Assert.StartsWith(view.Owner.Path + "/", view.Labels[0].Owner.Path);
        if (bad == BadPage.NotHttp) Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_gbk_page_declared_in_its_markup_is_decoded()
    {
        // .NET finds GBK by name only once this provider is registered; without it GetEncoding
        // throws. The response header names no charset, so the meta tag is the only declaration
        // the view can use.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var bytes = Encoding.GetEncoding("GBK").GetBytes("<html><head><meta charset=\"gbk\"></head><body><p>注销账户须知</p></body></html>");
        using var server = new ScriptedHttpServer((_, s) => ScriptedHttpServer.Answer(s, 200, bytes, "Content-Type: text/html"));
        using var transport = new HttpTransport();
        var (host, view) = NewView();
        view.Transport = transport;

        view.LoadUrl(server.BaseUrl + "upload/js/other/AccountCancellation.html");
        WaitLoaded(host, view);

        Assert.Equal(["注销账户须知"], view.Texts);
    }

    [Fact]
    public void The_latest_page_wins_and_show_hide_act_at_once()
    {
        using var server = new ScriptedHttpServer(async (req, s) =>
        {
            if (req.Path.Contains("slow")) await Task.Delay(500);
            await ScriptedHttpServer.Answer(s, 200, req.Path.Contains("slow") ? "<p>旧页面</p>" : "<p>新页面</p>");
        });
        using var transport = new HttpTransport();
        var (host, view) = NewView();
        view.Transport = transport;

        view.LoadUrl(server.BaseUrl + "slow.html");
        view.LoadUrl(server.BaseUrl + "fast.html");
        WaitLoaded(host, view);
        // The slow answer is held back for 500 ms, so waiting 700 ms and then stepping gives it a
        // real chance to overwrite the newer page.
        Thread.Sleep(700);
        host.Step(3);
        Assert.Equal(["新页面"], view.Texts);

        view.Hide();
        // No host step comes between the call and the check, so Hide, and Show after it, must take
        // effect within the call.
        Assert.False(view.Owner.ActiveInHierarchy);
        Assert.False(view.IsShown);
        view.Show();
        Assert.True(view.Owner.ActiveInHierarchy);
        Assert.Equal(["新页面"], view.Texts);
    }
}
