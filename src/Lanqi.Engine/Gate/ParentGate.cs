using System.Runtime.CompilerServices;

namespace Lanqi.Engine.Gate;

/// <summary>
/// A check that only a grown-up (or a child who reads well) passes, shown over everything before a
/// door that a young child should not open alone. Each <see cref="Ask"/> opens the dialog with a fresh
/// question; a right answer closes it and runs that one door, so the next door asks again. Wrong
/// answers are counted per stage across openings (closing the dialog does not give fresh tries);
/// after <see cref="GateOptions.MaxTries"/> of them the gate refuses answers for a pause.
/// </summary>
public static class ParentGate
{
    private static readonly ConditionalWeakTable<Stage, GateState> States = new();

    /// <summary>
    /// Opens the gate over the whole stage. <paramref name="next"/> makes each question (a fresh one
    /// per try); <paramref name="passed"/> runs once on a right answer, <paramref name="cancelled"/>
    /// when the dialog is closed without one (or replaced by a newer request).
    /// </summary>
    public static void Ask(Stage stage, Func<GateQuestion> next, Action passed, Action? cancelled = null, GateOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(next);
        ArgumentNullException.ThrowIfNull(passed);
        FindOpen(stage)?.Close(pass: false);
        ParentGateOverlay.Show(stage, StateOf(stage), options ?? new GateOptions(), next, passed, cancelled);
    }

    /// <summary>The open dialog of the stage, if any.</summary>
    public static ParentGateDialog? FindOpen(Stage stage) =>
        stage.Root.Find(ParentGateOverlay.RootName)?.GetComponent<ParentGateDialog>() is { IsDestroyed: false } d ? d : null;

    public static bool IsOpen(Stage stage) => FindOpen(stage) != null;

    internal static GateState StateOf(Stage stage) => States.GetValue(stage, _ => new GateState());
}

/// <summary>What the gate remembers between openings on one stage: wrong answers and the pause.</summary>
internal sealed class GateState
{
    public int Wrong;
    /// <summary>Frame-clock time at which the pause ends (0: no pause).</summary>
    public double PausedUntil;
}
