/*
 * Drives a headless stage with key and pointer events and checks where the keyboard lands and what
 * gets pressed. Screen builds a form, OpenDialog lays a dimmed dialog over it, and Pad builds a
 * board whose keys answer to shortcuts. Their buttons append a name to a list when pressed, so the
 * tests read that list to learn what was pressed, how often and in what order. Both setups end
 * with a Step, and the tests send input after it. A test builds its own stage, so no focus or
 * press carries over to the next.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Input;

public class KeyboardNavigationTests
{
    /// <summary>
    /// A form: inputs "phone" and "password" one above the other, a row of "left" and "right" (built
    /// right first), and controls the keyboard must not reach: a disabled key, a key in a hidden
    /// panel, a key scrolled out of its viewport and a key covered by a picture in front.
    /// </summary>
    private sealed class Screen
    {
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// The unreachable controls write here too, so a wrong press shows up as an extra name
        /// instead of passing unnoticed.
        /// </summary>
        public readonly List<string> Clicks = new();
        public readonly InputField Phone, Password;
        public readonly Button Left, Right, Submit;
        public readonly KeyboardForm Form;

        public Screen()
        {
            var root = Host.Stage.Root;
            Ui.Picture(root, "background", 0, 0, 1600, 900);
            Phone = Input(root, "phone", 300);
            Password = Input(root, "password", 200);
            // Right is created before Left, so an order taken from the tree would give "right",
            // "left"; the tests expect "left" first, from the positions on screen.
            Right = Ui.Button(root, "right", () => Clicks.Add("right"), 200, 50);
            Left = Ui.Button(root, "left", () => Clicks.Add("left"), -200, 60);
            Submit = Ui.Button(root, "submit", () => Clicks.Add("submit"), 0, -100, 300, 80);
            // The form component ties the inputs under the root to Submit: Enter in an input
            // presses that button.
            Form = root.AddComponent<KeyboardForm>();
            Form.SubmitButton = Submit;

            Ui.Button(root, "disabled", () => Clicks.Add("disabled"), 500, -300).Interactable = false;
            var hidden = Ui.Box(root, "hiddenPanel", 0, 0, 1600, 900);
            var group = hidden.AddComponent<CanvasGroup>();
            group.Alpha = 0;
            group.BlocksRaycasts = false;
            Ui.Button(hidden, "hiddenKey", () => Clicks.Add("hidden"), -500, -300);
            var view = Ui.Picture(root, "viewport", -500, 300, 200, 100).Owner;
            view.AddComponent<RectMask>();
            // The viewport is 100 units high, so its mask ends 50 units from its centre; a key 300
            // units below that centre is clipped away completely.
            Ui.Button(view, "scrolledOut", () => Clicks.Add("scrolled"), 0, -300);
            Ui.Button(root, "covered", () => Clicks.Add("covered"), 600, 300);
            // Created after the "covered" key at the same centre, so it lies in front and takes
            // the touch at that point. Swapping the two lines would make the key reachable and
            // change the expected Tab order.
            Ui.Picture(root, "cover", 600, 300, 140, 140);
            Host.Step();
        }

        /// <summary>
        /// The InputField sits on the picture's own node, which gives it a 400 by 60 area to click,
        /// and shows its text through an empty child label.
        /// </summary>
        private InputField Input(UIObject parent, string name, float y)
        {
            var node = Ui.Picture(parent, name, 0, y, 400, 60).Owner;
            var input = node.AddComponent<InputField>();
            input.TextComponent = Ui.Label(node, "Text", "", 380, 50);
            return input;
        }

        /// <summary>
        /// This is the control the keyboard is on, input or button. It differs from Stage.Focused,
        /// which holds the input being edited and is null while the keyboard is on a button.
        /// </summary>
        public Selectable? Current => Host.Stage.Keyboard.Current;

        public void Tab(bool back = false) => Host.Key(Key.Tab, back ? KeyModifiers.Shift : KeyModifiers.None);
    }

    [Fact]
    public void Tab_walks_the_reachable_controls_in_reading_order_and_Shift_Tab_walks_back()
    {
        var s = new Screen();
        var order = FocusOrder.Collect(s.Host.Stage);
        Assert.Equal(["phone", "password", "left", "right", "submit"], order.Select(c => c.Owner.Name));

        var forward = new List<string>();
        // Five controls are reachable, so the sixth Tab shows the wrap from "submit" to "phone".
        // The walk back starts on "phone", so its first Shift+Tab wraps the other way, to
        // "submit".
        for (var i = 0; i < 6; i++) { s.Tab(); forward.Add(s.Current!.Owner.Name); }
        Assert.Equal(["phone", "password", "left", "right", "submit", "phone"], forward);

        var back = new List<string>();
        for (var i = 0; i < 3; i++) { s.Tab(back: true); back.Add(s.Current!.Owner.Name); }
        Assert.Equal(["submit", "right", "left"], back);
        // Moving over the buttons must not press them.
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Tab_onto_an_input_starts_its_editing_and_Tab_away_ends_it()
    {
        var s = new Screen();
        var ends = new List<string>();
        // The listener records the text handed over at the end of editing; the single "138" later
        // shows that leaving the input raised the event once and with the typed text.
        s.Phone.OnEndEdit.AddListener(t => ends.Add(t));
        s.Tab();
        Assert.Same(s.Phone, s.Host.Stage.Focused);
        s.Host.Stage.TextInput("138");
        s.Tab();
        Assert.Same(s.Password, s.Host.Stage.Focused);
        s.Host.Stage.TextInput("pw");
        Assert.Equal("138", s.Phone.Text);
        Assert.Equal("pw", s.Password.Text);
        Assert.Equal(["138"], ends);
        s.Tab();
        Assert.Null(s.Host.Stage.Focused); // a key takes no text
        Assert.Same(s.Left, s.Current);
    }

    [Fact]
    public void Tab_continues_from_the_input_a_click_focused()
    {
        // A click moves the keyboard's position without showing the ring. Tab then goes from
        // "password" to "left" instead of starting again at "phone".
        var s = new Screen();
        s.Host.Click(s.Password.Owner);
        Assert.False(s.Host.Stage.Keyboard.RingShown);
        s.Tab();
        Assert.Same(s.Left, s.Current);
        s.Tab(back: true);
        Assert.Same(s.Password, s.Current);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_key_once_and_a_held_key_does_not_repeat_the_press()
    {
        var s = new Screen();
        // Three Tabs pass "phone" and "password" and stop on "left".
        s.Tab(); s.Tab(); s.Tab();
        Assert.Same(s.Left, s.Current);
        s.Host.Key(Key.Enter);
        // KeyRepeat stands for a key that is still held, so the count stays at one after Enter;
        // the second "left" comes from the fresh press of Space.
        s.Host.Stage.KeyRepeat(Key.Enter);
        s.Host.Stage.KeyRepeat(Key.Space);
        Assert.Equal(["left"], s.Clicks);
        s.Host.Key(Key.Space);
        Assert.Equal(["left", "left"], s.Clicks);

        // The button is disabled while the keyboard is on it, so being usable has to be checked at
        // the press and not just when the focus arrives.
        s.Left.Interactable = false;
        s.Host.Key(Key.Enter);
        Assert.Equal(["left", "left"], s.Clicks);
    }

    /// <summary>How the keyboard came onto the "left" key before Enter or Space is pressed.</summary>
    public static TheoryData<string, string[], bool> WaysOntoAKey => new()
    {
        { "Tab shows the ring on it", ["tab"], true },
        { "the pointer pressed it (no ring)", ["click"], false },
        { "the ring went away with a pointer press on an empty spot", ["tab", "click-background"], false },
        { "Tab showed the ring, then the pointer pressed it", ["tab", "click"], false },
        { "the pointer pressed it, then Tab went round back to it", ["click", "tab-round"], true },
    };

    [Theory]
    [MemberData(nameof(WaysOntoAKey))]
    public void Enter_and_Space_press_only_the_key_the_ring_is_on(string why, string[] steps, bool pressed)
    {
        var s = new Screen();
        s.Clicks.Clear();
        foreach (var step in steps)
        {
            switch (step)
            {
                // Puts the keyboard on "left" directly, in place of three real Tabs, and shows the
                // ring as Tab does.
                case "tab": s.Host.Stage.Keyboard.Focus(s.Left); break;
                case "click": s.Host.Click(s.Left.Owner); break;
                case "click-background": s.Host.ClickAt(new System.Numerics.Vector2(20, 20)); break;
                // Five Tabs make one full round of the five reachable controls: from "left"
                // through "right", "submit", "phone" and "password" back to "left", now with the
                // ring shown.
                case "tab-round": for (var i = 0; i < 5; i++) s.Tab(); break;
            }
        }
        // A "click" step has already pressed "left" once, so the keys are judged by the
        // difference. With the ring on it, Enter and Space add two; for "tab" then "click" the
        // count is 1 before and stays 1.
        var before = s.Clicks.Count;
        s.Host.Key(Key.Enter);
        s.Host.Key(Key.Space);
        Assert.True(pressed ? s.Clicks.Count == before + 2 : s.Clicks.Count == before, why);
    }

    [Fact]
    public void A_pointer_only_key_is_never_reached_or_pressed_by_keys_but_still_by_the_pointer()
    {
        var s = new Screen();
        s.Left.PointerOnly = true;
        Assert.DoesNotContain(s.Left, FocusOrder.Collect(s.Host.Stage));
        var walked = new List<string>();
        // Four controls remain, so ten Tabs go round more than twice and would meet "left" if it
        // were still in the order.
        for (var i = 0; i < 10; i++) { s.Tab(); walked.Add(s.Current!.Owner.Name); }
        Assert.DoesNotContain("left", walked);

        // Even focused by code, neither Enter nor Space presses it.
        s.Host.Stage.Keyboard.Focus(s.Left);
        s.Host.Key(Key.Enter);
        s.Host.Key(Key.Space);
        Assert.Empty(s.Clicks);
        s.Host.Click(s.Left.Owner);
        Assert.Equal(["left"], s.Clicks);
    }

    [Fact]
    public void Enter_in_an_input_of_a_form_ends_its_editing_and_presses_the_submit_key_once()
    {
        var s = new Screen();
        var ends = new List<string>();
        s.Password.OnEndEdit.AddListener(t => ends.Add(t));
        // Type finds the input by its node name and enters the text, which leaves that input
        // focused for the Enter that follows.
        s.Host.Type("password", "secret");
        s.Host.Key(Key.Enter);
        Assert.Equal(["submit"], s.Clicks);
        Assert.Equal(["secret"], ends);
        Assert.Null(s.Host.Stage.Focused);

        // A submit key that cannot be used now is not pressed.
        s.Host.Click(s.Password.Owner);
        // The input is focused again first, so Enter takes the same path as before and the
        // disabled button is what stops the press.
        s.Submit.Interactable = false;
        s.Host.Key(Key.Enter);
        Assert.Equal(["submit"], s.Clicks);
    }

    [Fact]
    public void The_ring_surrounds_the_focused_key_in_front_of_everything_and_hides_on_a_pointer_press()
    {
        var s = new Screen();
        // The ring's node does not exist until the ring is first shown, so code that reads
        // RingNode before then must expect null.
        Assert.Null(s.Host.Stage.Keyboard.RingNode);
        s.Tab(); s.Tab(); s.Tab();
        s.Host.Step();
        var ring = s.Host.Stage.Keyboard.RingNode!;
        var image = ring.GetComponent<Image>()!;
        Assert.True(ring.ActiveInHierarchy);
        Assert.False(image.RaycastTarget);
        // The ring's parent is the last child of the root, which puts it in front of the form.
        // Because its image is no raycast target, it can lie there without blocking clicks.
        Assert.Equal(s.Host.Stage.Root.ChildCount - 1, ring.Parent!.SiblingIndex);
        var key = s.Left.Owner.WorldRect;
        var around = ring.WorldRect;
        Assert.True(around.X < key.X && around.Y < key.Y && around.XMax > key.XMax && around.YMax > key.YMax);
        // The extra width counts gap and thickness once on the left and once on the right; 0.01
        // allows for float rounding.
        Assert.True(around.Width - key.Width <= 2 * (FocusRing.Gap + FocusRing.Thickness) + 0.01f);

        // The ring is no obstacle: a click on the key still reaches it, and then the ring goes.
        s.Host.Click(s.Left.Owner);
        s.Host.Step();
        Assert.Equal(["left"], s.Clicks);
        Assert.False(ring.ActiveInHierarchy);
    }

    /// <summary>A dialog in front: a dimmer over the whole screen, a card with "ok" and "cancel", Escape wired to cancel.</summary>
    private static (UIObject Dialog, List<string> Clicks) OpenDialog(Screen s)
    {
        var clicks = new List<string>();
        // Added last under the root, so the dimmer lies in front of the form and takes the touches
        // meant for it. Its presses go to a separate list, apart from the form's.
        var dialog = Ui.Picture(s.Host.Stage.Root, "dialog", 0, 0, 1600, 900).Owner;
        Ui.Button(dialog, "ok", () => clicks.Add("ok"), -150, 0, 200, 80);
        // Cancel hides the dialog itself. That takes its hook out of play, so a second Escape
        // finds nothing to press.
        var cancel = Ui.Button(dialog, "cancel", () => { clicks.Add("cancel"); dialog.SetActive(false); }, 150, 0, 200, 80);
        dialog.AddComponent<CancelHook>().CancelButton = cancel;
        s.Host.Step();
        return (dialog, clicks);
    }

    [Fact]
    public void Under_a_modal_dimmer_only_the_dialog_is_reached_and_Escape_presses_its_cancel_key()
    {
        var s = new Screen();
        var (dialog, clicks) = OpenDialog(s);
        Assert.Equal(["ok", "cancel"], FocusOrder.Collect(s.Host.Stage).Select(c => c.Owner.Name));
        Assert.False(FocusOrder.IsReachable(s.Submit));

        s.Host.Key(Key.Escape);
        Assert.Equal(["cancel"], clicks);
        Assert.False(dialog.ActiveSelf);
        s.Host.Key(Key.Escape); // nothing left to close
        Assert.Equal(["cancel"], clicks);
        Assert.Empty(s.Clicks);
        Assert.Contains(s.Submit, FocusOrder.Collect(s.Host.Stage));
    }

    [Fact]
    public void After_a_dialog_closes_the_next_key_goes_back_to_the_control_the_keyboard_was_on()
    {
        var s = new Screen();
        s.Tab(); s.Tab(); s.Tab();
        Assert.Same(s.Left, s.Current);
        var (dialog, clicks) = OpenDialog(s);
        s.Tab();
        Assert.Equal("ok", s.Current!.Owner.Name);
        s.Host.Key(Key.Escape);
        Assert.False(dialog.ActiveSelf);
        // One Enter does two things here: it brings the keyboard back from the hidden dialog to
        // "left" and presses it.
        s.Host.Key(Key.Enter);
        Assert.Same(s.Left, s.Current);
        Assert.Equal(["left"], s.Clicks);
        Assert.Equal(["cancel"], clicks);
    }

    [Fact]
    public void Escape_asks_only_an_overlay_that_lies_on_top()
    {
        var s = new Screen();
        var (_, clicks) = OpenDialog(s);
        // A full-screen page in front of the dialog: the dialog's hook is covered.
        Ui.Picture(s.Host.Stage.Root, "page", 0, 0, 1600, 900);
        // The page has no hook of its own, and Escape does not fall through it to the dialog's
        // cancel button.
        s.Host.Step();
        s.Host.Key(Key.Escape);
        Assert.Empty(clicks);
    }

    /// <summary>A pad: keys "1" and "2" (2 disabled) and a delete key, pressed from the keyboard through a shortcut handler.</summary>
    private sealed class Pad
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Presses = new();
        public readonly CanvasGroup Group;
        public readonly UIObject Board;

        public Pad()
        {
            Ui.Picture(Host.Stage.Root, "background", 0, 0, 1600, 900);
            Board = Ui.Box(Host.Stage.Root, "board", 0, 0, 1600, 900);
            Group = Board.AddComponent<CanvasGroup>();
            var one = Ui.Button(Board, "key1", () => Presses.Add("1"), -200, 0);
            var two = Ui.Button(Board, "key2", () => Presses.Add("2"), 0, 0);
            two.Interactable = false;
            var delete = Ui.Button(Board, "delete", () => Presses.Add("delete"), 200, 0);
            // Resolve just names the button for a key, or null for none. It still returns the
            // disabled "key2", so refusing that press is left to the shortcut handler.
            Board.AddComponent<KeyShortcuts>().Resolve = key => key switch
            {
                Key.Digit1 => one,
                Key.Digit2 => two,
                Key.Backspace or Key.Delete => delete,
                _ => null,
            };
            Host.Step();
        }
    }

    [Fact]
    public void Shortcut_keys_press_their_key_once_and_only_while_a_click_would_reach_it()
    {
        var p = new Pad();
        p.Host.Key(Key.Digit1);
        p.Host.Key(Key.Digit2);          // its key is disabled
        p.Host.Key(Key.Digit3);          // no key for it
        p.Host.Key(Key.Backspace);
        p.Host.Key(Key.Delete);
        p.Host.Stage.KeyRepeat(Key.Digit1);
        p.Host.Key(Key.Digit1, KeyModifiers.Control);
        // Of seven key events three count: the first Digit1, Backspace and Delete. The repeat and
        // the press with Control add nothing.
        Assert.Equal(["1", "delete", "delete"], p.Presses);

        p.Group.Interactable = false;    // locked
        p.Host.Key(Key.Digit1);
        // Each obstacle is lifted before the next is set, so lock, cover and hidden board are
        // tested one at a time.
        p.Group.Interactable = true;
        var cover = Ui.Picture(p.Host.Stage.Root, "cover", 0, 0, 1600, 900).Owner;
        p.Host.Key(Key.Digit1);          // covered by a dimmer
        UIObject.Destroy(cover);
        p.Board.SetActive(false);        // hidden
        p.Host.Key(Key.Digit1);
        Assert.Equal(["1", "delete", "delete"], p.Presses);
    }

    [Fact]
    public void A_focused_text_input_takes_the_keys_before_any_shortcut()
    {
        var p = new Pad();
        var node = Ui.Picture(p.Host.Stage.Root, "input", 0, 300, 400, 60).Owner;
        var input = node.AddComponent<InputField>();
        p.Host.Step();
        p.Host.Type("input", "12");
        // Characters come in through Type, so this Digit1 key adds none; Backspace then cuts "12"
        // to "1". Neither key reaches the board.
        p.Host.Key(Key.Digit1);
        p.Host.Key(Key.Backspace);
        Assert.Equal("1", input.Text);
        Assert.Empty(p.Presses);

        // Once the input is hidden, the keys are the board's again.
        node.SetActive(false);
        p.Host.Key(Key.Digit1);
        Assert.Equal(["1"], p.Presses);
    }
}
