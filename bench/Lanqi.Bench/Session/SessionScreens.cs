using System.Text.Json.Nodes;
using Lanqi.App.Modules.ClassicSudoku;
using Lanqi.App.Session;
using Lanqi.App.Shell;
using Lanqi.Engine;

namespace Lanqi.Bench.Session;

/// <summary>
/// The exercise screens on a stage without a service: the exercise panel with one 9 x 9 sudoku
/// (its timer running), and the results panel after it.
/// </summary>
public static class SessionScreens
{
    /// <summary>The app on the stage, the exercise panel entered and one 9 x 9 sudoku on screen.</summary>
    public static CourseQuestionManager SudokuNine(Stage stage)
    {
        // Nowhere to talk to: the panel's own courseware request fails quietly and builds nothing.
        AppBootstrap.Attach(stage, new AppSettings { ApiBaseUrl = "http://127.0.0.1:9/", MediaBaseUrl = "http://127.0.0.1:9" });
        var root = stage.Root.GetComponent<GameRoot>();
        if (root != null) UIObject.Destroy(root);
        stage.RunFrame(0.016f);
        var gsm = GameStudentManager._Instance;
        gsm.choiceClassIndex = 1;
        gsm.choiceCourseNumIndex = 1;
        gsm.OnPushPanel("courseQuestionManagerPanel");
        var driver = (CourseQuestionManager)UIManager.Instance.GetPanel(UIPanelType.courseQuestionManagerPanel)!;
        driver.BuildSession(Envelope(Nine()));
        stage.RunFrame(0.016f);
        // A child halfway through: some digits written.
        var panel = ((NormalSudokuManager)driver.questionList[0]).normalSudokuQuestionPanel!;
        for (var k = 0; k < 12 && k < panel.writePrafabList.Count; k++)
        {
            panel.writePrafabList[k].GetComponent<Toggle>()!.IsOn = true;
            panel.WriteNumToBoxText(((k % 9) + 1).ToString());
        }
        stage.RunFrame(0.016f);
        return driver;
    }

    /// <summary>Answers the sudoku and moves on: the results panel is up.</summary>
    public static QuestionOverPanel Results(Stage stage, CourseQuestionManager driver)
    {
        var manager = (NormalSudokuManager)driver.questionList[0];
        manager.normalSudokuQuestionPanel!.SubmitAnswer();
        stage.RunFrame(0.016f);
        manager.answerPanel!.ClickNextQuestionBtn();
        stage.RunFrame(0.016f);
        return (QuestionOverPanel)UIManager.Instance.GetPanel(UIPanelType.questionOverPanel)!;
    }

    private static string Envelope(JsonObject record) =>
        new JsonObject { ["code"] = 200, ["data"] = new JsonArray(record), ["message"] = "", ["success"] = true }.ToJsonString();

    private static JsonObject Nine()
    {
        var solution = new int[81];
        for (var r = 0; r < 9; r++)
        for (var c = 0; c < 9; c++)
            solution[r * 9 + c] = (r * 3 + r / 3 + c) % 9 + 1;
        var cells = solution.Select((d, a) => a % 3 == 0 ? "0" : d.ToString()).ToArray();
        var content = new JsonObject
        {
            ["ucw_startRemarks_text"] = "请在空格里填上1到9。",
            ["ucw_startRemarks_audioPath"] = "",
            ["ucw_stem"] = "九宫数独：每行、每列、每宫都有1到9",
            ["ucw_correctTimes_standard"] = 2,
            ["ucw_startRemarks_exist"] = false,
            ["ucw_content_cellTextList"] = new JsonArray(cells.Select(s => (JsonNode?)s).ToArray()),
            ["ucw_answerList"] = new JsonArray(solution.Select(d => (JsonNode?)d.ToString()).ToArray()),
            ["ucw_options"] = new JsonArray("1", "2", "3", "4", "5", "6", "7", "8", "9"),
            ["ucw_content_rowMax"] = 9,
            ["ucw_content_columnMax"] = 9,
        };
        return new JsonObject
        {
            ["id"] = 1, ["type"] = "t1203", ["data"] = content.ToJsonString(), ["correctTimes"] = 2, ["operateTimes"] = 42,
            ["completionRateMin"] = 0.6, ["duration"] = 8, ["abilityTag"] = 1,
        };
    }
}
