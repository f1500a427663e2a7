using Lanqi.App.Catalogue;
using Lanqi.App.Session;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Session;

/// <summary>
/// Stray keys on the lesson list and inside a lesson, through the frame loop against the bundled
/// service: a lesson starts only when Return or Space is pressed with the focus ring on its row, and
/// no run of keys leaves a lesson (finishing it, which brings the results, is not leaving).
/// </summary>
public sealed class LessonKeysTests
{
    private const string ClassName = "注意力启蒙班";
    private const string LessonName = "九宫数独";

    /// <summary>
    /// Key runs: "Tab", "S-Tab", "Ret", "Esc", "Spc", "Bksp", "Left", a digit, "C-A" (Control+A),
    /// "t:text" (typed text), "hold:Key:n" (held down, repeating n times) and "Key*n" (pressed n times).
    /// The first run is pressed on the lesson list, the second inside the lesson.
    /// </summary>
    public static TheoryData<string, string, string> Mashing => new()
    {
        { "Return and Space on the list, Return and Escape in the lesson", "Ret Spc Ret*5", "Ret Esc Ret Esc Esc Ret" },
        { "Tab onto the way back, then Return (the fault as reported)", "Esc Bksp", "Tab*3 Ret Ret Tab Ret" },
        { "Escape, then Tab and Return in the question", "Left Esc Esc", "Esc Tab Ret Esc Tab Tab Spc Esc S-Tab Ret" },
        { "held Return and Space, key repeat", "hold:Ret:30 hold:Spc:30", "Esc hold:Ret:40 hold:Esc:40 hold:Tab:25 hold:Ret:25" },
        { "letters, digits and editing keys", "t:asdfjkl 1 2 3 C-A Del", "t:qwertyuiop 1 5 9 Bksp Del C-A Ret t:zxcv Esc t:hjkl Ret" },
        { "everything at once, many times", "Spc*4 Esc*4 Ret*4", "Tab*40 Ret Esc Tab*7 Spc Ret Esc*3 1 2 3 4 5 6 7 8 9 Ret*6 S-Tab*9 Ret Spc Esc Ret" },
        { "Tab walks the lesson list and Return starts the ringed lesson", "Tab*3 Ret", "Esc Tab*12 Ret Esc Spc Tab Ret" },
    };

    [Theory]
    [MemberData(nameof(Mashing))]
    public async Task A_lesson_starts_only_from_the_ringed_row_and_no_key_run_leaves_it(string why, string onList, string inLesson)
    {
        await using var run = await CatalogueRun.StartAsync();
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown && run.OwnedCards.Count >= 3, "owned cards");
        run.Touch(run.OwnedCards.Single(c => c.myCourseNameLevelText!.Text == ClassName).intoCourseBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        run.App.WaitUntil(() => run.Rows.Count(r => r.myBtn!.Owner.ActiveSelf) >= 10, "lessons");

        var keys = new KeyRun(run.App);
        keys.Press(onList, why);
        if (!keys.InLesson)
        {
            Assert.False(keys.StartedAny, why);
            var row = run.Rows.Single(r => r.myCourseNameText!.Text == LessonName);
            run.Touch(row.myBtn!.Owner);
        }
        var driver = run.App.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        run.App.WaitUntil(() => driver.questionList.Count > 0 && driver.questionList[0].Owner.ActiveSelf, "the first question");
        run.App.Host.Step(2);
        keys.Press(inLesson, why);
        Assert.True(keys.InLesson || run.App.IsShown(UIPanelType.questionOverPanel), why);
    }

    [Fact]
    public async Task Escape_asks_before_leaving_with_the_timer_stopped_and_only_the_pointer_takes_the_way_out()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var driver = run.Driver;
        var question = driver.questionList[0];
        var dialog = driver.leaveDialog!;
        var keyboard = run.App.Stage.Keyboard;
        Assert.True(question.isStartTime);

        // Tab walks the board, the pad and the submit key, never the way back in the band.
        var walked = new HashSet<string>();
        for (var i = 0; i < 30; i++) { run.App.Host.Key(Key.Tab); walked.Add(keyboard.Current!.Owner.Name); }
        Assert.DoesNotContain("returnBtn", walked);
        Assert.Contains("submitBtn", walked);

        run.App.Host.Key(Key.Escape);
        Assert.True(dialog.IsOpen);
        Assert.Equal(LeaveLessonDialog.Question, dialog.dialog!.FindDeep("questionText")!.GetComponent<Label>()!.Text);
        Assert.Same(dialog.continueBtn, keyboard.Current);
        var time = question.userTimer;
        run.App.Host.Step(20);
        Assert.Equal(time, question.userTimer);
        // In the dialog Tab finds only the default key; Return presses it.
        for (var i = 0; i < 4; i++) { run.App.Host.Key(Key.Tab); Assert.Same(dialog.continueBtn, keyboard.Current); }
        run.App.Host.Key(Key.Enter);
        Assert.False(dialog.IsOpen);
        Assert.True(question.isStartTime);

        // Escape opens and closes it; Return with the ring hidden (a pointer user) presses the default too.
        run.App.Host.Key(Key.Escape);
        run.App.Host.Key(Key.Escape);
        Assert.False(dialog.IsOpen);
        run.App.Host.Click(driver.questionBoxTrans!.FindDeep("numBox_1")!);
        run.App.Host.Key(Key.Escape);
        Assert.True(dialog.IsOpen);
        run.App.Host.Key(Key.Enter);
        Assert.False(dialog.IsOpen);
        Assert.True(run.App.IsShown(UIPanelType.courseQuestionManagerPanel));
        Assert.Empty(run.Uploads);

        // 离开 with the pointer leaves without a record.
        run.App.Host.Key(Key.Escape);
        run.App.Host.Click(dialog.leaveBtn!.Owner);
        Assert.False(run.App.IsShown(UIPanelType.courseQuestionManagerPanel));
        Assert.True(run.App.IsShown(UIPanelType.chooseStudyCoursePanel));
        Assert.Empty(run.Uploads);
    }

    /// <summary>Presses a key run and checks after every key where the app went.</summary>
    private sealed class KeyRun(AppHarness app)
    {
        public bool InLesson => app.IsShown(UIPanelType.courseQuestionManagerPanel);
        private bool OnList => app.IsShown(UIPanelType.chooseStudyCoursePanel);
        public bool StartedAny { get; private set; }

        public void Press(string run, string why)
        {
            foreach (var token in run.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (name, times) = token.Contains('*') && !token.StartsWith("t:") ? (token[..token.IndexOf('*')], int.Parse(token[(token.IndexOf('*') + 1)..])) : (token, 1);
                for (var i = 0; i < times; i++) PressOne(name, why);
            }
        }

        private void PressOne(string token, string why)
        {
            var wasOnList = OnList;
            var wasInLesson = InLesson;
            var keyboard = app.Stage.Keyboard;
            var ringOnLesson = keyboard.RingShown && keyboard.Current?.Owner.Parent?.GetComponent<CourseManager>() != null
                && keyboard.Current.Owner.Name == "myBtn";
            var (key, pressKey) = Send(token);
            app.Host.Step(2);

            if (wasInLesson)
                Assert.False(OnList, $"{why}: '{token}' left the lesson for the lesson list");
            if (wasOnList && InLesson)
            {
                StartedAny = true;
                Assert.True(pressKey && key is Key.Enter or Key.Space && ringOnLesson,
                    $"{why}: '{token}' started a lesson without the focus ring on it");
            }
        }

        /// <summary>Sends one token; returns its key and whether it was a press (not text or a repeat alone).</summary>
        private (Key, bool) Send(string token)
        {
            var stage = app.Stage;
            if (token.StartsWith("t:"))
            {
                stage.TextInput(token[2..]);
                return (Key.None, false);
            }
            if (token.StartsWith("hold:"))
            {
                var parts = token.Split(':');
                var held = KeyOf(parts[1]);
                stage.KeyDown(held);
                app.Host.Step();
                for (var i = 0; i < int.Parse(parts[2]); i++)
                {
                    stage.KeyRepeat(held);
                    app.Host.Step();
                }
                return (held, true);
            }
            var mods = token.StartsWith("S-") ? KeyModifiers.Shift : token.StartsWith("C-") ? KeyModifiers.Control : KeyModifiers.None;
            var key = KeyOf(mods == KeyModifiers.None ? token : token[2..]);
            stage.KeyDown(key, mods);
            return (key, true);
        }

        private static Key KeyOf(string name) => name switch
        {
            "Tab" => Key.Tab,
            "Ret" => Key.Enter,
            "Esc" => Key.Escape,
            "Spc" => Key.Space,
            "Bksp" => Key.Backspace,
            "Del" => Key.Delete,
            "Left" => Key.Left,
            "A" => Key.A,
            _ when name.Length == 1 && char.IsDigit(name[0]) => KeyDigits.ForDigit(name[0] - '0'),
            _ => throw new ArgumentException("unknown key " + name),
        };
    }
}
