/*
 * Checks the rules a toggle group keeps among its members: at most one on, the order of reports
 * during a switch, and what happens when all are off. TabBar builds a group with its toggles off
 * the stage, then parents it, so the group starts with its members and listeners in place. When
 * all off is forbidden, the group chooses a member as it starts, so tests that look only at later
 * changes clear the log first. TabPanel adds a component that resets the tabs whenever it is
 * enabled, to check that against the group's own choice.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Widgets;

public class ToggleGroupTests
{
    /// <summary>A tab bar: a group node with toggles t0..t(n-1) side by side, every change logged as "k:on".</summary>
    private sealed class TabBar
    {
        public readonly HeadlessHost Host = new();
        public readonly ToggleGroup Group;
        public readonly List<Toggle> Tabs = new();
        public readonly List<string> Log = new();

        public TabBar(int count = 3, bool allowSwitchOff = false, Action<UIObject>? beforeTabs = null)
        {
            var node = new UIObject("bar");
            Group = node.AddComponent<ToggleGroup>();
            Group.AllowSwitchOff = allowSwitchOff;
            // Runs before any toggle exists, so a component added here precedes the tabs, yet the
            // node is still off the stage.
            beforeTabs?.Invoke(node);
            for (var i = 0; i < count; i++)
            {
                var tab = Ui.Box(node, $"t{i}", -300 + i * 150, 0, 120, 60);
                tab.AddComponent<Image>();
                var mark = Ui.Box(tab, "mark", 0, 0, 20, 20).AddComponent<Image>();
                var t = tab.AddComponent<Toggle>();
                t.Checkmark = mark;
                t.Group = Group;
                // The listener needs its own copy: a for loop has one shared i, which would be
                // equal to count by the time a report arrives.
                var k = i;
                t.OnValueChanged.AddListener(on => Log.Add($"{k}:{on}"));
                Tabs.Add(t);
            }
            // Parenting comes last so that the group's first choice is made among all tabs and is
            // caught by the log.
            node.SetParent(Host.Stage.Root);
            Host.Step();
        }

        public void Click(int i) => Host.Click($"bar/t{i}");
    }

    [Fact]
    public void A_group_that_forbids_all_off_turns_its_first_member_on_when_it_starts()
    {
        var bar = new TabBar();
        Assert.Equal(["0:True"], bar.Log);
        Assert.Same(bar.Tabs[0], bar.Group.ActiveToggle);
        Assert.True(bar.Tabs[0].Checkmark!.Enabled);
        Assert.False(bar.Tabs[1].Checkmark!.Enabled);
    }

    [Theory]
    [InlineData("click", 0, 2)]
    [InlineData("click", 2, 1)]
    [InlineData("code", 0, 1)]
    [InlineData("code", 1, 2)]
    public void The_old_member_reports_off_before_the_new_member_reports_on(string how, int from, int to)
    {
        var bar = new TabBar();
        // Tab 0 is on from the start, so this changes something only when from is another tab. The
        // log is cleared afterwards to drop both the start and this step.
        bar.Tabs[from].IsOn = true;
        bar.Log.Clear();
        if (how == "click") bar.Click(to); else bar.Tabs[to].IsOn = true;
        Assert.Equal([$"{from}:False", $"{to}:True"], bar.Log);
        Assert.Same(bar.Tabs[to], bar.Group.ActiveToggle);
        Assert.False(bar.Tabs[from].Checkmark!.Enabled);
    }

    [Fact]
    public void The_new_member_is_already_on_while_the_old_one_reports_its_switch_off()
    {
        var bar = new TabBar();
        var seen = new List<bool>();
        // Reads the new tab from inside the old tab's report, so the test fails if the old one
        // goes off before the new one is marked on.
        bar.Tabs[0].OnValueChanged.AddListener(_ => seen.Add(bar.Tabs[1].IsOn));
        bar.Tabs[1].IsOn = true;
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Without_notify_nothing_is_reported_and_the_others_still_go_off()
    {
        var bar = new TabBar();
        bar.Log.Clear();
        // The silence covers tab 0 as well, which goes off as a result of this call.
        bar.Tabs[2].SetIsOnWithoutNotify(true);
        Assert.Empty(bar.Log);
        Assert.False(bar.Tabs[0].IsOn);
        Assert.True(bar.Tabs[2].IsOn);
        Assert.True(bar.Tabs[2].Checkmark!.Enabled);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("code")]
    [InlineData("code without notify")]
    public void The_member_that_is_on_cannot_be_switched_off_when_the_group_forbids_it(string how)
    {
        var bar = new TabBar();
        bar.Log.Clear();
        switch (how)
        {
            case "click": bar.Click(0); break;
            case "code": bar.Tabs[0].IsOn = false; break;
            default: bar.Tabs[0].SetIsOnWithoutNotify(false); break;
        }
        Assert.True(bar.Tabs[0].IsOn);
        Assert.Empty(bar.Log);
    }

    [Fact]
    public void A_group_that_allows_all_off_lets_the_member_go_off_and_chooses_none_itself()
    {
        var bar = new TabBar(allowSwitchOff: true);
        Assert.Empty(bar.Log);
        bar.Click(1);
        bar.Click(1);
        Assert.Equal(["1:True", "1:False"], bar.Log);
        // Gives the group several frames in which it could choose a member; it must stay without
        // one.
        bar.Host.Step(3);
        Assert.Null(bar.Group.ActiveToggle);
    }

    [Fact]
    public void Validating_the_group_after_everything_was_switched_off_selects_the_first_member()
    {
        var bar = new TabBar();
        bar.Tabs[2].IsOn = true;
        bar.Log.Clear();
        // This switches off even the last member although the group forbids all off, and leaves it
        // so until the group is validated.
        bar.Group.SetAllTogglesOff();
        Assert.Equal(["2:False"], bar.Log);
        // The choice falls on the first member, not on tab 2, which was on before.
        bar.Group.EnsureValidState();
        Assert.Equal(["2:False", "0:True"], bar.Log);
    }

    [Fact]
    public void Left_all_off_while_switching_off_is_forbidden_the_group_selects_the_first_member_on_the_next_frame()
    {
        var bar = new TabBar();
        bar.Tabs[1].IsOn = true;
        bar.Log.Clear();
        bar.Group.SetAllTogglesOff();
        // Here nobody calls EnsureValidState; the frame alone must bring the group back to one
        // member on.
        bar.Host.Step();
        Assert.Equal(["1:False", "0:True"], bar.Log);
    }

    /// <summary>Each time it becomes active it forgets the loaded tab and switches every tab off, as the tab panels do.</summary>
    private sealed class TabPanel : Component
    {
        /// <summary>
        /// Must be set before Awake, which reads the members from it; the test does so in the
        /// initializer passed to AddComponent.
        /// </summary>
        public ToggleGroup? Group;
        public int ChoiceIndex = 5;
        public readonly List<string> Loads = new();

        protected internal override void Awake()
        {
            var tabs = Group!.Toggles;
            for (var k = 0; k < tabs.Count; k++)
            {
                var index = k;
                tabs[k].OnValueChanged.AddListener(on =>
                {
                    // A tab is loaded only when it goes on and is not the current choice, so a
                    // repeated report for the same tab loads nothing.
                    if (on && index != ChoiceIndex) { ChoiceIndex = index; Loads.Add($"load{index}"); }
                });
            }
        }

        protected internal override void OnEnable()
        {
            // -1 matches no tab. If tab 0 had been loaded last and its index were kept, the check
            // in the listener would skip loading it when the panel is shown again.
            ChoiceIndex = -1;
            // Switching off is allowed only around the reset. Once it is forbidden again the group
            // is all off against its rule, so its next validation turns the first tab on, and that
            // loads it.
            Group!.AllowSwitchOff = true;
            Group.SetAllTogglesOff();
            Group.AllowSwitchOff = false;
        }
    }

    [Fact]
    public void A_tab_panel_that_switches_every_tab_off_on_enable_gets_its_first_tab_loaded_each_time_it_is_shown()
    {
        TabPanel? panel = null;
        // The panel joins the node before the tabs, but its Awake must find them in the group, or
        // no listener would be attached and load0 would be missing.
        var bar = new TabBar(beforeTabs: n => panel = n.AddComponent(new TabPanel { Group = n.GetComponent<ToggleGroup>() }));
        Assert.Equal(["load0"], panel!.Loads);
        bar.Tabs[2].IsOn = true;
        bar.Log.Clear();
        panel.Loads.Clear();

        bar.Group.Owner.SetActive(false);
        bar.Group.Owner.SetActive(true); // no frame needed: the group validates once the whole panel is enabled
        Assert.Equal(["2:False", "0:True"], bar.Log);
        Assert.Equal(["load0"], panel.Loads);
        Assert.Equal(0, panel.ChoiceIndex);
    }

    [Fact]
    public void The_first_member_chosen_by_the_group_is_the_first_one_shown()
    {
        var bar = new TabBar(allowSwitchOff: true);
        // Nothing is on at this point because all off was allowed at the start, so the validation
        // below has a free choice and must pass over the hidden tab 0.
        bar.Tabs[0].Owner.SetActive(false);
        bar.Group.AllowSwitchOff = false;
        bar.Group.EnsureValidState();
        Assert.True(bar.Tabs[1].IsOn);
    }

    [Fact]
    public void A_destroyed_member_leaves_the_group_and_a_destroyed_group_releases_its_members()
    {
        var bar = new TabBar();
        UIObject.Destroy(bar.Tabs[0].Owner);
        // The member is gone from the list at once, before a frame runs. It was the one that was
        // on, so the next frame has to choose another.
        Assert.Equal(2, bar.Group.Toggles.Count);
        bar.Host.Step();
        Assert.True(bar.Tabs[1].IsOn); // the group keeps one on
        var loose = new UIObject("loose", bar.Host.Stage.Root);
        loose.AddComponent<Image>();
        var t = loose.AddComponent<Toggle>();
        var g = new UIObject("g2", bar.Host.Stage.Root).AddComponent<ToggleGroup>();
        t.Group = g;
        t.IsOn = true;
        UIObject.Destroy(g.Owner);
        // The released toggle no longer answers to a group, so it can be switched off although it
        // was the only member.
        Assert.Null(t.Group);
        t.IsOn = false;
        Assert.False(t.IsOn);
    }
}
