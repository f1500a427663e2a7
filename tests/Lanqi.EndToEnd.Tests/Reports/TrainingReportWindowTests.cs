using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Reports;

[Collection("desktop pointer")]
public sealed class TrainingReportWindowTests
{
    private const string Room = "gameRoomPanel";

    [Theory]
    [InlineData(1600, 900)]
    public void Look(int width, int height)
    {
        var shots = LessonWalk.ShotDir("reports");
        if (width != 1600) shots = Path.Combine(shots, $"{width}x{height}");
        LessonWalk.WithApp(shots, app =>
        {
            LessonWalk.LogIn(app, "13800138001");
            app.Click(Room, "mainTog2");
            app.WaitFor(d => d.Nodes.Count(n => n.Name == "xqBtn") == 5, "five rows");
            app.Screenshot("report");
            app.Click(Room, "reportTog1");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "point_6"), "chart");
            app.Screenshot("chart");
            app.Click(Room, "reportTog0");
            app.Click(Room, "chooseStartTimeBtn");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "item_2"), "wheel");
            app.Screenshot("wheel");
            app.Click(Room, "cancelBtn");
            app.Click(Room, "chooseClassBtn");
            app.WaitFor(d => d.Nodes.Count(n => n.Name == "ChoiceToggle") >= 2, "classes");
            app.Screenshot("classes");
            app.Click(Room, "closeBtn");
            app.Click(Room, "xqBtn");
            app.Screenshot("detail");
        }, "--window-width", width.ToString(), "--window-height", height.ToString());
    }
}
