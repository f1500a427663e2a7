using System.Text.Json;
using Lanqi.App.Session;
using Lanqi.App.Tests.Session;
using Xunit.Abstractions;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>
/// Every module's content reader, as the lesson runs it: the exercise panel builds the module of a
/// mutated courseware record of the demo service, opens it, and the board takes a few touches of its
/// keys, on the headless stage. One family of type codes per test.
/// </summary>
[Trait("Category", "fuzz")]
public sealed class ModuleContentFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string, string[]> Families => new()
    {
        { "position-memory", ["t1103", "t1104"] },
        { "classic-sudoku", ["t1201", "t1202", "t1203"] },
        { "line-sudoku", ["t1230"] },
        { "digital-maze", ["t1401", "t1402"] },
        { "single-choice", ["t9802", "t9803"] },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public async Task A_module_reads_hostile_content_without_failing_the_lesson(string family, string[] codes)
    {
        var corpus = DemoAnswers.Get().SingleRecordCoursewares().Where(answer => codes.Contains(TypeOf(answer))).ToList();
        Assert.NotEmpty(corpus);
        await using var run = await SessionRun.StartAsync(Courseware.Envelope(), enter: false);
        var host = run.App.Host;
        var touches = new Random(FuzzRun.SeedOf(family));
        run.App.Gsm.OnPushPanel("courseQuestionManagerPanel");
        host.Step(2);
        var driver = run.Driver;
        int built = 0, opened = 0, inputs = 0;

        FuzzRun.Run(output, "module-" + family, corpus, json: true, bytes =>
        {
            inputs++;
            driver.BuildSession(FuzzRun.Text(bytes));
            host.Step(1);
            foreach (var question in driver.questionList.Take(1))
            {
                built++;
                if (question.startPanel?.startBtn is { } start && start.Owner.ActiveInHierarchy) host.Click(start.Owner);
                host.Step(1);
                // The board, or the material to memorise that comes before it.
                if (question.questionPanel is { Owner.ActiveInHierarchy: true } || question.memorisePanel is { Owner.ActiveInHierarchy: true }) opened++;
                var keys = question.Owner.GetComponentsInChildren<Button>().Where(b => b.Owner.ActiveInHierarchy).ToList();
                for (var k = 0; k < 3 && keys.Count > 0; k++) host.Click(keys[touches.Next(keys.Count)].Owner);
                host.Step(1);
            }
            driver.OnExit();
            // The modules' media requests reach the scripted server, which would keep each one.
            run.Server.Forget();
        });
        output.WriteLine($"{built} of {inputs} inputs made a module, {opened} showed its board");
        // The variants must reach the boards, not only the record reader.
        Assert.True(built > inputs / 5 && opened > inputs / 10, $"{built} of {inputs} inputs made a module, {opened} showed its board");
    }

    private static string TypeOf(byte[] answer)
    {
        using var doc = JsonDocument.Parse(answer);
        return doc.RootElement.GetProperty("data")[0].GetProperty("type").GetString() ?? "";
    }
}
