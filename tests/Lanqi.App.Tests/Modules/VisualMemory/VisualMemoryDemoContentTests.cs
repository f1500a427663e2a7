using Lanqi.App.Modules.VisualMemory;
using Lanqi.App.Session;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.VisualMemory;

/// <summary>The loaders on the bundled service's own demo lessons, fetched as the lesson list opens them.</summary>
public sealed class VisualMemoryDemoContentTests
{
    /// <summary>Logs in with the assessed demo account and opens a courseware of class 1; returns its modules.</summary>
    private static List<QuestionManager> Open(AppHarness app, int coursewareId, int questions)
    {
        app.LoginDemo("13800138001");
        LessonListStandIn.Use();
        app.Gsm.choiceClassIndex = 1;
        app.Gsm.classCoursewareId = coursewareId;
        app.Gsm.choiceCourseNumIndex = coursewareId;
        app.Gsm.OnPushPanel("courseQuestionManagerPanel");
        var driver = app.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        app.WaitUntil(() => driver.questionList.Count >= questions, $"courseware {coursewareId}");
        app.Host.Step(2);
        return driver.questionList;
    }

    [Fact]
    public async Task The_lesson_火眼金睛_loads_both_grids_and_plays_them_right()
    {
        await using var app = await AppHarness.StartAsync();
        var modules = Open(app, 109, 2);
        Assert.Equal(["t1701", "t1702"], modules.Select(m => m.myQuestionType));

        var grid = new VisualGridPlayer(app, (VisualMemoryManager1701)modules[0]);
        var m = grid.Manager;
        Assert.Equal(["3", "8", "5", "1", "6", "2", "9", "4", "7", "3", "5", "8"], m.GetFontList());
        Assert.Equal(["1E88E5", "43A047", "FF3B30", "1E88E5", "43A047", "FF3B30", "1E88E5", "FF3B30", "43A047", "1E88E5", "FF3B30", "00000000"],
            m.GetFontColorList());
        Assert.Equal([2, 5, 7, 10], m.GetSureAnswerList());
        Assert.Equal((4, 3), (m.widthNum, m.heightNum));
        Assert.Equal("请找出所有红色的数字", m.questionPanelStemText!.Text);
        Assert.Equal("/upload/audio/start_visual_grid.mp3", m.GetStartPanelAudioUrl());
        // The stem asks for the red digits: they are the target cells; the last digit is black.
        var red = Color.Hex("#FF3B30");
        Assert.Equal([2, 5, 7, 10], Enumerable.Range(0, 12).Where(i => grid.Cell(i).myText!.Color == red));
        Assert.Equal(Color.Black, grid.Cell(11).myText!.Color);

        grid.Start();
        grid.Tap(2, 5, 7, 10);
        grid.Submit();
        Assert.True(m.isAnswerIsSure);
        grid.Next();
        app.Host.Step(2);

        var words = new WordGridPlayer(app, (VisualMemoryManager1702)modules[1]);
        var w = words.Manager;
        Assert.Equal(["晒", "小猫", "上", "太阳", "在", "草地"], w.GetFontList());
        Assert.Equal(["小猫", "在", "草地", "上", "晒", "太阳"], w.GetSureAnswerList());
        Assert.Equal("/upload/pic/word_grid_cat.png", w.GetQuesionImageUrl());
        Assert.Equal((3, 2), (w.widthNum, w.heightNum));
        // The picture arrives from the media server, no larger than its area.
        var image = words.Panel.questionImage!;
        app.WaitUntil(() => image.Enabled, "the picture");
        Assert.NotNull(image.Sprite);
        var area = words.Panel.questionImageArea!.Size;
        Assert.InRange(image.Owner.Size.X, 1, area.X);
        Assert.InRange(image.Owner.Size.Y, 1, area.Y);

        words.Start();
        foreach (var word in w.sureList) words.Tap(w.fontList.IndexOf(word));
        words.Submit();
        Assert.True(w.isAnswerIsSure);
        words.Next();
        app.WaitForPanel(UIPanelType.questionOverPanel);
    }

    [Fact]
    public async Task A_cell_list_written_as_one_string_gives_one_cell_per_character()
    {
        await using var app = await AppHarness.StartAsync();
        // "快速体验": a sudoku, then the grid of "猫" whose cell texts come as "猫狗猫鱼猫鸟".
        var grid = Open(app, 111, 2).OfType<VisualMemoryManager1701>().Single();
        Assert.Equal(["猫", "狗", "猫", "鱼", "猫", "鸟"], grid.GetFontList());
        Assert.Equal([0, 2, 4], grid.GetSureAnswerList());
        Assert.Equal((3, 2), (grid.widthNum, grid.heightNum));
    }
}
