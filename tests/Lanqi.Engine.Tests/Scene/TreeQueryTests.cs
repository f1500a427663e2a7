/*
 * Checks how the scene tree is searched, ordered and re-parented. The tests start from Tree, which
 * builds a fresh headless host with a panel holding a shown row and a switched-off sibling, each
 * with a label child called "name". That pair lets one search show both what inactive nodes hide
 * and which of two equal names is found first.
 */
using Lanqi.Engine.Headless;

namespace Lanqi.Engine.Tests.Scene;

public class TreeQueryTests
{
    private static (HeadlessHost host, UIObject panel, UIObject hidden) Tree()
    {
        var host = new HeadlessHost();
        var panel = new UIObject("panel", host.Stage.Root);
        var row = new UIObject("row", panel);
        new UIObject("name", row).AddComponent<Label>().Text = "shown";
        var hidden = new UIObject("hidden", panel);
        new UIObject("name", hidden).AddComponent<Label>().Text = "hidden";
        // Switched off after its label is added, so the label exists but lies below an inactive
        // node.
        hidden.SetActive(false);
        return (host, panel, hidden);
    }

    [Fact]
    public void Component_searches_below_a_node_see_only_what_is_shown_unless_asked()
    {
        var (_, panel, hidden) = Tree();
        Assert.Equal("shown", panel.GetComponentInChildren<Label>()!.Text);
        Assert.Single(panel.GetComponentsInChildren<Label>());
        Assert.Equal(2, panel.GetComponentsInChildren<Label>(includeInactive: true).Count);
        Assert.Null(hidden.GetComponentInChildren<Label>());
        Assert.Empty(hidden.GetComponentsInChildren<Label>());
        Assert.Equal("hidden", hidden.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        // The upward search starts at the node itself, so a label on that node is its own answer.
        Assert.Same(panel.Find("row/name")!.GetComponent<Label>(), panel.Find("row/name")!.GetComponentInParent<Label>());
    }

    [Fact]
    public void Paths_and_names_find_nodes_shown_or_not()
    {
        var (host, panel, hidden) = Tree();
        Assert.Same(hidden, host.Stage.Find("Canvas/panel/hidden"));
        // The leading "Canvas" may be left out: a path is also matched from below the root.
        Assert.Same(hidden.Find("name"), host.Stage.Find("panel/hidden/name"));
        Assert.Same(panel.Find("row/name"), host.Stage.FindByName("name")); // first in sibling order
        Assert.Null(host.Stage.Find("panel/nothing/name"));
        Assert.Equal("Canvas/panel/hidden/name", hidden.Find("name")!.Path);
    }

    [Fact]
    public void Sibling_index_orders_children_and_stays_in_range()
    {
        var (_, panel, hidden) = Tree();
        var row = panel.Find("row")!;
        Assert.Equal(1, hidden.SiblingIndex);
        hidden.SiblingIndex = 0;
        Assert.Same(hidden, panel.GetChild(0));
        // With two children the highest index is 1, so 99 ends up as 1 instead of throwing.
        row.SiblingIndex = 99;
        Assert.Same(row, panel.GetChild(1));
        row.SetAsFirstSibling();
        Assert.Equal(0, row.SiblingIndex);
    }

    [Fact]
    public void A_node_cannot_be_moved_under_itself()
    {
        var (_, panel, hidden) = Tree();
        // Moving panel below its own grandchild would make a loop; the refused move must leave the
        // tree as it was.
        Assert.Throws<InvalidOperationException>(() => panel.SetParent(hidden.Find("name")));
        Assert.Same(panel, hidden.Parent);
    }
}
