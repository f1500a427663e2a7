/*
 * Builds a settled screen in a HeadlessHost and measures the bytes the current thread allocates
 * while frames run, or while layout, text lines and ray casts are read. SteadyScreen supplies the
 * same tree to both tests, including a running task and a pending delayed call. Each test warms
 * the screen up before it reads the counter, because first-use work may allocate; anything placed
 * between the two counter readings is charged to the measurement.
 */
using System.Collections;
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Scene;

/// <summary>A steady screen must not produce garbage each frame (collections would stutter the animations).</summary>
public class FrameAllocationTests
{
    /// <summary>
    /// Gives the tree a component with a per-frame Update, whose count shows that the measured
    /// frames did their work.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;

        /// <summary>
        /// The loop has no end, so the task outlives the measurement, and yielding null needs no
        /// object of its own.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    private sealed class Noop : Component
    {
        public void Later() { }
    }

    /// <summary>About 200 nodes: panels with groups, a tab bar, a scrolling list of buttons, a grid, inputs and texts.</summary>
    private static (HeadlessHost host, int nodes) SteadyScreen()
    {
        var host = new HeadlessHost();
        host.Stage.Root.AddComponent<CanvasScaler>();
        var panel = new UIObject("panel", host.Stage.Root).Stretch();
        panel.AddComponent<CanvasGroup>();
        var ticker = panel.AddComponent<Ticker>();

        var bar = Ui.Box(panel, "bar", 0, 400, 800, 80);
        var group = bar.AddComponent<ToggleGroup>();
        bar.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        for (var i = 0; i < 4; i++)
        {
            var tab = Ui.Box(bar, $"tab{i}", 0, 0, 150, 60);
            tab.AddComponent<Image>();
            Ui.Label(tab, "label", $"标签{i}", 150, 60);
            tab.AddComponent<Toggle>().Group = group;
        }

        var view = Ui.Picture(panel, "view", -300, 0, 500, 600).Owner;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new UIObject("content", view) { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        scroll.Content = content;
        for (var i = 0; i < 40; i++)
        {
            var row = Ui.Button(content, $"row{i}", () => { }, 0, 0, 480, 80);
            Ui.Label(row.Owner, "name", $"第{i}课 认识数字 Lesson {i}", 400, 60);
            Ui.Picture(row.Owner, "done", 200, 0, 40, 40);
        }

        var grid = Ui.Box(panel, "grid", 400, 0, 600, 600);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.ColumnCount = 6;
        g.CellSize = new Vector2(90, 90);
        for (var i = 0; i < 36; i++)
        {
            var cell = Ui.Button(grid, $"cell{i}", () => { }, 0, 0, 90, 90);
            Ui.Label(cell.Owner, "n", (i % 9 + 1).ToString(), 90, 90);
        }

        var field = Ui.Picture(panel, "input", 0, -400, 400, 60).Owner;
        var input = field.AddComponent<InputField>();
        input.TextComponent = Ui.Label(field, "Text", "", 400, 60);
        input.Text = "13800138000";

        var noop = panel.AddComponent<Noop>();
        noop.Invoke(nameof(Noop.Later), 1e6f); // a delayed call far in the future stays pending
        ticker.StartTask(ticker.EveryFrame());

        // Counts the root too. The nodes created above come to 208: 120 of them are the 40 rows
        // with a label and a picture each, and 72 are the 36 cells with a label each.
        var nodes = host.Stage.Root.DescendantsAndSelf().Count();
        return (host, nodes);
    }

    [Fact]
    public void A_steady_tree_of_about_200_nodes_runs_frames_without_allocating()
    {
        var (host, nodes) = SteadyScreen();
        Assert.InRange(nodes, 190, 260);
        host.Step(30); // warm up: starts, first layout, caches
        host.Stage.Raycast(new Vector2(10, 10));

        // The counter covers this thread only, so tests running in parallel on other threads do
        // not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) host.Stage.RunFrame(1f / 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 30 warm-up frames plus the 100 measured ones.
        var ticker = host.Find("panel").GetComponent<Ticker>()!;
        Assert.Equal(130, ticker.Frames); // the frames really ran updates
        // Task and delayed call are both still waiting, so the zero was not measured on an idle
        // stage.
        Assert.Equal(1, host.Stage.Tasks.Count);
        Assert.Equal(1, host.Stage.Delayed.Count);
    }

    [Fact]
    public void Reading_layout_and_ray_casting_a_steady_tree_does_not_allocate()
    {
        var (host, _) = SteadyScreen();
        host.Step(5);
        var row = host.Find("row3");
        var label = row.GetComponentInChildren<Label>()!;
        // Reading each value once beforehand leaves first-use work outside the measured loop,
        // which repeats the same reads.
        _ = label.Lines;
        _ = host.Stage.Raycast(new Vector2(500, 450));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = row.WorldRect;
            _ = label.Lines;
            _ = host.Stage.Raycast(new Vector2(500, 450));
        }
        // The counter is read as an argument, before Assert.Equal runs, so the assertion's own
        // allocations stay out of the difference.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
