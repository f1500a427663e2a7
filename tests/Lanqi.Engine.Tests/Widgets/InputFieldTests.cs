/*
 * Drives InputField through clicks, key presses, committed text and pastes, and checks the stored
 * text, the shown label, the caret, the focus and the events. Each test builds a fresh Form, which
 * puts two inputs on a headless host and records their events. Host.Type names the field it acts
 * on and focuses it first, while Stage.TextInput goes to whatever has focus. Text holds the real
 * value; the label may show a mask instead.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Widgets;

public class InputFieldTests
{
    /// <summary>A form with two inputs ("phone" and "password") and an empty area to click on.</summary>
    private sealed class Form
    {
        public readonly HeadlessHost Host = new();
        public readonly InputField Phone;
        public readonly InputField Password;
        /// <summary>
        /// Entries are prefixed with the input's name, so one list shows both the order and the
        /// source of ended edits. Changes records the phone input only.
        /// </summary>
        public readonly List<string> Ends = new();
        public readonly List<string> Changes = new();

        public Form()
        {
            // Covers the whole stage and is added before the fields, so they lie over it. The
            // fields span Y 70 to 130 and -130 to -70, which leaves the middle free to click.
            Ui.Picture(Host.Stage.Root, "background", 0, 0, 1600, 900);
            Phone = Make("phone", 100);
            Password = Make("password", -100);
            Phone.OnEndEdit.AddListener(t => Ends.Add($"phone:{t}"));
            Password.OnEndEdit.AddListener(t => Ends.Add($"password:{t}"));
            Phone.OnValueChanged.AddListener(t => Changes.Add(t));
            Host.Step();
        }

        private InputField Make(string name, float y)
        {
            var node = Ui.Picture(Host.Stage.Root, name, 0, y, 400, 60).Owner;
            var label = Ui.Label(node, "Text", "", 380, 50);
            var placeholder = Ui.Label(node, "Placeholder", "请输入", 380, 50).Owner;
            var input = node.AddComponent<InputField>();
            input.TextComponent = label;
            input.Placeholder = placeholder;
            return input;
        }

        /// <summary>
        /// Takes key names separated by spaces. A name that Key does not define makes Enum.Parse
        /// throw, so a typo fails the test instead of being skipped.
        /// </summary>
        public void Keys(string names)
        {
            foreach (var k in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Host.Key(Enum.Parse<Key>(k));
        }
    }

    [Fact]
    public void A_click_focuses_the_input_and_committed_text_goes_in_Chinese_included()
    {
        var f = new Form();
        Assert.False(f.Phone.IsFocused);
        Assert.True(f.Host.IsVisible("phone/Placeholder"));
        f.Host.Type("phone", "abc");
        Assert.True(f.Phone.IsFocused);
        Assert.Same(f.Phone, f.Host.Stage.Focused);
        f.Host.Stage.TextInput("小明"); // an input method commits whole words
        Assert.Equal("abc小明", f.Phone.Text);
        Assert.Equal("abc小明", f.Host.TextOf("phone"));
        Assert.Equal("abc小明", f.Phone.TextComponent!.Text);
        Assert.False(f.Host.IsVisible("phone/Placeholder"));
        // One entry per commit, not one per character.
        Assert.Equal(["abc", "abc小明"], f.Changes);
    }

    [Theory]
    [InlineData("End Backspace", "abc", 3)]
    [InlineData("Home Delete", "bcd", 0)]
    [InlineData("Left Left Backspace", "acd", 1)]
    [InlineData("Home Backspace", "abcd", 0)]
    [InlineData("End Delete", "abcd", 4)]
    [InlineData("Left Left Delete Delete", "ab", 2)]
    [InlineData("Home Right Right Right Right Right Backspace", "abc", 3)]
    [InlineData("Backspace Backspace Backspace Backspace Backspace", "", 0)]
    public void Editing_keys_move_the_caret_and_remove_characters(string keys, string expected, int caret)
    {
        var f = new Form();
        f.Host.Type("phone", "abcd");
        // The caret starts after the d, at 4. Left Left Backspace goes to 2, removes b and ends at
        // 1. Five Rights from Home stop at 4, so Backspace takes the d. At either end, a key with
        // nothing to remove changes nothing.
        f.Keys(keys);
        Assert.Equal(expected, f.Phone.Text);
        Assert.Equal(caret, f.Phone.CaretPosition);
    }

    [Fact]
    public void Typing_goes_in_at_the_caret()
    {
        var f = new Form();
        f.Host.Type("phone", "你好");
        f.Keys("Home");
        f.Host.Stage.TextInput("说");
        // The text is now 说你好, three characters long; End Left puts the caret at 2, so the next
        // character lands before 好.
        f.Keys("End Left");
        f.Host.Stage.TextInput("们");
        Assert.Equal("说你们好", f.Phone.Text);
    }

    [Fact]
    public void Enter_ends_editing_and_reports_the_text_once()
    {
        var f = new Form();
        f.Host.Type("phone", "13800138000");
        // The first Enter ends the edit; the second Enter and the click find nothing being edited
        // and must not report again.
        f.Keys("Enter Enter");
        f.Host.Click("background");
        Assert.Equal(["phone:13800138000"], f.Ends);
        Assert.False(f.Phone.IsFocused);
        f.Host.Stage.TextInput("9"); // no input has focus any more
        Assert.Equal("13800138000", f.Phone.Text);
    }

    [Fact]
    public void A_typed_line_break_keeps_the_text_before_it_and_then_ends_editing()
    {
        var f = new Form();
        // The return keeps 12, ends the edit and discards 34, unlike a pasted line break, which is
        // merely left out.
        f.Host.Type("phone", "12\r34");
        Assert.Equal("12", f.Phone.Text);
        Assert.Equal(["phone:12"], f.Ends);
    }

    [Fact]
    public void Clicking_elsewhere_ends_editing_and_clicking_another_input_moves_the_focus()
    {
        var f = new Form();
        f.Host.Type("phone", "1");
        f.Host.Click("background");
        Assert.Equal(["phone:1"], f.Ends);
        // Focusing the field again leaves the caret after the existing text, so typing 2 makes 12.
        f.Host.Type("phone", "2");
        f.Host.Type("password", "x");
        Assert.Equal(["phone:1", "phone:12"], f.Ends);
        Assert.True(f.Password.IsFocused);
        Assert.Equal("x", f.Password.Text);
        f.Host.Click("password"); // clicking the focused input again keeps editing
        Assert.True(f.Password.IsFocused);
        Assert.Equal(2, f.Ends.Count);
    }

    [Fact]
    public void Hiding_the_focused_input_ends_its_editing()
    {
        var f = new Form();
        f.Host.Type("phone", "5");
        // Deactivating the node must report the edit and also clear the stage's focus, or later
        // text could go to a hidden field.
        f.Phone.Owner.SetActive(false);
        Assert.Equal(["phone:5"], f.Ends);
        Assert.Null(f.Host.Stage.Focused);
    }

    [Fact]
    public void Password_mode_masks_the_shown_text_and_switching_modes_redraws_it()
    {
        var f = new Form();
        f.Password.ContentType = ContentType.Password;
        f.Host.Type("password", "abc123");
        Assert.Equal("abc123", f.Password.Text);
        Assert.Equal("******", f.Host.TextOf("password"));
        Assert.Equal("******", f.Password.TextComponent!.Text);

        f.Password.ContentType = ContentType.Standard;
        // Each switch is followed by ForceLabelUpdate before the label is read, as the expected
        // redraw is tied to that call.
        f.Password.ForceLabelUpdate();
        Assert.Equal("abc123", f.Password.TextComponent.Text);
        f.Password.ContentType = ContentType.Password;
        f.Password.ForceLabelUpdate();
        Assert.Equal("******", f.Password.TextComponent.Text);
    }

    [Fact]
    public void A_reveal_key_shows_the_password_while_it_is_held()
    {
        var f = new Form();
        f.Password.ContentType = ContentType.Password;
        f.Host.Type("password", "secret");
        // The field ends at X 200 and the button starts at 270, so a press on the button does not
        // land on the field.
        var eye = Ui.Button(f.Host.Stage.Root, "eye", null, 300, -100, 60, 60);
        eye.OnPressed.AddListener(() =>
        {
            if (f.Password.ContentType != ContentType.Standard) f.Password.ContentType = ContentType.Standard;
            f.Password.ForceLabelUpdate();
        });
        eye.OnReleased.AddListener(() =>
        {
            if (f.Password.ContentType != ContentType.Password) f.Password.ContentType = ContentType.Password;
            f.Password.ForceLabelUpdate();
        });
        f.Host.Step();
        f.Host.Press("eye");
        Assert.Equal("secret", f.Password.TextComponent!.Text);
        f.Host.Release("eye");
        Assert.Equal("******", f.Password.TextComponent.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_code()
    {
        var f = new Form();
        f.Phone.CharacterLimit = 11;
        f.Host.Type("phone", "123456789012345");
        Assert.Equal("12345678901", f.Phone.Text);
        // Eight digits are left, with room for three more, so 98765 adds 987. Further down, a
        // lower limit cuts text that is already there, from eleven zeros to four.
        f.Keys("Backspace Backspace Backspace");
        f.Host.Stage.Clipboard.SetText("98765");
        f.Host.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("12345678987", f.Phone.Text); // only three of the five pasted digits fit
        f.Phone.Text = "000000000000000";
        Assert.Equal(11, f.Phone.Text.Length);
        f.Phone.CharacterLimit = 4;
        Assert.Equal("0000", f.Phone.Text);
    }

    [Fact]
    public void Pasting_drops_line_breaks_and_editing_goes_on()
    {
        var f = new Form();
        f.Host.Type("phone", "a");
        // The space survives and the three line break characters go. Ctrl+C then copies the whole
        // text, although nothing was selected.
        f.Host.Stage.Clipboard.SetText("138 0013\r\n8000\n");
        f.Host.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("a138 00138000", f.Phone.Text);
        Assert.True(f.Phone.IsFocused);
        Assert.Empty(f.Ends);
        f.Host.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("a138 00138000", f.Host.Stage.Clipboard.GetText());
    }

    [Fact]
    public void A_password_is_never_copied_to_the_clipboard()
    {
        var f = new Form();
        f.Password.ContentType = ContentType.Password;
        // A known value put there beforehand shows that the copy left the clipboard alone, not
        // merely that the password is absent.
        f.Host.Stage.Clipboard.SetText("before");
        f.Host.Type("password", "secret");
        f.Host.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("before", f.Host.Stage.Clipboard.GetText());
    }

    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3.4-", "-1234")]
    [InlineData(ContentType.IntegerNumber, "5-5", "55")]
    [InlineData(ContentType.DecimalNumber, "-1.2.3a", "-1.23")]
    [InlineData(ContentType.DecimalNumber, "..5", ".5")]
    [InlineData(ContentType.Pin, "12-34ab5 6", "123456")]
    [InlineData(ContentType.Alphanumeric, "ab c_1中", "abc1")]
    [InlineData(ContentType.Standard, "a1- 中!", "a1- 中!")]
    public void Content_types_keep_only_the_characters_they_allow(ContentType type, string typed, string expected)
    {
        var f = new Form();
        f.Phone.ContentType = type;
        f.Host.Type("phone", typed);
        // Filtering depends on position and on what is already there: a minus is kept only as the
        // first character and a decimal point only once, so -1.2.3a becomes -1.23. Pin takes
        // digits only, and Alphanumeric drops the Chinese character along with the space and the
        // underscore.
        Assert.Equal(expected, f.Phone.Text);
    }

    [Fact]
    public void Nothing_goes_in_front_of_a_leading_minus()
    {
        var f = new Form();
        f.Phone.ContentType = ContentType.IntegerNumber;
        f.Host.Type("phone", "-5");
        f.Keys("Home");
        // With the caret at 0, the 3 is refused because it would stand before the minus, and the
        // second minus is refused too.
        f.Host.Stage.TextInput("3-");
        Assert.Equal("-5", f.Phone.Text);
    }

    [Fact]
    public void A_pin_is_masked_like_a_password()
    {
        var f = new Form();
        f.Phone.ContentType = ContentType.Pin;
        f.Host.Type("phone", "1234");
        Assert.Equal("****", f.Host.TextOf("phone"));
    }

    [Fact]
    public void A_non_interactable_input_takes_no_focus_and_no_text()
    {
        var f = new Form();
        f.Phone.Interactable = false;
        f.Host.Type("phone", "abc");
        Assert.False(f.Phone.IsFocused);
        Assert.Equal("", f.Phone.Text);
    }

    [Fact]
    public void Setting_the_text_in_code_reports_a_change_unless_told_not_to_and_shows_the_placeholder_when_empty()
    {
        var f = new Form();
        f.Phone.Text = "小明";
        // The silent setter still redraws the label; it only skips the change event.
        f.Phone.SetTextWithoutNotify("小红");
        Assert.Equal(["小明"], f.Changes);
        Assert.Equal("小红", f.Phone.TextComponent!.Text);
        f.Phone.Text = "";
        Assert.True(f.Host.IsVisible("phone/Placeholder"));
    }

    [Fact]
    public void Backspace_removes_a_character_outside_the_basic_plane_whole()
    {
        var f = new Form();
        f.Host.Type("phone", "a😀");
        // The emoji is a surrogate pair, two chars in a .NET string; removing just one would leave
        // a broken half after the a.
        f.Keys("Backspace");
        Assert.Equal("a", f.Phone.Text);
    }
}
