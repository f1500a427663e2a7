using System.Collections;
using Lanqi.Engine;
using Lanqi.Engine.Headless;

namespace Lanqi.Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        protected internal override void Awake() => Log.Add("awake");
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void Start() => Log.Add("start");
        protected internal override void Update() => Log.Add("update");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroy() => Log.Add("destroy");
    }

    [Fact]
    public void Create_comes_before_first_enable_and_start_before_first_update()
    {
        var host = new HeadlessHost();
        var tree = new UIObject("panel");
        var rec = tree.AddComponent<Recorder>();
        Assert.Empty(rec.Log); // detached templates stay asleep while they are built
        tree.SetParent(host.Stage.Root);
        host.Step(2);
        Assert.Equal(["awake", "enable", "start", "update", "update"], rec.Log);
    }

    [Fact]
    public void Ancestor_activation_changes_enable_and_disable_every_time()
    {
        var host = new HeadlessHost();
        var parent = new UIObject("parent", host.Stage.Root);
        var child = new UIObject("child", parent);
        var rec = child.AddComponent<Recorder>();
        host.Step();
        rec.Log.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true); // child still inactive: nothing
        child.SetActive(true);
        Assert.Equal(["disable", "enable", "disable", "enable"], rec.Log);
    }

    private sealed class Runner : Component
    {
        public int Steps;
        public IEnumerator Routine()
        {
            while (true) { Steps++; yield return null; }
        }
    }

    [Fact]
    public void Frame_tasks_stop_silently_on_deactivation_and_destroy()
    {
        var host = new HeadlessHost();
        var node = new UIObject("n", host.Stage.Root);
        var r = node.AddComponent<Runner>();
        var task = r.StartTask(r.Routine());
        Assert.Equal(1, r.Steps); // runs at once up to its first wait
        host.Step(3);
        Assert.Equal(4, r.Steps);
        node.SetActive(false);
        host.Step(3);
        Assert.False(task.IsRunning);
        Assert.Equal(4, r.Steps);
        node.SetActive(true);
        var t2 = r.StartTask(r.Routine());
        UIObject.Destroy(node);
        host.Step(2);
        Assert.False(t2.IsRunning);
    }

    [Fact]
    public void Toggle_group_reports_old_off_before_new_on_also_for_code_changes()
    {
        var host = new HeadlessHost();
        var groupNode = new UIObject("g", host.Stage.Root);
        var group = groupNode.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new List<Toggle>();
        for (var i = 0; i < 3; i++)
        {
            var n = new UIObject($"t{i}", groupNode).Place(i * 120, 0, 100, 100);
            n.AddComponent<Image>();
            var t = n.AddComponent<Toggle>();
            t.Group = group;
            var k = i;
            t.OnValueChanged.AddListener(on => log.Add($"{k}:{on}"));
            toggles.Add(t);
        }
        host.Step();
        Assert.Equal(["0:True"], log); // a group that forbids all-off turns its first member on
        log.Clear();
        toggles[2].IsOn = true;
        Assert.Equal(["0:False", "2:True"], log);
        log.Clear();
        toggles[2].IsOn = false; // the last one on stays on
        Assert.True(toggles[2].IsOn);
        Assert.Empty(log);
        host.Click("g/t1");
        Assert.Equal(["2:False", "1:True"], log);
    }
}
