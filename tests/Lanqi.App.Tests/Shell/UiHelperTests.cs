/*
 * Drives small input helpers through the harness as a user would: the key that reveals a password,
 * the touch shape of a key and the key that clears a text. The first two work on the real login
 * panel, so they wait for it before looking up elements; the last builds its own elements.
 */
namespace Lanqi.App.Tests.Shell;

public sealed class UiHelperTests
{
    [Fact]
    public async Task Holding_the_reveal_key_shows_the_password_and_releasing_masks_it()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(UIPanelType.loginPanel);
        app.TypeInto(UIPanelType.loginPanel, "passwordInput", "abc12");
        const string field = "Canvas/loginPanel/loginCard/passwordInput";
        Assert.Equal("*****", app.Host.TextOf(field));
        app.Host.Press("showPasswordBtn");
        Assert.Equal("abc12", app.Host.TextOf(field));
        app.Host.Release("showPasswordBtn");
        Assert.Equal("*****", app.Host.TextOf(field));
        // Released again while already masked: stays masked.
        app.Element(UIPanelType.loginPanel, "showPasswordBtn").GetComponent<ControlBtnEvent>()!.ClickUp();
        Assert.Equal("*****", app.Host.TextOf(field));
        Assert.Equal(InputType.Password, app.Login.passwordInput!.InputType);
    }

    [Fact]
    public async Task A_touch_on_a_transparent_corner_of_a_shaped_key_does_not_press_it()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(UIPanelType.loginPanel);
        var key = app.Element(UIPanelType.loginPanel, "loginBtn");
        var clicks = 0;
        key.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Two units inside the rectangle, so a plain bounds test would accept this point and only
        // the picture's shape can reject it.
        var corner = key.Rect.Min + new System.Numerics.Vector2(2, 2);
        // The corner is in the key's local space and has to pass through canvas space before it
        // can be clicked on screen.
        var screen = app.Stage.CanvasToScreen(System.Numerics.Vector2.Transform(corner, key.LocalToWorld));
        app.Host.ClickAt(screen);
        Assert.Equal(0, clicks);
        // The counter-check: without it, a listener that never fires would also pass the zero
        // above.
        app.Host.Click(key);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public async Task The_clear_key_empties_its_text()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var node = new UIObject("clear", app.Stage.Root);
        node.Place(0, 0, 100, 100);
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        var label = new UIObject("text", app.Stage.Root).AddComponent<Label>();
        label.Text = "hello";
        // The label belongs to a different element, so the helper must be given it before the
        // click.
        node.AddComponent<InputFiledManager>().myText = label;
        app.Host.Step();
        app.Host.Click(node);
        Assert.Equal("", label.Text);
    }
}
