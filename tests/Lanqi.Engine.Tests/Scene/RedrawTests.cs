/*
 * Counts the frames a HeadlessHost draws around an action on a prepared screen. Scene builds and
 * settles that screen in its constructor, so Drawn read right afterwards is a baseline, and the
 * difference after further steps is the number of draws the action caused. The tables Changes and
 * NonChanges hold actions by name and feed the two theories, so a new kind of change needs only a
 * new entry. The other tests cover what changes over time, such as a timer, a caret or a video,
 * and the host's own drawing controls.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Media;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Scene;

/// <summary>
/// Which frames draw: a frame draws only when something that shows changed since the last drawn
/// frame. A missed change is a frozen picture, so every kind of change must count; a change that
/// changes nothing must not, or a still screen keeps drawing.
/// </summary>
public class RedrawTests
{
    /// <summary>One of everything that can change on screen, settled (drawn once, nothing pending).</summary>
    private sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public readonly UIObject Panel, A, B, Hidden;
        public readonly Label Text, HiddenText;
        public readonly Image Picture, Fill;
        public readonly CanvasGroup Group, HiddenGroup;
        public readonly ScrollRect Scroll;
        public readonly Toggle Toggle;
        public readonly MeshGraphic Mesh;
        public readonly InputField Input;
        public readonly Button Button;
        public readonly RectMask Mask;

        /// <summary>
        /// The starting values matter to both tables: an entry in Changes must differ from what is
        /// set here, and one in NonChanges must repeat it.
        /// </summary>
        public Scene()
        {
            var root = Host.Stage.Root;
            Panel = new UIObject("panel", root).Stretch();
            Group = Panel.AddComponent<CanvasGroup>();
            Text = Ui.Label(Panel, "text", "第 1 题");
            Picture = Ui.Picture(Panel, "picture", -300, 0);
            A = Ui.Picture(Panel, "a", 200, 200).Owner;
            B = Ui.Picture(Panel, "b", 250, 200).Owner;
            Fill = Ui.Picture(Panel, "fill", 0, -300);
            Fill.Type = ImageType.Filled;
            // NonChanges writes 0.5 again and Changes writes 0.75, so this value has to stay in
            // step with both.
            Fill.FillAmount = 0.5f;

            var view = Ui.Picture(Panel, "view", 500, 0, 200, 200).Owner;
            Mask = view.AddComponent<RectMask>();
            Scroll = view.AddComponent<ScrollRect>();
            var content = new UIObject("content", view) { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1) };
            // The content is 600 high in a view of 200, which leaves 400 to scroll, enough for the
            // offset of 50 used in Changes.
            content.SizeDelta = new Vector2(0, 600);
            Ui.Picture(content, "row", 0, -50, 180, 80);
            Scroll.Content = content;
            Scroll.Viewport = view;

            Toggle = Ui.Picture(Panel, "toggle", -500, 300, 60, 60).Owner.AddComponent<Toggle>();
            Toggle.Checkmark = Ui.Picture(Toggle.Owner, "check", 0, 0, 40, 40);

            Mesh = new UIObject("mesh", Panel).Place(-500, -300, 100, 100).AddComponent<MeshGraphic>();
            Mesh.Vertices.AddRange([new Vector2(-50, -50), new Vector2(50, -50), new Vector2(0, 50)]);
            Mesh.Triangles.AddRange([0, 1, 2]);
            // The vertex and triangle lists are edited in place; Rebuild is the call that follows
            // such edits, here and in the mesh entry of Changes.
            Mesh.Rebuild();

            Input = Ui.Picture(Panel, "input", 0, 300, 300, 60).Owner.AddComponent<InputField>();
            Input.TextComponent = Ui.Label(Input.Owner, "inputText", "", 300, 60);
            Input.Text = "abc";

            Button = Ui.Button(Panel, "button", null, 300, -300);

            Hidden = new UIObject("hiddenPanel", root).Stretch();
            HiddenGroup = Hidden.AddComponent<CanvasGroup>();
            // Hidden by opacity while the node stays active, so a write to its label still has to
            // count as a change.
            HiddenGroup.Alpha = 0;
            HiddenText = Ui.Label(Hidden, "hiddenText", "隐藏");

            // Runs the starts, the first layout and the first draw, so that nothing is pending
            // when a test takes its baseline.
            Host.Step(3);
        }

        public long Drawn => Host.FramesDrawn;
    }

    /// <summary>
    /// Each action gets a fresh Scene and must alter it, including where the effect is indirect, as
    /// with the sibling order or a parent's opacity.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["label text"] = s => s.Text.Text = "第 2 题",
        ["label text on a panel hidden by opacity"] = s => s.HiddenText.Text = "显示",
        ["label made bold"] = s => s.Text.Bold = true,
        ["label colour"] = s => s.Text.Color = Color.Red,
        ["picture"] = s => s.Picture.Sprite = Sprite.Solid(2, 2, Color.White),
        ["image tint"] = s => s.Picture.Tint = new Color(0.5f, 0.5f, 0.5f, 1),
        ["image fill amount"] = s => s.Fill.FillAmount = 0.75f,
        ["canvas group opacity"] = s => s.Group.Alpha = 0.5f,
        ["hidden panel shown"] = s => s.HiddenGroup.Alpha = 1,
        ["node moved"] = s => s.A.AnchoredPosition += new Vector2(1, 0),
        ["node resized"] = s => s.A.SizeDelta += new Vector2(0, 1),
        ["node rotated"] = s => s.A.LocalRotation = 5,
        ["node hidden"] = s => s.A.SetActive(false),
        ["sibling order"] = s => s.A.SetAsLastSibling(),
        ["child added"] = s => Ui.Picture(s.Panel, "new"),
        ["child moved to another parent"] = s => s.B.SetParent(s.A),
        ["node destroyed"] = s => UIObject.Destroy(s.B),
        ["graphic switched off"] = s => s.Picture.Enabled = false,
        ["graphic destroyed"] = s => UIObject.Destroy(s.Picture),
        ["mask switched off"] = s => s.Mask.Enabled = false,
        ["scroll offset"] = s => s.Scroll.SetOffset(new Vector2(0, 50)),
        ["toggle checkmark"] = s => s.Toggle.IsOn = true,
        ["mesh rebuilt"] = s => { s.Mesh.Vertices[2] = new Vector2(0, 40); s.Mesh.Rebuild(); },
        ["button pressed"] = s => s.Host.Press("button"),
        ["input focused"] = s => s.Input.ActivateInputField(),
        ["screen resized"] = s => s.Host.Stage.ScreenSize = new Vector2(1280, 720),
    };

    // Writes that leave everything as it was; apps do these every frame (a name rewritten in Update).
    private static readonly Dictionary<string, Action<Scene>> NonChanges = new()
    {
        ["nothing"] = _ => { },
        ["same text"] = s => s.Text.Text = "第 1 题",
        ["same colour"] = s => s.Picture.Color = s.Picture.Color,
        ["same image type"] = s => s.Fill.Type = ImageType.Filled,
        ["same fill amount"] = s => s.Fill.FillAmount = 0.5f,
        ["same opacity"] = s => s.Group.Alpha = 1,
        ["same active state"] = s => s.A.SetActive(true),
        ["same sibling index"] = s => s.B.SiblingIndex = s.B.SiblingIndex,
        ["same position"] = s => s.A.AnchoredPosition = s.A.AnchoredPosition,
        ["same scroll offset"] = s => s.Scroll.SetOffset(Vector2.Zero),
        ["same toggle state"] = s => s.Toggle.IsOn = false,
        ["same input text"] = s => s.Input.SetTextWithoutNotify("abc"),
    };

    /// <summary>
    /// Only the names pass through the theory data; the test looks the action up by its key, so
    /// each case is reported by a readable name.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);
    public static TheoryData<string> NonChangeNames => new(NonChanges.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_draws_the_next_frame_once(string change)
    {
        // A new scene for each case keeps one change from leaking into the next.
        var s = new Scene();
        var before = s.Drawn;
        Changes[change](s);
        s.Host.Step();
        Assert.Equal(before + 1, s.Drawn);
        // Three more frames without a draw show that the change was used up by the first one and
        // does not keep the screen drawing.
        s.Host.Step(3);
        Assert.Equal(before + 1, s.Drawn);
    }

    [Theory]
    [MemberData(nameof(NonChangeNames))]
    public void A_write_that_changes_nothing_draws_nothing(string write)
    {
        var s = new Scene();
        var before = s.Drawn;
        // Each round writes and then runs a frame, as an Update that rewrites its values would, so
        // a single false change in five shows in the count.
        for (var i = 0; i < 5; i++)
        {
            NonChanges[write](s);
            s.Host.Step();
        }
        Assert.Equal(before, s.Drawn);
    }

    /// <summary>The answer timer of an exercise: adds up frame time and rewrites its text every frame.</summary>
    private sealed class Timer : Component
    {
        public Label? Text;
        private float _seconds;

        protected internal override void Update()
        {
            // Stage is set here because Update runs only for a component on a live node.
            _seconds += Stage!.Clock.DeltaTime;
            // The cast drops the fraction, so 0.98 still reads 0s and the text differs only once a
            // second, although it is assigned every frame.
            Text!.Text = $"{(int)_seconds}s";
        }
    }

    [Fact]
    public void A_running_timer_draws_once_per_change_of_its_text()
    {
        var s = new Scene();
        s.Panel.AddComponent<Timer>().Text = s.Text;
        // This frame replaces the label's first text with 0s, and that draw has to fall before the
        // baseline.
        s.Host.Step();
        var before = s.Drawn;
        s.Host.RunFor(3.001f);
        Assert.Equal("3s", s.Text.Text);
        // The text goes from 0s to 1s, 2s and 3s: three changes in some three seconds of frames,
        // hence three draws.
        Assert.Equal(before + 3, s.Drawn);
    }

    [Fact]
    public void A_focused_input_draws_once_per_caret_blink()
    {
        var s = new Scene();
        s.Input.ActivateInputField();
        // Focusing is itself a change that draws, so it gets its frame before the baseline is
        // read.
        s.Host.Step();
        var before = s.Drawn;
        s.Host.RunFor(2.001f);
        // Four draws in two seconds mean that the caret switches every half second.
        Assert.Equal(before + 4, s.Drawn);
        // Typing shows the caret at once and restarts its blink.
        s.Host.RunFor(0.6f);
        // About 2.6 seconds after focusing the caret has switched five times, at 0.5, 1, 1.5, 2
        // and 2.5, so it is off and the typed letter has something to turn on.
        Assert.False(s.Input.CaretOn);
        s.Host.Stage.TextInput("d");
        s.Host.Step();
        Assert.True(s.Input.CaretOn);
    }

    [Fact]
    public void A_playing_video_draws_every_frame_and_a_stopped_one_does_not()
    {
        var s = new Scene();
        // The player shares a node with the scene's Image; nothing else in the tree changes while
        // it plays.
        var video = s.Picture.Owner.AddComponent<VideoPlayer>();
        video.Url = "http://127.0.0.1:9/intro.mp4";
        video.Play();
        s.Host.Step();
        var before = s.Drawn;
        s.Host.Step(5);
        Assert.Equal(before + 5, s.Drawn);
        video.Stop();
        s.Host.Step(2);
        s.Host.Step(5);
        // Five draws while playing and one more after Stop: the seven frames that follow add a
        // single draw, then the screen is still.
        Assert.Equal(before + 6, s.Drawn);
    }

    [Fact]
    public void Always_redraw_draws_every_frame_and_switching_it_off_goes_back_to_changes_only()
    {
        var s = new Scene();
        s.Host.AlwaysRedraw = true;
        // The switch alone draws nothing before a frame runs, so the baseline can be read after
        // setting it.
        var before = s.Drawn;
        s.Host.Step(10);
        Assert.Equal(before + 10, s.Drawn);
        s.Host.AlwaysRedraw = false;
        s.Host.Step(10);
        // Turning the switch off leaves no draw pending: the ten frames that follow add nothing.
        Assert.Equal(before + 10, s.Drawn);
    }

    [Fact]
    public void A_lost_picture_is_drawn_again_although_the_tree_did_not_change()
    {
        var s = new Scene();
        var before = s.Drawn;
        // Asks for a draw without touching a node. The request is used up by one frame, so three
        // steps give one draw.
        s.Host.Redraw.Invalidate();
        s.Host.Step(3);
        Assert.Equal(before + 1, s.Drawn);
    }
}
