/*
 * Drives the parent gate with taps and keys, and judges it by callback counts and the texts on its
 * panel. Each test builds its own Run, which owns a stage, a full-screen key behind the gate and
 * the counters. Open shows the gate with a question maker that logs each prompt; a test then lets
 * frames run before it reads the prompt and enters an answer through Tap and Confirm or the
 * keyboard. Wrong tries outlast a closed gate, so the order of calls within a test matters.
 */
using Lanqi.Engine.Gate;
using Lanqi.Engine.Headless;

namespace Lanqi.Engine.Tests.Gate;

/// <summary>
/// The gate on a headless stage, with questions whose answer is written in the prompt ("Q 42"), so
/// a test knows the right answer and can give a wrong one on purpose.
/// </summary>
public sealed class ParentGateTests
{
    /// <summary>
    /// Elements are found by these name paths, so renaming one in the gate breaks the lookups here.
    /// </summary>
    private const string Root = "Canvas/ParentGate";
    private const string Card = Root + "/Panel";

    private sealed class Run
    {
        public readonly HeadlessHost Host = new();
        public int Passed, Cancelled, Asked;
        public readonly List<string> Prompts = new();
        public Button Behind = null!;
        public int BehindClicks;

        public Run()
        {
            // A full-screen key behind the gate: nothing may reach it while the gate is open.
            var behind = new UIObject("Behind", Host.Stage.Root).Stretch();
            behind.AddComponent<Image>();
            Behind = behind.AddComponent<Button>();
            Behind.OnClick.AddListener(() => BehindClicks++);
            Host.Step();
        }

        public void Open() => ParentGate.Ask(Host.Stage, () =>
        {
            // Asked goes up with each question, so answers run 10, 11, 12 and no two prompts in a
            // run are equal. The local copy ties the check below to its own question, even after a
            // later one is made.
            var answer = 10 + Asked++;
            var prompt = "Q " + answer;
            Prompts.Add(prompt);
            return new GateQuestion(prompt, typed => typed == answer.ToString());
        }, () => Passed++, () => Cancelled++);

        public string Prompt => Host.TextOf(Card + "/Prompt")!;
        /// <summary>
        /// Drops the leading "Q ", so "Q 10" gives "10". It follows the prompt on show and must be
        /// read before the gate closes.
        /// </summary>
        public string Answer => Prompt[2..];
        public string Message => Host.TextOf(Card + "/Message")!;

        public void Tap(string digits)
        {
            foreach (var d in digits) Host.Click(Card + "/Key" + d);
        }

        public void Confirm() => Host.Click(Card + "/ConfirmKey");
        /// <summary>
        /// 99 is wrong as long as a run asks fewer than 90 questions, since answers count up from
        /// 10.
        /// </summary>
        public void Wrong() { Tap("99"); Confirm(); }
    }

    [Fact]
    public void A_right_answer_opens_the_door_once_and_a_wrong_one_asks_a_fresh_question()
    {
        var run = new Run();
        run.Open();
        run.Host.Step();
        var first = run.Prompt;
        run.Wrong();
        Assert.Equal(0, run.Passed);
        Assert.NotEqual(first, run.Prompt);
        Assert.Equal("", run.Host.TextOf(Card + "/AnswerBox/Answer"));
        // One of the three tries is used, and the message has to carry a 2.
        Assert.Contains("2", run.Message);

        run.Tap(run.Answer);
        run.Confirm();
        Assert.Equal(1, run.Passed);
        Assert.Equal(0, run.Cancelled);
        Assert.Null(run.Host.TryFind(Root));

        // The next door asks again, with a question of its own.
        run.Open();
        run.Host.Step();
        Assert.NotNull(run.Host.TryFind(Root));
        // Q 10 at first, Q 11 after the wrong answer, Q 12 on reopening.
        Assert.Equal(3, run.Prompts.Distinct().Count());
    }

    [Fact]
    public void A_gate_asked_from_a_dialog_is_in_front_of_it_and_takes_the_answer()
    {
        var run = new Run();
        // A shown dialog (a modal overlay) whose key asks the gate, as a guarded key inside a dialog does.
        var dialog = new UIObject("Dialog", run.Host.Stage.Root).Stretch();
        dialog.AddComponent<ModalOverlay>();
        dialog.AddComponent<Image>();
        var ask = new UIObject("Ask", dialog).Place(0, 0, 300, 100);
        ask.AddComponent<Image>();
        ask.AddComponent<Button>().OnClick.AddListener(run.Open);
        var dialogClicks = 0;
        ask.GetComponent<Button>()!.OnClick.AddListener(() => dialogClicks++);
        run.Host.Step();
        run.Host.Click(ask);
        run.Host.Step();

        run.Tap(run.Answer);
        run.Confirm();
        Assert.Equal(1, run.Passed);
        // The one click is the tap that opened the gate; a second would mean that input for the
        // gate had reached the dialog's key.
        Assert.Equal(1, dialogClicks);
        Assert.Equal(0, run.BehindClicks);
    }

    [Fact]
    public void Three_wrong_answers_pause_the_pad_for_30_seconds_even_across_a_reopening()
    {
        var run = new Run();
        run.Open();
        run.Host.Step();
        run.Wrong();
        run.Wrong();
        // Closing and opening again gives no fresh tries.
        run.Host.Click(Card + "/CancelKey");
        Assert.Equal(1, run.Cancelled);
        run.Open();
        run.Host.Step();
        run.Wrong();
        Assert.Contains("30", run.Message);
        var during = run.Prompt;
        // Even the right answer does nothing during the pause: the digits are not entered and the
        // confirm does not pass.
        run.Tap(run.Answer);
        run.Confirm();
        Assert.Equal(0, run.Passed);
        Assert.Equal("", run.Host.TextOf(Card + "/AnswerBox/Answer"));

        run.Host.Click(Card + "/CancelKey");
        run.Open();
        // The pause runs on through the closing and reopening: 30 - 20 leaves the 10 looked for in
        // the message.
        run.Host.RunFor(20);
        Assert.Contains("10", run.Message);
        Assert.False(run.Host.Find(Card + "/Key1").GetComponent<Button>()!.Interactable);
        // 20 + 10.1 = 30.1 seconds, just past the end of the pause.
        run.Host.RunFor(10.1f);
        Assert.Equal("", run.Message);
        Assert.NotEqual(during, run.Prompt);
        run.Tap(run.Answer);
        run.Confirm();
        Assert.Equal(1, run.Passed);
    }

    [Fact]
    public void The_keyboard_answers_deletes_confirms_and_cancels_and_nothing_behind_gets_input()
    {
        var run = new Run();
        run.Open();
        run.Host.Step();
        // Clicks and Tab never reach the key behind.
        run.Host.ClickAt(new System.Numerics.Vector2(20, 20));
        // Enough Tab presses to take the focus round the pad repeatedly, so a way out to the key
        // behind would show.
        for (var i = 0; i < 20; i++)
        {
            run.Host.Key(Key.Tab);
            Assert.NotSame(run.Behind, run.Host.Stage.Keyboard.Current);
        }
        run.Host.Key(Key.Escape);
        Assert.Equal(1, run.Cancelled);
        Assert.Equal(0, run.BehindClicks);

        run.Open();
        run.Host.Step();
        var answer = run.Answer;
        // A stray digit taken back at once: if Backspace failed, the box would read 7 before the
        // answer.
        run.Host.Key(Key.Digit7);
        run.Host.Key(Key.Backspace);
        foreach (var d in answer) run.Host.Key(KeyDigits.ForDigit(d - '0'));
        Assert.Equal(answer, run.Host.TextOf(Card + "/AnswerBox/Answer"));
        run.Host.Key(Key.Enter);
        Assert.Equal(1, run.Passed);
        Assert.Equal(0, run.BehindClicks);
    }

    [Fact]
    public void A_second_request_replaces_the_first_as_cancelled_and_a_throwing_check_counts_as_wrong()
    {
        var run = new Run();
        run.Open();
        // No frame runs between the two requests, so the replacement must also work on a gate that
        // has not been stepped yet.
        run.Open();
        run.Host.Step();
        Assert.Equal(1, run.Cancelled);
        Assert.Single(run.Host.Stage.Root.Children, c => c.Name == "ParentGate");

        run.Host.Click(Card + "/CancelKey");
        // This prompt has no "Q " part, so Answer can't be used and any digit will do. The check
        // throws when the answer is confirmed, and the gate has to stay open without passing.
        ParentGate.Ask(run.Host.Stage, () => new GateQuestion("?", _ => throw new InvalidOperationException()), () => run.Passed++);
        run.Host.Step();
        run.Tap("1");
        run.Confirm();
        Assert.Equal(0, run.Passed);
        Assert.True(ParentGate.IsOpen(run.Host.Stage));
    }
}
