using Lanqi.App.Catalogue;
using Lanqi.App.Tests.Harness;
using Xunit.Abstractions;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>The lesson list as the child sees it: the real panel asks a scripted service for a class's
/// chapters and gets a mutated variant of the demo service's answer, on the headless stage.</summary>
[Trait("Category", "fuzz")]
public sealed class LessonListFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public async Task The_lesson_list_reads_hostile_chapter_answers()
    {
        string? answer = null;
        var served = 0;
        using var server = new ScriptedServer(r =>
        {
            if (!r.Target.StartsWith("/game/class/hour", StringComparison.Ordinal)) return (404, "");
            Interlocked.Increment(ref served);
            // Bytes that are not UTF-8 reach the panel as a failed transfer, as a failure status does.
            return answer is null ? (500, "") : (200, answer);
        });
        await using var app = await AppHarness.StartAsync(o => { o.ApiBaseUrl = server.BaseUrl; o.StartVersionGate = false; });
        answer = System.Text.Encoding.UTF8.GetString(DemoAnswers.Get().LessonLists[0]);
        app.Gsm.choiceClassIndex = 1;
        app.Gsm.OnPushPanel("chooseStudyCoursePanel");
        app.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        var panel = app.Panel<ChooseStudyCoursePanel>(UIPanelType.chooseStudyCoursePanel);
        var tasks = app.Stage.Tasks;
        app.WaitUntil(() => served > 0 && tasks.Count == 0, "the first lesson list");
        Assert.NotEmpty(panel.courseBox!.Children);

        FuzzRun.Run(output, "lesson-list", DemoAnswers.Get().LessonLists, json: true, bytes =>
        {
            answer = FuzzRun.Text(bytes);
            var before = served;
            panel.ClearCourseBox();
            panel.InitMyCoureseInfo();
            if (!app.Host.RunUntil(() => served > before && tasks.Count == 0, 5)) throw new TimeoutException("no answer reached the panel");
            app.Host.Step(1);
            server.Forget();
        });
    }
}
