using System.Text.Json;
using Lanqi.App.Assessment;
using Lanqi.App.Catalogue;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Assessment;

/// <summary>
/// The unassessed demo account logged in and the questionnaire open, through a
/// <see cref="CountingProxy"/> in front of the real service, with scripted question sets and
/// recommendations written here.
/// </summary>
public static class AssessmentRun
{
    public const string QuestionSet = "game/class/courseware?coursewareId=900";
    public const string Recommend = "game/course/findClassByCePing";
    public const string Claim = "game/class/classReceive/";

    /// <summary>Starts the app, logs the demo account in and waits for the questionnaire.</summary>
    public static async Task<(CatalogueRun Run, CourseRecommendationPanel Panel)> OpenAsync(Action<CountingProxy>? script = null,
        bool freshService = false)
    {
        var run = await CatalogueRun.StartAsync(script, freshService);
        run.Login();
        run.App.WaitForPanel(UIPanelType.courseRecommendationPanel);
        return (run, run.App.Panel<CourseRecommendationPanel>(UIPanelType.courseRecommendationPanel));
    }

    /// <summary>Waits until the question set has been read and a question is on screen.</summary>
    public static void WaitForQuestions(CatalogueRun run, CourseRecommendationPanel panel, int count)
    {
        run.App.WaitUntil(() => panel.crpQuestionList.Count == count && panel.crpQuestionList[0].Owner.ActiveSelf, "the questions");
        run.App.Host.Step(2);
    }

    /// <summary>A question-set answer: one courseware record per question, its content as JSON text.</summary>
    public static string Questions(params (long Id, string Stem, string[] Options)[] questions) =>
        CountingProxy.Ok(JsonSerializer.Serialize(questions.Select(q => new
        {
            id = q.Id,
            type = "t9802",
            data = JsonSerializer.Serialize(new
            {
                ucw_stem = q.Stem,
                ucw_option = q.Options.Select((o, i) => new[] { ((char)('A' + i)).ToString(), o }).ToArray(),
            }),
        })));

    public static string[] Options(int count) => Enumerable.Range(1, count).Select(i => "选项" + i).ToArray();

    /// <summary>A recommendation answer of class entries (id, name, cover, owned).</summary>
    public static string Classes(params (int Id, string Name, bool Owned)[] classes) =>
        CountingProxy.Ok(JsonSerializer.Serialize(classes.Select(c => new
        {
            id = c.Id,
            name = c.Name,
            coverUrl = "/upload/cover/class_" + (c.Id % 6 + 1) + ".png",
            isHave = c.Owned,
            price = 0,
        })));

    /// <summary>The shown question's options.</summary>
    public static List<ChoiceToggle> ShownOptions(CourseRecommendationPanel panel) =>
        panel.crpQuestionList[panel.questionNumIndex].toggleList;

    public static List<TuiJianCourse> Cards(CourseRecommendationPanel panel) =>
        panel.tuiJianCourseBox!.Children.Select(c => c.GetComponent<TuiJianCourse>()!).ToList();

    /// <summary>Whether the key is on screen (its node shown inside the shown panel).</summary>
    public static bool Shown(Button? key) => key != null && key.Owner.ActiveInHierarchy;
}
