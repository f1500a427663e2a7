using Lanqi.App.Tests.Harness;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>The parent gate in the real window: reads its prompt from the dump and taps the pad.</summary>
public static class GateWindowSteps
{
    public const string Root = "ParentGate";

    public static bool GateShown((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Any(n => n.Path == "Canvas/" + Root && n.Visible);

    /// <summary>Answers the open gate (the right answer, or a wrong one on purpose).</summary>
    public static void AnswerGate(this AppWindowProcess app, bool right = true)
    {
        var prompt = app.Find(Root, "Prompt").Text ?? "";
        var answer = GateAnswers.Solve(prompt) + (right ? 0 : 1);
        foreach (var d in answer.ToString()) app.Click(Root, "Key" + d);
        app.Click(Root, "ConfirmKey");
        if (right) app.WaitFor(d => !GateShown(d), "the gate to close");
        else app.WaitFor(d => GateShown(d) && d.Nodes.Any(n => n.Name == "Prompt" && n.Text != prompt), "a fresh question");
    }

    public static void PassGate(this AppWindowProcess app) => app.AnswerGate();
}
