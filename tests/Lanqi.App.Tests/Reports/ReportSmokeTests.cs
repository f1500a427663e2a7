/*
 * Opens the report page once and checks that five rows and two page keys appear, with page 1
 * highlighted.
 */
namespace Lanqi.App.Tests.Reports;

public sealed class ReportSmokeTests
{
    [Fact]
    public async Task Smoke()
    {
        await using var run = await ReportRun.OpenAsync();
        run.WaitForPageRequests(1);
        run.App.WaitUntil(() => run.VisibleRows.Count == 5, "rows");
        Assert.Equal(["1", "2", "", "", "", "", ""], run.KeyTexts);
        Assert.Equal("1", run.Highlighted);
    }
}
