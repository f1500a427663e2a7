/*
 * Pins down when a component's handlers run as its node is attached, shown, hidden, moved and
 * destroyed. Recorder components write each call into a log, and the tests compare the order of
 * entries, so a missing, extra or misplaced call shows up. Awake and enable come at once when a
 * node becomes active under the stage, while start and update wait for a frame run by host.Step.
 * Where several components take part, they share one list and carry a Tag, so the entries show the
 * order across nodes.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Create_comes_before_first_enable_and_start_before_first_update()
    {
        var host = new HeadlessHost();
        var tree = new UIObject("panel");
        var rec = tree.AddComponent<Recorder>();
        Assert.Empty(rec.Log); // detached templates stay asleep while they are built
        tree.SetParent(host.Stage.Root);
        Assert.Equal(["awake", "enable"], rec.Log);
        host.Step(2);
        // Two frames bring two updates but a single start, ahead of the first update.
        Assert.Equal(["awake", "enable", "start", "update", "update"], rec.Log);
    }

    /// <summary>
    /// Example "c- p- p+ c+": c- logs disable; p- and p+ log nothing, as the child's own switch is
    /// off; c+ logs enable. In "p- p- p+ p+" the repeated switch changes nothing, so it adds no
    /// entry.
    /// </summary>
    [Theory]
    // p = parent, c = child; + activates, - deactivates. The child's component reports each change
    // of its activity in the hierarchy, and nothing when its own switch keeps it hidden.
    [InlineData("p- p+", "disable enable")]
    [InlineData("c- p- p+ c+", "disable enable")]
    [InlineData("p- c- p+ c+", "disable enable")]
    [InlineData("p- c- c+ p+", "disable enable")]
    [InlineData("p- p- p+ p+", "disable enable")]
    [InlineData("c- c+ c- c+", "disable enable disable enable")]
    public void Enable_and_disable_follow_every_activity_change_of_an_ancestor(string steps, string expected)
    {
        var host = new HeadlessHost();
        var parent = new UIObject("parent", host.Stage.Root);
        var child = new UIObject("child", parent);
        var rec = child.AddComponent<Recorder>();
        host.Step();
        // Drops the entries from attaching and from the first frame. No frame runs after this, so
        // only the switches can add to the log.
        rec.Log.Clear();
        foreach (var step in steps.Split(' '))
            (step[0] == 'p' ? parent : child).SetActive(step[1] == '+');
        Assert.Equal(expected.Split(' '), rec.Log);
    }

    [Fact]
    public void A_component_added_to_a_live_node_is_created_and_enabled_at_once_and_started_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var node = new UIObject("n", host.Stage.Root);
        host.Step();
        var rec = node.AddComponent<Recorder>();
        // No frame has run since AddComponent, so both calls were made from inside it.
        Assert.Equal(["awake", "enable"], rec.Log);
        host.Step();
        Assert.Equal(["awake", "enable", "start", "update"], rec.Log);
    }

    [Fact]
    public void A_component_added_to_a_hidden_node_waits_for_its_first_activation()
    {
        var host = new HeadlessHost();
        var node = new UIObject("n", host.Stage.Root);
        // Hidden before the component is added; on an active node AddComponent would call awake
        // immediately.
        node.SetActive(false);
        var rec = node.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(rec.Log);
        node.SetActive(true);
        host.Step();
        Assert.Equal(["awake", "enable", "start", "update"], rec.Log);
    }

    [Fact]
    public void A_template_tree_under_a_live_parent_creates_every_node_before_enabling_any()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var template = new Template("test/panel", () =>
        {
            var root = new UIObject("panel");
            root.AddComponent(new Recorder { Log = log, Tag = "root" });
            var child = new UIObject("child", root);
            child.AddComponent(new Recorder { Log = log, Tag = "child" });
            return root;
        });
        var panel = template.Instantiate(host.Stage.Root);
        Assert.Same(host.Stage.Root, panel.Parent);
        // Creating and enabling are two passes over the tree, parent first in each, so an enable
        // handler can rely on the other active nodes having been created. A single pass would log
        // root.enable before child.awake.
        Assert.Equal(["root.awake", "child.awake", "root.enable", "child.enable"], log);
        log.Clear();
        host.Step();
        // The frame is split the same way: both starts run before either update.
        Assert.Equal(["root.start", "child.start", "root.update", "child.update"], log);
    }

    [Fact]
    public void A_part_built_hidden_is_created_when_it_is_first_shown_not_when_instantiated()
    {
        // A module fills its fields after instantiating; a hidden question panel that builds its board
        // "when it first becomes active" must see those fields.
        var host = new HeadlessHost();
        var log = new List<string>();
        var template = new Template("test/module", () =>
        {
            var root = new UIObject("module");
            root.AddComponent(new Recorder { Log = log, Tag = "root" });
            var hidden = new UIObject("question", root);
            hidden.AddComponent(new Recorder { Log = log, Tag = "question" });
            // Being inactive at the time of Instantiate is what keeps this node out of the create
            // pass, although its parent goes through it.
            hidden.SetActive(false);
            return root;
        });
        var module = template.Instantiate(host.Stage.Root);
        host.Step();
        Assert.DoesNotContain(log, e => e.StartsWith("question"));
        log.Clear();
        module.Find("question")!.SetActive(true);
        // Activation makes both calls inside SetActive, before any further frame.
        Assert.Equal(["question.awake", "question.enable"], log);
        host.Step();
        // root.update stands between the question's start and update: the pending start runs ahead
        // of the frame's updates, and the updates then go parent first.
        Assert.Equal(["question.awake", "question.enable", "question.start", "root.update", "question.update"], log);
    }

    [Fact]
    public void A_tree_attached_inactive_wakes_up_on_activation()
    {
        var host = new HeadlessHost();
        var tree = new UIObject("dialog");
        var rec = tree.AddComponent<Recorder>();
        // Switched off while detached, so attaching alone wakes nothing: awake needs the node to
        // be both on the stage and active.
        tree.SetActive(false);
        tree.SetParent(host.Stage.Root);
        host.Step();
        Assert.Empty(rec.Log);
        tree.SetActive(true);
        host.Step();
        Assert.Equal(["awake", "enable", "start", "update"], rec.Log);
    }

    [Fact]
    public void Destroy_disables_then_destroys_the_whole_subtree_and_nothing_runs_after()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new UIObject("parent", host.Stage.Root);
        parent.AddComponent(new Recorder { Log = log, Tag = "p" });
        var child = new UIObject("child", parent);
        child.AddComponent(new Recorder { Log = log, Tag = "c" });
        host.Step();
        log.Clear();
        UIObject.Destroy(parent);
        // Disabling goes from the parent down and destroying from the child up, so a parent's
        // destroy handler runs after its child's.
        Assert.Equal(["p.disable", "c.disable", "c.destroy", "p.destroy"], log);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Equal(0, host.Stage.Root.ChildCount);
        host.Step(2);
        // Still the same four entries: the two extra frames reached neither component.
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Destroying_an_inactive_part_calls_destroy_only_on_what_was_created()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new UIObject("parent", host.Stage.Root);
        parent.AddComponent(new Recorder { Log = log, Tag = "p" });
        var hidden = new UIObject("hidden", parent);
        hidden.SetActive(false);
        // This recorder sits on a hidden node and never gets awake, so destroying the tree must
        // not call its destroy handler either.
        hidden.AddComponent(new Recorder { Log = log, Tag = "h" });
        host.Step();
        log.Clear();
        // The disable entry comes from this call. Destroy then finds the parent already inactive
        // and adds only p.destroy.
        parent.SetActive(false);
        UIObject.Destroy(parent);
        Assert.Equal(["p.disable", "p.destroy"], log);
    }

    [Fact]
    public void Start_is_skipped_while_switched_off_and_runs_on_the_next_enable()
    {
        var host = new HeadlessHost();
        var node = new UIObject("n", host.Stage.Root);
        var rec = node.AddComponent<Recorder>();
        rec.Enabled = false; // before its first frame
        host.Step(2);
        // The node was live, so AddComponent had already enabled the component; that is why a
        // disable follows. Two frames then pass without a start or an update.
        Assert.Equal(["awake", "enable", "disable"], rec.Log);
        rec.Enabled = true;
        host.Step();
        // The start that was held back is not lost: it runs in the first frame after enabling,
        // again ahead of the update.
        Assert.Equal(["awake", "enable", "disable", "enable", "start", "update"], rec.Log);
        rec.Enabled = false;
        rec.Enabled = true;
        host.Step();
        // Switching off and on after the start logs another disable and enable, but start runs
        // once in a component's life here.
        Assert.Single(rec.Log, "start");
    }

    [Fact]
    public void A_component_switched_off_before_it_is_attached_is_created_but_not_enabled()
    {
        var host = new HeadlessHost();
        var node = new UIObject("n");
        var rec = node.AddComponent<Recorder>();
        rec.Enabled = false;
        node.SetParent(host.Stage.Root);
        host.Step();
        // Awake depends on the node being active on the stage; enable, start and update also need
        // the component's own switch on.
        Assert.Equal(["awake"], rec.Log);
        Assert.False(rec.IsActiveAndEnabled);
    }

    /// <summary>
    /// Throws from both handlers that run on attaching, so the create pass and the enable pass each
    /// meet a failure.
    /// </summary>
    private sealed class Faulty : Component
    {
        protected internal override void Awake() => throw new InvalidOperationException("broken template");
        protected internal override void OnEnable() => throw new InvalidOperationException("broken enable");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_does_not_stop_the_others()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var tree = new UIObject("panel");
        // Added ahead of both recorders, on the same node as the first and on the parent of the
        // second, so a pass that stopped at the exception would leave their entries out.
        tree.AddComponent<Faulty>();
        tree.AddComponent(new Recorder { Log = log, Tag = "a" });
        new UIObject("child", tree).AddComponent(new Recorder { Log = log, Tag = "b" });
        tree.SetParent(host.Stage.Root);
        host.Step();
        Assert.Equal(["a.awake", "b.awake", "a.enable", "b.enable", "a.start", "b.start", "a.update", "b.update"], log);
    }

    [Fact]
    public void Enabling_a_node_from_inside_an_update_starts_its_components_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var hidden = new UIObject("hidden", host.Stage.Root);
        hidden.SetActive(false);
        hidden.AddComponent(new Recorder { Log = log, Tag = "h" });
        var shower = new UIObject("shower", host.Stage.Root).AddComponent<UpdateAction>();
        // Runs from the shower's Update, so the node is activated in the middle of a frame.
        shower.Action = () => hidden.SetActive(true);
        host.Step();
        // Awake and enable ran inside SetActive; the rest of the same frame added neither start
        // nor update.
        Assert.Equal(["h.awake", "h.enable"], log);
        host.Step();
        Assert.Equal(["h.awake", "h.enable", "h.start", "h.update"], log);
    }

    private sealed class UpdateAction : Component
    {
        public Action? Action;
        /// <summary>
        /// The field is cleared before the call, so an action runs in one frame only and must be
        /// set again to run in another.
        /// </summary>
        protected internal override void Update() { var a = Action; Action = null; a?.Invoke(); }
    }

    [Fact]
    public void Moving_a_node_under_a_hidden_parent_disables_it_and_back_enables_it()
    {
        var host = new HeadlessHost();
        var hiddenParent = new UIObject("hiddenParent", host.Stage.Root);
        hiddenParent.SetActive(false);
        var node = new UIObject("n", host.Stage.Root);
        var rec = node.AddComponent<Recorder>();
        host.Step();
        rec.Log.Clear();
        // The node's own switch stays on throughout. Its activity follows the new parent, and each
        // move is reported at once, without a frame.
        node.SetParent(hiddenParent);
        node.SetParent(host.Stage.Root);
        Assert.Equal(["disable", "enable"], rec.Log);
    }
}
