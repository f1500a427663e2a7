using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The maze lesson "数字迷宫" in the real window, played as a child would: the first maze
/// ("t1401") submitted with empty cells, retried and solved; the second ("t1402") solved at once;
/// the results; and the record with its two study records in the bundled service's store. The
/// test solves each maze from what the screen shows: the given numbers and the two arrows.
/// </summary>
public sealed class DigitalMazeLessonTests
{
    private const string Panel = LessonWalk.Panel;
    // The demo lesson "数字迷宫" of class 1 "注意力启蒙班": lesson entry 108, courseware 108.
    private const int ClassId = 1, LessonId = 108, CoursewareId = 108;

    [Fact]
    public void A_child_plays_the_maze_lesson_in_the_window_and_the_record_is_stored() =>
        LessonWalk.WithApp(LessonWalk.ShotDir("digital_maze"), PlayLesson);

    [Fact]
    public void The_maze_lesson_plays_in_a_1024_x_768_window() =>
        LessonWalk.WithSmallWindow("digital_maze", PlayLesson);

    private static void PlayLesson(AppWindowProcess app)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, "注意力启蒙班", "数字迷宫");

        // First maze: the start panel over the board, then an empty submit, the verdict, a retry.
        StartMaze(app, "maze1401");
        var maze = ReadMaze(app);
        app.Screenshot("maze1401-board");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "答错啦，你还有2次答题机会。"), "the first verdict");
        app.Screenshot("maze1401-answer-wrong");
        app.Click(Panel, "againBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "askStudentText"), "the board back after the retry");
        var fillable = Fill(app, maze);
        app.Screenshot("maze1401-filled");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the right verdict");
        app.Screenshot("maze1401-answer-right");
        app.Click(Panel, "nextQuestionBtn");

        // Second maze, the other template: right at the first try.
        StartMaze(app, "maze1402");
        maze = ReadMaze(app);
        app.Screenshot("maze1402-board");
        Fill(app, maze);
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the second maze's verdict");
        app.Screenshot("maze1402-answer-right");
        app.Click(Panel, "nextQuestionBtn");

        // Results: two questions, both finally right.
        app.WaitForPanel("questionOverPanel");
        var dump = app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText") == 2, "the question icons");
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot("results-panel");

        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(2, stored.Details.Count);
        var (first, second) = (stored.Details[0], stored.Details[1]);
        Assert.Equal((1, 1, 1.0), (first.ErrorQuantity, first.TotalQuantity, first.Accuracy));    // one retry, one chance left
        Assert.Equal((0, 2, 1.0), (second.ErrorQuantity, second.TotalQuantity, second.Accuracy));
        Assert.True(first.CorrectQuantity >= fillable, $"operations {first.CorrectQuantity}");

        app.Click("questionOverPanel", "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
    }

    private static void StartMaze(AppWindowProcess app, string name)
    {
        app.WaitFor(d => d.Nodes.Any(n => n.Path.StartsWith("Canvas/" + Panel + "/") && n.Name == "startBtn"), "the start panel of " + name);
        app.Screenshot(name + "-start");
        app.Click(Panel, "startBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn"), "the board of " + name);
    }

    /// <summary>A maze as the screen shows it: the given numbers, and the cells beside the entrance and the exit arrow.</summary>
    private sealed record Maze(int[] Cells, int Entrance, int Exit);

    private static Maze ReadMaze(AppWindowProcess app)
    {
        var dump = app.WaitFor(d => Enumerable.Range(0, 9).All(n => LessonWalk.CellText(d, n) != null)
                                    && d.Nodes.Any(IsLabel("arrowIntoText")) && d.Nodes.Any(IsLabel("arrowOutText")), "the grid and its arrows");
        var cells = Enumerable.Range(0, 9).Select(n => int.TryParse(LessonWalk.CellText(dump, n), out var v) ? v : 0).ToArray();
        var boxes = Enumerable.Range(0, 9).Select(n => dump.Nodes.First(e => e.Path.EndsWith("/numBox_" + n, StringComparison.Ordinal))).ToList();
        Assert.Equal(2, dump.Nodes.Count(n => n.Name.StartsWith("arrowImage_", StringComparison.Ordinal)));
        // The cell an arrow belongs to is the one nearest to it on screen.
        int Beside(string label)
        {
            var text = dump.Nodes.First(IsLabel(label));
            var arrow = dump.Nodes.First(n => n.Path == text.Path[..text.Path.LastIndexOf('/')]);
            return Enumerable.Range(0, 9).MinBy(n => Distance(boxes[n], arrow));
        }
        return new Maze(cells, Beside("arrowIntoText"), Beside("arrowOutText"));
    }

    private static Func<AppWindowProcess.Element, bool> IsLabel(string name) => n => n.Name == name;

    private static double Distance(AppWindowProcess.Element a, AppWindowProcess.Element b) =>
        Math.Pow(a.X + a.W / 2.0 - (b.X + b.W / 2.0), 2) + Math.Pow(a.Y + a.H / 2.0 - (b.Y + b.H / 2.0), 2);

    /// <summary>Writes the maze's solution into its empty cells; returns how many there were.</summary>
    private static int Fill(AppWindowProcess app, Maze maze)
    {
        var solution = Solve(maze);
        var empty = Enumerable.Range(0, 9).Where(n => maze.Cells[n] == 0).ToList();
        foreach (var n in empty) LessonSteps.Write(app, n, solution[n].ToString());
        return empty.Count;
    }

    /// <summary>
    /// The walk 1, 2, … 9 from the entrance to the exit, each step to a cell beside the last,
    /// through every given number at its place; the demo mazes have exactly one.
    /// </summary>
    private static int[] Solve(Maze maze)
    {
        var found = new List<int[]>();
        var walk = new int[9];
        void Step(int cell, int number)
        {
            if (walk[cell] != 0 || (maze.Cells[cell] != 0 && maze.Cells[cell] != number)) return;
            if (number == 1 && cell != maze.Entrance) return;
            walk[cell] = number;
            if (number == 9)
            {
                if (cell == maze.Exit) found.Add((int[])walk.Clone());
            }
            else
            {
                int r = cell / 3, c = cell % 3;
                if (r > 0) Step(cell - 3, number + 1);
                if (r < 2) Step(cell + 3, number + 1);
                if (c > 0) Step(cell - 1, number + 1);
                if (c < 2) Step(cell + 1, number + 1);
            }
            walk[cell] = 0;
        }
        Step(maze.Entrance, 1);
        Assert.True(found.Count == 1, $"the maze on screen has {found.Count} solutions");
        return found[0];
    }
}
