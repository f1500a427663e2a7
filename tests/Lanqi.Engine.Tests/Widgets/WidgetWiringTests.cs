/*
 * Checks that a control takes up parts handed to it late: each test first puts the control on a
 * live stage or gives it a state, then adds its picture, checkmark or labels. The parts must show
 * the existing state as soon as they are wired, without a frame in between.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Widgets;

/// <summary>Controls wired in code on a live screen, in whatever order the parts are added.</summary>
public class WidgetWiringTests
{
    [Fact]
    public void A_button_added_before_its_picture_still_shows_its_pressed_and_disabled_looks()
    {
        var host = new HeadlessHost();
        var node = Ui.Box(host.Stage.Root, "b");
        var button = node.AddComponent<Button>();
        var picture = node.AddComponent<Image>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        host.Press("b");
        // The tint is read while the button is still held, before the release that completes the
        // click.
        Assert.Equal(button.PressedColor, picture.Tint);
        host.Release("b");
        Assert.Equal(1, clicks);
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, picture.Tint);
    }

    [Fact]
    public void A_checkmark_given_after_the_toggle_is_live_shows_the_toggles_state()
    {
        var host = new HeadlessHost();
        var node = Ui.Picture(host.Stage.Root, "t").Owner;
        var toggle = node.AddComponent<Toggle>();
        // The state is set while there is no checkmark, so assigning one must hide its picture.
        toggle.IsOn = false;
        var mark = Ui.Picture(node, "mark", 0, 0, 20, 20);
        toggle.Checkmark = mark;
        Assert.False(mark.Enabled);
        host.Click("t");
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
    }

    [Fact]
    public void An_input_wired_to_its_label_and_placeholder_after_it_has_text_shows_that_text()
    {
        var host = new HeadlessHost();
        var node = Ui.Picture(host.Stage.Root, "nick", 0, 0, 300, 60).Owner;
        var input = node.AddComponent<InputField>();
        // The text comes before both children, so wiring them has to fill the label and hide the
        // placeholder.
        input.Text = "小明";
        input.TextComponent = Ui.Label(node, "Text", "", 300, 60);
        input.Placeholder = Ui.Label(node, "Placeholder", "请输入昵称", 300, 60).Owner;
        Assert.Equal("小明", host.TextOf("nick/Text"));
        Assert.False(host.IsVisible("nick/Placeholder"));
    }
}
