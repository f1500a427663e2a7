using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// Steps inside a lesson that several modules share: a value written into a grid place with the pad,
/// a choice ticked by its label, a cell of the coloured grids tapped, and the verdict read.
/// </summary>
public static class LessonSteps
{
    private const string Panel = LessonWalk.Panel;
    public const string Right = "恭喜你答对了！";
    public const string SecondChance = "答错啦，你还有2次答题机会。";

    /// <summary>Selects grid place <paramref name="cell"/>, presses the pad key labelled <paramref name="value"/> and waits for it in the place.</summary>
    public static void Write(AppWindowProcess app, int cell, string value)
    {
        app.Click(Panel, "numBox_" + cell);
        LessonWalk.PressKey(app, "writeNumBtn_", value);
        app.WaitFor(d => LessonWalk.CellText(d, cell) == value, $"{value} in place {cell}");
    }

    /// <summary>
    /// Selects grid place <paramref name="cell"/> and presses the pad key with the text and the text
    /// colour (as the dump writes it, "#RRGGBBAA") the place must show; waits for both in the place.
    /// </summary>
    public static void WriteColoured(AppWindowProcess app, int cell, string text, string colour)
    {
        app.Click(Panel, "numBox_" + cell);
        bool IsKey(AppWindowProcess.Element n) => n.Path.Contains("/writeNumBtn_") && n.Name == "Text" && n.Text == text && n.Color == colour;
        var label = app.WaitFor(d => d.Nodes.Any(IsKey), $"the key {text} {colour}").Nodes.First(IsKey);
        app.Click(app.ReadDump().Nodes.First(n => n.Path == label.Path[..label.Path.LastIndexOf('/')]));
        app.WaitFor(d => d.Nodes.FirstOrDefault(n => n.Path.EndsWith("/numBox_" + cell + "/numText", StringComparison.Ordinal)) is { } t
                         && t.Text == text && t.Color == colour, $"{text} {colour} in place {cell}");
    }

    /// <summary>
    /// The choice box labelled <paramref name="label"/> ("A", "B"...) in the choice list
    /// <paramref name="list"/> (e.g. "choiceBox9802Trans"): the box whose badge holds "label.".
    /// </summary>
    public static AppWindowProcess.Element ChoiceBox((string? Top, List<AppWindowProcess.Element> Nodes) dump, string list, string label)
    {
        var text = dump.Nodes.First(n => n.Name == "myChoiceNum" && n.Text == label + "." && n.Path.Contains("/" + list + "/"));
        var boxPath = text.Path[..text.Path.IndexOf("/badge/", StringComparison.Ordinal)];
        return dump.Nodes.First(n => n.Path == boxPath);
    }

    /// <summary>Taps the choice labelled <paramref name="label"/> of <paramref name="list"/> and waits until its tick changed.</summary>
    public static void TapChoice(AppWindowProcess app, string list, string label)
    {
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "myChoiceNum" && n.Text == label + "." && n.Path.Contains("/" + list + "/")), "the choice " + label);
        var box = ChoiceBox(dump, list, label);
        app.Click(box);
        app.WaitFor(d => ChoiceBox(d, list, label).IsOn != box.IsOn, $"the tick on {label} to change");
    }

    /// <summary>Ticks the unticked choice labelled <paramref name="label"/> of <paramref name="list"/>.</summary>
    public static void TickChoice(AppWindowProcess app, string list, string label)
    {
        TapChoice(app, list, label);
        Assert.True(ChoiceBox(app.ReadDump(), list, label).IsOn, $"{label} is ticked");
    }

    /// <summary>Taps cell <paramref name="cell"/> of a coloured digit or word grid (nodes "fontBox_i").</summary>
    public static void TapCell(AppWindowProcess app, int cell) => app.Click(Panel, "fontBox_" + cell);

    /// <summary>The verdict line on screen, null when none shows.</summary>
    public static string? Verdict((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.FirstOrDefault(n => n.Name == "askStudentText")?.Text;

    /// <summary>Presses <paramref name="key"/> (finishBtn or submitBtn) and waits for the verdict <paramref name="verdict"/>.</summary>
    public static void Submit(AppWindowProcess app, string key, string verdict)
    {
        app.Click(Panel, key);
        app.WaitFor(d => Verdict(d) == verdict, "the verdict " + verdict);
    }
}
