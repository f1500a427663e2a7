/*
 * Checks the headless host, which runs a stage without a window and lets a test click, type, look
 * elements up and advance frames. The lookup and click tests share a small login panel built by
 * Panel, whose buttons write their names to a list, so a click is judged by what it triggered. The
 * timing tests attach small components to a fresh host and compare what these saw with the stage
 * clock. The last two cover work on other threads, where real time or the next frame matters.
 */
using System.Collections;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Headless;

public class HeadlessHostTests
{
    /// <summary>
    /// Builds the panel the lookup tests share. Only loginBtn gets a label inside it; registerBtn
    /// has none, which the TextOf test relies on for its null case.
    /// </summary>
    private static HeadlessHost Panel(out List<string> clicks)
    {
        var host = new HeadlessHost();
        // A lambda cannot capture an out parameter, so the buttons write to this local list and
        // the caller receives the same instance.
        var log = new List<string>();
        var panel = new UIObject("loginPanel", host.Stage.Root).Stretch();
        panel.AddComponent<CanvasGroup>();
        var login = Ui.Button(panel, "loginBtn", () => log.Add("login"), 0, -200, 200, 80);
        Ui.Label(login.Owner, "label", "登录", 200, 80);
        Ui.Button(panel, "registerBtn", () => log.Add("register"), 300, -200, 200, 80);
        Ui.Label(panel, "tipText", "密码错误", 400, 40);
        clicks = log;
        host.Step();
        return host;
    }

    [Theory]
    [InlineData("loginPanel/loginBtn")]
    [InlineData("Canvas/loginPanel/loginBtn")]
    [InlineData("/Canvas/loginPanel/loginBtn/")]
    [InlineData("loginBtn")]                    // a bare name is looked up anywhere in the tree
    public void Click_finds_an_element_by_path_or_name_and_clicks_its_centre(string path)
    {
        var host = Panel(out var clicks);
        host.Click(path);
        Assert.Equal(["login"], clicks);
    }

    [Fact]
    public void Click_touches_whatever_is_in_front_like_a_finger_would()
    {
        var host = Panel(out var clicks);
        // Added to the root after the panel, the cover lies in front and spans 1600 x 900. It has
        // no click action, so the blocked click leaves the list empty; once inactive, it lets the
        // same click through.
        var cover = Ui.Picture(host.Stage.Root, "dialog", 0, 0, 1600, 900).Owner;
        host.Click("loginBtn");
        Assert.Empty(clicks);
        cover.SetActive(false);
        host.Click("loginBtn");
        Assert.Equal(["login"], clicks);
    }

    [Fact]
    public void Find_of_a_missing_element_names_it_and_TryFind_returns_null()
    {
        var host = Panel(out _);
        var ex = Assert.Throws<InvalidOperationException>(() => host.Find("loginPanel/nothing"));
        Assert.Contains("loginPanel/nothing", ex.Message);
        Assert.Null(host.TryFind("nothing"));
    }

    [Fact]
    public void TextOf_reads_labels_the_label_inside_a_button_and_the_shown_text_of_inputs()
    {
        var host = Panel(out _);
        Assert.Equal("密码错误", host.TextOf("tipText"));
        Assert.Equal("登录", host.TextOf("loginBtn"));
        var field = Ui.Picture(host.Stage.Root, "passwordInput", 0, 200, 300, 60).Owner;
        var input = field.AddComponent<InputField>();
        input.TextComponent = Ui.Label(field, "Text", "", 300, 60);
        input.ContentType = ContentType.Password;
        // Typing goes through the host, and TextOf must return the masked text on display, three
        // stars for "abc", not the value typed.
        host.Type("passwordInput", "abc");
        Assert.Equal("***", host.TextOf("passwordInput"));
        Assert.Null(host.TextOf("registerBtn"));
    }

    [Fact]
    public void IsVisible_needs_the_element_active_and_its_groups_opaque()
    {
        var host = Panel(out _);
        Assert.True(host.IsVisible("tipText"));
        host.Find("tipText").SetActive(false);
        Assert.False(host.IsVisible("tipText"));
        Assert.True(host.IsVisible("loginBtn"));
        // The alpha is set on the parent, so the button must be reported hidden although it is
        // still active itself.
        host.Find("loginPanel").GetComponent<CanvasGroup>()!.Alpha = 0; // a panel that left the screen
        Assert.False(host.IsVisible("loginBtn"));
        // A missing element counts as not visible here, whereas Find throws for one.
        Assert.False(host.IsVisible("nothing"));
    }

    /// <summary>
    /// Counts its updates and sums their frame times, so a test sees the time components were given
    /// as well as what the clock reads.
    /// </summary>
    private sealed class Timer : Component
    {
        public float Elapsed;
        public int Frames;
        protected internal override void Update() { Elapsed += Stage!.Clock.DeltaTime; Frames++; }
    }

    /// <summary>
    /// With 0.1 s frames, 0.25 s takes 0.1 + 0.1 + 0.05, hence three updates. At a sixtieth, 0.25 s
    /// is exactly 15 frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1f, 60)]
    [InlineData(1f / 60, 0.25f, 15)]
    [InlineData(0.1f, 0.25f, 3)]   // the last frame is shortened to end on time
    public void RunFor_advances_the_frame_clock_by_exactly_that_time(float frame, float seconds, int frames)
    {
        var host = new HeadlessHost { FrameSeconds = frame };
        var timer = new UIObject("t", host.Stage.Root).AddComponent<Timer>();
        var start = host.Stage.Clock.Time;
        host.RunFor(seconds);
        // Compared to four decimals, because adding up float frame times leaves small rounding
        // errors.
        Assert.Equal(start + seconds, host.Stage.Clock.Time, 4);
        Assert.Equal(frames, timer.Frames);
        Assert.Equal(seconds, timer.Elapsed, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_frame_length_that_would_never_advance_the_clock_falls_back_to_a_sixtieth(float frame)
    {
        var host = new HeadlessHost { FrameSeconds = frame };
        host.RunFor(0.5f);
        Assert.Equal(0.5f, host.Stage.Clock.Time, 4);
        // 0.5 s at a sixtieth per frame makes 30 frames, which shows which length was used and not
        // only that the run ended.
        Assert.Equal(30, host.Stage.Clock.FrameCount);
    }

    private sealed class Loader : Component
    {
        public string? Result;
        /// <summary>
        /// Yielding the task suspends the routine until the work is done, so reading Result
        /// afterwards does not block the frame loop.
        /// </summary>
        public IEnumerator Load(Task<string> work)
        {
            yield return work;
            Result = work.Result;
        }
    }

    [Fact]
    public void RunUntil_gives_background_work_real_time_and_reports_a_timeout()
    {
        var host = new HeadlessHost();
        var loader = new UIObject("l", host.Stage.Root).AddComponent<Loader>();
        // The delay runs in real time on a pool thread. Stepping the frame clock alone would not
        // finish it, so RunUntil has to let real time pass between frames.
        loader.StartTask(loader.Load(Task.Run(async () => { await Task.Delay(50); return "done"; })));
        Assert.True(host.RunUntil(() => loader.Result != null, timeoutSeconds: 5));
        Assert.Equal("done", loader.Result);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(host.RunUntil(() => false, timeoutSeconds: 0.2));
        // The lower bound shows that the timeout was really waited out; the wide upper one leaves
        // room for a slow machine.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.15, 3);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_ui_thread_at_the_next_frame()
    {
        var host = new HeadlessHost();
        // Managed thread ids are positive, so -1 means the action has not run yet.
        var ran = -1;
        var t = new Thread(() => host.Stage.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining first guarantees that the post has happened, so the -1 check proves that posting
        // only queues the action and the following Step runs it on the calling thread.
        t.Join();
        Assert.Equal(-1, ran);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
