using Lanqi.Engine.Gate;

namespace Lanqi.App.Shell;

/// <summary>
/// The doors a grown-up opens (logout, account cancellation, the update's download and its pages in
/// the browser, buying a class, the parent settings): each press asks the parent gate first and
/// runs the door only after a right answer, so the next press asks again.
/// </summary>
public static class ParentDoor
{
    private static readonly Random Random = new();

    /// <summary>Asks the gate on the running stage and runs <paramref name="open"/> once it is passed.</summary>
    public static void Ask(Action open, Action? cancelled = null)
    {
        var stage = Stage.Current;
        if (stage == null) return;
        ParentGate.Ask(stage, () => GateQuestions.Next(Random), open, cancelled);
    }

    /// <summary>A key's click listener: the key sound, then the gate, then <paramref name="open"/>.</summary>
    public static void Guard(Button key, Action open) => key.OnClick.AddListener(() =>
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        Ask(open);
    });
}
