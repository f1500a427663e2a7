/*
 * Checks how the share of right answers picks a praise, and that the results panel shows its line
 * and plays its clip. The band tests call Praise.For directly, while the last test plays a
 * two-question lesson and reads the text and the audio player from the panel.
 */
using Lanqi.Engine.Headless;
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

/// <summary>The results panel's praise: a line and a spoken clip by the lesson's share of right answers.</summary>
public sealed class ResultsPraiseTests
{
    /// <summary>
    /// The columns are right answers, total and expected line. The lower bound of the middle band
    /// is included: 3 / 5 = 0.6 falls in it, while 5 / 9, about 0.56, does not.
    /// </summary>
    public static TheoryData<float, float, string> Bands() => new()
    {
        { 4, 4, Praise.AllRight.Text },
        { 1, 1, Praise.AllRight.Text },
        { 3, 4, Praise.MostRight.Text },
        { 3, 5, Praise.MostRight.Text },   // exactly the share that counts as mostly right
        { 5, 9, Praise.KeepTrying.Text },  // a little more than half is not yet "most"
        { 1, 2, Praise.KeepTrying.Text },
        { 0, 3, Praise.KeepTrying.Text },
        { 0, 0, Praise.KeepTrying.Text },  // nothing answered: encouragement, never "all right"
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_praise_follows_the_share_of_right_answers(float right, float total, string text) =>
        Assert.Equal(text, Praise.For(right, total).Text);

    [Fact]
    public void The_three_bands_differ_in_line_and_clip()
    {
        Praise[] all = [Praise.AllRight, Praise.MostRight, Praise.KeepTrying];
        Assert.Equal(3, all.Select(p => p.Text).Distinct().Count());
        Assert.Equal(3, all.Select(p => p.Clip).Distinct().Count());
    }

    [Theory]
    [InlineData(new int[0], "表扬_全对")]
    [InlineData(new[] { 1 }, "表扬_加油")]
    public async Task The_results_panel_shows_the_line_and_speaks_its_clip_until_it_is_left(int[] wrong, string clip)
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(id: 1, correctTimes: 0), Courseware.Sudoku4(id: 2, correctTimes: 0));
        for (var i = 0; i < 2; i++)
        {
            var s = run.Sudoku(i);
            if (!wrong.Contains(i)) s.Fill();
            s.Submit();
            s.Next();
        }
        var panel = run.App.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel);
        // The praise is worked out from the panel's own counts, and the clip name from the test
        // data then pins it, so wrong counts would be noticed. One wrong of two is a share of 0.5.
        var expected = Praise.For(panel.sureNum, panel.totalNum);
        Assert.Equal(clip, expected.Clip);
        Assert.Equal(expected.Text, run.App.Host.TextOf("Canvas/questionOverPanel/praiseText"));
        Assert.True(HeadlessHost.IsVisible(panel.praiseText!.Owner));
        var player = panel.praiseAudio!;
        Assert.Equal(clip, player.Clip!.Name);
        Assert.True(player.IsPlaying);

        // The clip is still playing at this point, so leaving the panel has to stop it.
        run.App.Click(UIPanelType.questionOverPanel, "returnBtn");
        Assert.False(player.IsPlaying);
    }
}
