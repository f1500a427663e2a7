using Lanqi.App.Tests.Reports;
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;
using Microsoft.Data.Sqlite;

namespace Lanqi.EndToEnd.Tests.Reports;

/// <summary>
/// 导出报告 in the real window: the assessed demo account's report is saved as a PDF under the
/// documents folder, handed to the desktop's viewer (a stand-in xdg-open that notes what it got),
/// and named on screen; the PDF holds the nickname, the ability names and every lesson's name.
/// </summary>
public sealed class ReportExportWindowTests
{
    private static readonly string[] AbilityNames = ["注意广度", "抗干扰", "积极情绪", "冲动控制", "注意深度"];

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void A_parent_exports_the_report_and_finds_every_lesson_in_the_pdf(int width, int height)
    {
        var shots = LessonWalk.ShotDir("reports");
        if (width != 1600) shots = Path.Combine(shots, $"{width}x{height}");
        var scratch = Directory.CreateTempSubdirectory("lanqi-export-");
        var documents = Path.Combine(scratch.FullName, "文档");
        var bin = Directory.CreateDirectory(Path.Combine(scratch.FullName, "bin")).FullName;
        var openedNote = Path.Combine(scratch.FullName, "opened.txt");
        var viewer = Path.Combine(bin, "xdg-open");
        File.WriteAllText(viewer, $"#!/bin/sh\nprintf '%s' \"$1\" > '{openedNote}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(viewer, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // The app gets its documents folder and the stand-in viewer.
            using var _ = AppWindowProcess.WithEnvironment(new Dictionary<string, string?>
            {
                ["XDG_DOCUMENTS_DIR"] = documents,
                ["PATH"] = bin + Path.PathSeparator + path,
            });
            LessonWalk.WithApp(shots, app => Walk(app, documents, openedNote), "--window-width", width.ToString(), "--window-height", height.ToString());
        }
        finally
        {
            scratch.Delete(true);
        }
    }

    private static void Walk(AppWindowProcess app, string documents, string openedNote)
    {
        LessonWalk.LogIn(app, "13800138001");
        app.Click("gameRoomPanel", "mainTog2");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "courseReport_0" && n.Visible), "the first record");
        app.Screenshot("report-export-key");
        app.Click("gameRoomPanel", "exportBtn");
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "noticeText" && n.Visible && n.Text!.StartsWith("已保存到：")), "the saved notice");
        app.Screenshot("report-exported");

        var saved = dump.Nodes.First(n => n.Name == "noticeText").Text!["已保存到：".Length..];
        Assert.Equal(documents, Path.GetDirectoryName(saved));
        Assert.Matches(@"^澜启训练报告-.+-\d{8}-\d{8}\.pdf$", Path.GetFileName(saved));
        Assert.True(File.Exists(saved));
        var text = PdfText.Squeezed(PdfText.Extract(saved));
        var (nickname, lessons) = Stored(app);
        Assert.Contains(PdfText.Squeezed(nickname), text);
        Assert.All(AbilityNames, name => Assert.Contains(name, text));
        Assert.NotEmpty(lessons);
        Assert.All(lessons, lesson => Assert.Contains(PdfText.Squeezed(lesson), text));
        // The viewer is started last, after the notice; wait for the note it leaves.
        app.WaitFor(_ => File.Exists(openedNote) && File.ReadAllText(openedNote) == saved, "the viewer to get the file");

        app.Click("gameRoomPanel", "noticeCloseBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "noticeText" && n.Visible), "the notice to close");
    }

    /// <summary>The account's nickname and the names of its lessons of the last month, from the bundled service's store.</summary>
    private static (string Nickname, List<string> Lessons) Stored(AppWindowProcess app)
    {
        var file = Path.Combine(app.DataDir, "service", "lanqi.db");
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var who = db.CreateCommand();
        who.CommandText = "SELECT id, nickname FROM users WHERE phone = '13800138001'";
        using var r = who.ExecuteReader();
        Assert.True(r.Read());
        var (id, nickname) = (r.GetInt64(0), r.IsDBNull(1) ? "" : r.GetString(1));
        using var names = db.CreateCommand();
        names.CommandText = "SELECT DISTINCT courseware_name FROM records WHERE user_id = $u AND start_time >= date('now', 'localtime', '-1 month')";
        names.Parameters.AddWithValue("$u", id);
        var lessons = new List<string>();
        using var n = names.ExecuteReader();
        while (n.Read()) lessons.Add(n.GetString(0));
        return (nickname, lessons);
    }
}
