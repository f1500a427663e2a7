/*
 * Checks what UiSnapshot.Capture and ToJson report about a UI tree, and how UiInspector keeps a
 * JSON file of it up to date while frames run. All but the text overflow test start from
 * LoginLikeTree, which builds a fresh host on each call, then change or add a few nodes and look
 * elements up by a path such as Canvas/loginPanel/loginBtn. The checks on optional JSON flags
 * treat a missing key as false. The last test adds a second thread that keeps reading the file
 * while the test thread steps frames.
 */
using System.Numerics;
using System.Text.Json;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Inspector;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Inspector;

public class UiInspectorTests
{
    /// <summary>A small login-like panel: texts, a button, a toggle, a password input, and hidden parts.</summary>
    private static HeadlessHost LoginLikeTree()
    {
        var host = new HeadlessHost(800, 450);
        host.Stage.Root.AddComponent<CanvasScaler>(); // 1600 x 900 reference: window pixels are half of canvas units
        // Anchors at both corners with a zero SizeDelta stretch the panel over its parent, so the
        // positions below are measured against the full 1600 x 900 canvas.
        var panel = new UIObject("loginPanel", host.Stage.Root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        panel.AddComponent<CanvasGroup>();

        // Anchor and pivot are both the top-left corner and y points up, so (100, -50) puts the
        // title 100 units right of that corner and 50 below it.
        var title = new UIObject("loginText", panel) { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), AnchoredPosition = new(100, -50), SizeDelta = new(400, 60) };
        title.AddComponent<Label>().Text = "账号不存在或密码错误!";

        var button = new UIObject("loginBtn", panel) { SizeDelta = new(300, 80) };
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        new UIObject("Text", button).AddComponent<Label>().Text = "登录";

        // Each control in a place of its own: a later sibling on top would take the login key's clicks.
        var toggle = new UIObject("rememberToggle", panel) { AnchoredPosition = new(-500, 300) };
        toggle.AddComponent<Image>();
        toggle.AddComponent<Toggle>().IsOn = true;

        var input = new UIObject("passwordInput", panel) { AnchoredPosition = new(-500, 100) };
        input.AddComponent<Image>();
        var field = input.AddComponent<InputField>();
        // The snapshot must not give this text away: the listing test expects one asterisk for
        // each of its six characters.
        field.ContentType = ContentType.Password;
        field.Text = "secret";

        var disabled = new UIObject("registerBtn", panel) { AnchoredPosition = new(500, 100) };
        disabled.AddComponent<Image>();
        disabled.AddComponent<Button>().Interactable = false;

        new UIObject("inactive", panel).SetActive(false);
        // Alpha 0 on a group hides the node and what lies beneath it although both stay active,
        // which is a different way to drop out of the list than SetActive(false) above.
        var faded = new UIObject("hiddenPanel", host.Stage.Root);
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        new UIObject("childOfHidden", faded).AddComponent<Label>().Text = "不可见";
        // A frame runs before the tree is handed out, so a test that changes nothing can capture
        // at once.
        host.Step();
        return host;
    }

    [Fact]
    public void Lists_visible_elements_with_kind_text_state_and_window_pixel_rect()
    {
        var host = LoginLikeTree();

        // ToDictionary throws on a repeated key, so this also requires each listed path to be
        // unique.
        var byPath = UiSnapshot.Capture(host.Stage).ToDictionary(e => e.Path);

        Assert.Equal("node", byPath["Canvas"].Kind);
        var title = byPath["Canvas/loginPanel/loginText"];
        Assert.Equal(("text", "账号不存在或密码错误!"), (title.Kind, title.Text));
        // Offset (100, 50) and size 400 x 60 in canvas units are halved to window pixels; y counts
        // downwards from the top here.
        Assert.Equal(new PixelRect(50, 25, 200, 30), title.Rect);

        var login = byPath["Canvas/loginPanel/loginBtn"];
        Assert.Equal("button", login.Kind);
        Assert.True(login.Interactable);
        // The centred 300 x 80 box becomes 150 x 40 pixels around the window centre (400, 225): x
        // = 400 - 75 = 325, y = 225 - 20 = 205.
        Assert.Equal(new PixelRect(325, 205, 150, 40), login.Rect);
        Assert.Equal("登录", byPath["Canvas/loginPanel/loginBtn/Text"].Text);
        Assert.False(byPath["Canvas/loginPanel/registerBtn"].Interactable);
        Assert.Equal(("toggle", true), (byPath["Canvas/loginPanel/rememberToggle"].Kind, byPath["Canvas/loginPanel/rememberToggle"].IsOn));
        Assert.Equal(("input", "******"), (byPath["Canvas/loginPanel/passwordInput"].Kind, byPath["Canvas/loginPanel/passwordInput"].Text));

        // Hidden parts are left out altogether, not listed with a flag, and a hidden parent takes
        // its child with it.
        Assert.DoesNotContain("Canvas/loginPanel/inactive", byPath.Keys);
        Assert.DoesNotContain("Canvas/hiddenPanel", byPath.Keys);
        Assert.DoesNotContain("Canvas/hiddenPanel/childOfHidden", byPath.Keys);
    }

    [Fact]
    public void Texts_and_images_report_their_colour_and_the_json_carries_it_with_the_toggle_state()
    {
        var host = LoginLikeTree();
        var panel = host.Stage.Root.Find("loginPanel")!;
        panel.Find("loginText")!.GetComponent<Label>()!.Color = Color.Hex("#FF3B30");
        panel.Find("loginBtn")!.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.5f);
        host.Step();

        var elements = UiSnapshot.Capture(host.Stage);
        var byPath = elements.ToDictionary(e => e.Path);
        Assert.Equal("#FF3B30FF", byPath["Canvas/loginPanel/loginText"].Color);
        // Alpha 0.5 is 127.5 on a scale of 255 and rounds up to 128, which is 80 in hex.
        Assert.Equal("#00000080", byPath["Canvas/loginPanel/loginBtn"].Color);
        // The panel carries only a CanvasGroup and draws nothing that has a colour, so the value
        // is null here and the key is absent from the JSON below.
        Assert.Null(byPath["Canvas/loginPanel"].Color);

        using var doc = JsonDocument.Parse(UiSnapshot.ToJson(elements));
        var rows = doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("path").GetString()!);
        Assert.Equal("#FF3B30FF", rows["Canvas/loginPanel/loginText"].GetProperty("color").GetString());
        Assert.True(rows["Canvas/loginPanel/rememberToggle"].GetProperty("isOn").GetBoolean());
        Assert.False(rows["Canvas/loginPanel"].TryGetProperty("color", out _));
    }

    /// <summary>
    /// At 32 units a character, a 400-unit line holds 12 of them (384). Twenty are 640 wide:
    /// unwrapped they run past the side, wrapped they take two lines of 40, and 80 is too tall for
    /// 60 but not for 100. The last row shows that a single 40-unit line in a box of 24 does not
    /// count as overflow.
    /// </summary>
    [Theory]
    // Approximate metrics: a CJK character is one em wide, a line 1.25 em tall (40 units at 32).
    [InlineData(1, true, 400, 60, false)]     // one short line
    [InlineData(20, true, 400, 60, true)]     // wraps to two lines in a one-line box
    [InlineData(20, false, 400, 60, true)]    // one line wider than the box
    [InlineData(20, true, 400, 100, false)]   // two lines with room for both
    [InlineData(12, true, 400, 24, false)]    // one line in a box lower than its line: glyphs still fit
    public void A_text_that_runs_out_of_its_box_is_marked_in_the_json(int characters, bool wrap, float width, float height, bool overflows)
    {
        var host = new HeadlessHost(1600, 900);
        var node = new UIObject("words", host.Stage.Root) { SizeDelta = new(width, height) };
        var label = node.AddComponent<Label>();
        label.FontSize = 32;
        label.Wrap = wrap;
        label.Text = new string('字', characters);
        host.Step();

        var element = UiSnapshot.Capture(host.Stage).Single(e => e.Path == "Canvas/words");
        Assert.Equal(overflows, element.Overflows);
        using var doc = JsonDocument.Parse(UiSnapshot.ToJson([element]));
        // TryGetProperty returns false for a missing key, so an absent flag and a false one both
        // satisfy a row that expects no overflow.
        Assert.Equal(overflows, doc.RootElement[0].TryGetProperty("overflows", out var flag) && flag.GetBoolean());
    }

    [Fact]
    public void A_shown_modal_overlay_is_marked_modal_and_a_hidden_one_is_not_listed()
    {
        var host = LoginLikeTree();
        var panel = host.Find("Canvas/loginPanel");
        // This size does not show in the result: the overlay is expected to cover the 800 x 450
        // window, not 100 x 50 pixels of it.
        var dialog = new UIObject("dialog", panel) { SizeDelta = new(200, 100) };
        dialog.AddComponent<ModalOverlay>();
        dialog.AddComponent<Image>();
        var closed = new UIObject("closedDialog", panel);
        closed.AddComponent<ModalOverlay>();
        closed.SetActive(false);
        host.Step();

        var elements = UiSnapshot.Capture(host.Stage);
        Assert.Equal(["Canvas/loginPanel/dialog"], elements.Where(e => e.Modal).Select(e => e.Path));
        // Laid over the whole window wherever it sits in the tree.
        Assert.Equal(new PixelRect(0, 0, 800, 450), elements.Single(e => e.Modal).Rect);
        using var doc = JsonDocument.Parse(UiSnapshot.ToJson(elements));
        Assert.Equal(["Canvas/loginPanel/dialog"], doc.RootElement.EnumerateArray()
            .Where(e => e.TryGetProperty("modal", out var m) && m.GetBoolean()).Select(e => e.GetProperty("path").GetString()));
    }

    [Fact]
    public void A_picture_switched_off_is_listed_as_off_until_it_is_switched_on()
    {
        var host = LoginLikeTree();
        var cover = new UIObject("cover", host.Find("Canvas/loginPanel"));
        var image = cover.AddComponent<Image>();
        // Only the Image is switched off and its node stays active, so the entry remains and
        // carries a flag, where SetActive(false) would remove it.
        image.Enabled = false;
        host.Step();

        // Captures anew on each call, so it shows the state of that moment; Single throws unless
        // the node is listed exactly once.
        bool Off() => UiSnapshot.Capture(host.Stage).Single(e => e.Path == "Canvas/loginPanel/cover").GraphicOff;
        Assert.True(Off());
        using (var doc = JsonDocument.Parse(UiSnapshot.ToJson(UiSnapshot.Capture(host.Stage))))
            Assert.Equal(["Canvas/loginPanel/cover"], doc.RootElement.EnumerateArray()
                .Where(e => e.TryGetProperty("graphicOff", out var o) && o.GetBoolean()).Select(e => e.GetProperty("path").GetString()));
        image.Enabled = true;
        // No frame runs between the switch and this check, so the capture has to read Enabled as
        // it is now, not as of the last step.
        Assert.False(Off());
    }

    [Fact]
    public void A_panel_that_stops_taking_input_reports_its_controls_as_not_interactable()
    {
        var host = LoginLikeTree();
        var group = host.Find("Canvas/loginPanel").GetComponent<CanvasGroup>()!;
        // Only the panel's group changes while the button's own Interactable stays as it was, so
        // the snapshot has to take the groups above a control into account.
        group.Interactable = false;

        var login = UiSnapshot.Capture(host.Stage).Single(e => e.Path == "Canvas/loginPanel/loginBtn");

        Assert.False(login.Interactable);
    }

    [Fact]
    public void The_file_is_always_valid_json_while_frames_run_and_is_rewritten_at_most_four_times_a_second()
    {
        using var dir = new TempDir();
        var file = dir.File("ui.json");
        var host = LoginLikeTree();
        var inspector = UiInspector.Attach(host.Stage, file);
        // This frame must write the file for the first time before the reader starts, because the
        // reader catches only JsonException and a missing file would throw outside its try.
        host.Step();
        Assert.True(File.Exists(file));

        // Set by this thread and polled by the reader, hence the Volatile calls. The counter and
        // collections below are used by the reader alone until Join returns, so they need no lock.
        var stop = false;
        var reads = 0;
        var versions = new HashSet<int>();
        var broken = new List<string>();
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                var text = File.ReadAllText(file);
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    // The node count identifies a version of the file: two different counts prove
                    // two different files, while a rewrite with an equal count goes unnoticed.
                    versions.Add(doc.RootElement.GetProperty("nodes").GetArrayLength());
                    reads++;
                }
                catch (JsonException) { broken.Add(text); }
            }
        });
        reader.Start();

        var panel = host.Find("Canvas/loginPanel");
        var started = DateTime.UtcNow;
        // Writes made before the loop are subtracted, so that only those within the measured time
        // count against the limit.
        var writesBefore = inspector.WriteCount;
        for (var i = 0; DateTime.UtcNow - started < TimeSpan.FromSeconds(1.6); i++)
        {
            // Grow and shrink the tree so successive files differ in size.
            var extra = new UIObject($"item{i}", panel);
            extra.AddComponent<Label>().Text = new string('字', i % 50);
            // Items 0, 3, 6 and so on are destroyed again and the others stay, so the tree grows
            // over the run as a whole.
            if (i % 3 == 0) UIObject.Destroy(extra);
            host.Step();
            Thread.Sleep(2);
        }
        // The loop can overrun its 1.6 seconds on a slow machine, so the limit on writes is worked
        // out from the time really spent.
        var elapsed = (DateTime.UtcNow - started).TotalSeconds;
        Volatile.Write(ref stop, true);
        reader.Join();

        Assert.Empty(broken);
        Assert.True(reads > 10);
        Assert.True(versions.Count >= 3, "the file was not rewritten while frames ran");
        // Four writes a second over 1.6 seconds make 6.4, rounded up to 7, and one more is allowed
        // for a write at the edge of the period, giving 8. The lower bound of 3 catches an
        // inspector that stops writing.
        Assert.InRange(inspector.WriteCount - writesBefore, 3, (int)Math.Ceiling(elapsed * 4) + 1);
        Assert.False(File.Exists(file + ".tmp"));
    }
}
