using Lanqi.Engine.Gate;

namespace Lanqi.App.Tests.Harness;

/// <summary>
/// Answers the parent gate as a grown-up would: reads the sum in Chinese words from the prompt on
/// the screen and taps its digits on the pad (or a wrong number on purpose).
/// </summary>
public static class GateSteps
{
    private const string Card = "Canvas/ParentGate/Panel";

    public static bool IsOpen(this AppHarness app) => ParentGate.IsOpen(app.Stage);

    public static string GatePrompt(this AppHarness app) => app.Host.TextOf(Card + "/Prompt") ?? "";

    public static void AnswerGate(this AppHarness app, int answer)
    {
        app.WaitUntil(app.IsOpen, "the parent gate");
        foreach (var d in answer.ToString()) app.Host.Click(app.Host.Find(Card + "/Key" + d));
        app.Host.Click(app.Host.Find(Card + "/ConfirmKey"));
    }

    /// <summary>Gives the right answer; the gate closes and the door opens.</summary>
    public static void PassGate(this AppHarness app)
    {
        app.WaitUntil(app.IsOpen, "the parent gate");
        app.AnswerGate(GateAnswers.Solve(app.GatePrompt()));
        Assert.False(app.IsOpen());
        app.Host.Step();
    }

    /// <summary>Gives a wrong answer (one more than the right one).</summary>
    public static void FailGate(this AppHarness app)
    {
        app.WaitUntil(app.IsOpen, "the parent gate");
        app.AnswerGate(GateAnswers.Solve(app.GatePrompt()) + 1);
    }

    public static void CancelGate(this AppHarness app)
    {
        app.Host.Click(app.Host.Find(Card + "/CancelKey"));
        Assert.False(app.IsOpen());
    }
}
