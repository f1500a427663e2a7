using System.Text;
using Lanqi.App.Session;
using Lanqi.Engine.Net;
using Lanqi.Service;

namespace Lanqi.App.Tests.Shell;

/// <summary>
/// The lesson outbox against the real service, stopped and started again on the same address (the
/// family's network dropping away and coming back): a finished lesson is on disk before its first
/// upload, reaches the service exactly once when it is back (in the same run, or after a restart
/// and a login), is never sent under another account, and a record refused for good is set aside.
/// </summary>
public sealed class LessonOutboxTests : IAsyncLifetime
{
    private const string AccountA = AppHarness.DemoPhone;
    private const string AccountB = "13800138001";

    private readonly string _serviceDir = Path.Combine(Path.GetTempPath(), "lanqi-outbox-svc-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly string _appDir = Path.Combine(Path.GetTempPath(), "lanqi-outbox-app-" + Guid.NewGuid().ToString("N")[..8]);
    private EmbeddedService? _service;
    private int _port;

    public async Task InitializeAsync()
    {
        LessonOutbox.FirstRetrySeconds = 0.2f;
        LessonOutbox.MaxRetrySeconds = 1f;
        _service = await EmbeddedService.StartAsync(_serviceDir, 0, SharedService.TestSettings);
        _port = _service.BaseAddress.Port;
    }

    public async Task DisposeAsync()
    {
        LessonOutbox.FirstRetrySeconds = 2f;
        LessonOutbox.MaxRetrySeconds = 300f;
        await StopService();
        foreach (var dir in new[] { _serviceDir, _appDir })
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private async Task StopService()
    {
        if (_service != null) await _service.DisposeAsync();
        _service = null;
    }

    /// <summary>The service again, with its data, on the address the app knows.</summary>
    private async Task StartServiceAgain() =>
        _service = await EmbeddedService.StartAsync(_serviceDir, _port, SharedService.TestSettings);

    private string ApiBase => $"http://127.0.0.1:{_port}/";

    private Task<AppHarness> StartApp() => AppHarness.StartAsync(o => { o.ApiBaseUrl = ApiBase; o.DataDir = _appDir; });

    private static async Task<AppHarness> LoggedIn(Func<Task<AppHarness>> start, string phone)
    {
        var app = await start();
        app.LoginDemo(phone);
        return app;
    }

    /// <summary>A finished "数独入门" lesson (starter class) as the results panel writes it, told apart by its start minute.</summary>
    private static string Lesson(int minute, int classId = 1) => RequestJson.Write(new SendRecordInfo
    {
        accuracy = 1, attentionDepth = 0.5f, attentionSpanWidth = 1, classId = classId, correctQuantity = 1,
        coursewareId = 104, classCoursewareId = 104, distractionResistance = 1, impulseControl = 1, positiveAffect = 1,
        totalQuantity = 1, startTime = StartOf(minute), endTime = "2026-12-01 09:" + (minute + 1).ToString("D2") + ":00",
    });

    private static string StartOf(int minute) => "2026-12-01 09:" + minute.ToString("D2") + ":00";

    /// <summary>The start times of the account's stored records, in the order the service stored them.</summary>
    private async Task<List<string>> StoredStarts(string phone)
    {
        using var transport = new HttpTransport(TimeSpan.FromSeconds(20));
        var login = await transport.PostAsync(ApiBase + "xl/auth/login/pwd",
            Encoding.UTF8.GetBytes($"{{\"phone\":\"{AppHarness.DemoPassword}\",\"stuName\":\"{phone}\"}}"), "application/json");
        Assert.True(login.IsSuccess);
        var page = await transport.PostAsync(ApiBase + "game/user/record/page",
            """{"capacity":50,"model":{"queryEndTime":null,"queryStartTime":null,"classId":null},"page":1,"sorts":null}"""u8.ToArray(), "application/json");
        var records = JNode.Parse(page.Text)["data"]["records"];
        return records.Elements.OrderBy(r => r["id"].AsInt).Select(r => r["startTime"].AsString ?? "")
            .Where(s => s.StartsWith("2026-12-01", StringComparison.Ordinal)).ToList();
    }

    private static string[] PendingFiles(AppHarness app) =>
        Directory.Exists(Path.Combine(app.DataDir, LessonOutbox.FolderName))
            ? Directory.GetFiles(Path.Combine(app.DataDir, LessonOutbox.FolderName), "*.json", SearchOption.AllDirectories)
                .Where(f => !f.Contains(OutboxFolder.SetAsideFolder)).ToArray()
            : [];

    [Fact]
    public async Task A_lesson_finished_while_the_service_is_away_is_saved_said_so_and_stored_once_when_it_is_back()
    {
        await using var app = await LoggedIn(StartApp, AccountA);
        var outbox = LessonOutbox.Current!;
        await StopService();
        var notice = new UIObject("probe", app.Stage.Root).AddComponent<OutboxNotice>();
        notice.noticeText = notice.Owner.AddComponent<Label>();

        var entry = outbox.Add(Lesson(1))!;
        notice.Entry = entry;
        app.WaitUntil(() => entry.Attempts >= 3, "three failed attempts");

        Assert.True(entry.Durable);
        Assert.Equal(Lesson(1), File.ReadAllText(Assert.Single(PendingFiles(app))));
        app.Host.Step();
        Assert.Equal(OutboxNotice.SavedLine, notice.Line);

        await StartServiceAgain();
        app.WaitUntil(() => entry.State == OutboxState.Stored, "the record stored", 20);
        app.Host.Step();
        Assert.Empty(PendingFiles(app));
        Assert.Equal("", notice.Line);
        Assert.Equal([StartOf(1)], await StoredStarts(AccountA));
    }

    [Fact]
    public async Task Records_left_by_a_run_go_in_order_after_the_next_start_and_login_and_once_only()
    {
        await using (var first = await LoggedIn(StartApp, AccountA))
        {
            await StopService();
            var a = LessonOutbox.Current!.Add(Lesson(2))!;
            var b = LessonOutbox.Current!.Add(Lesson(3))!;
            first.WaitUntil(() => a.Attempts >= 1 && a.State == OutboxState.Waiting && b.Durable, "a failed attempt");
            Assert.Equal(2, PendingFiles(first).Length);
        }   // the app ends with both records unsent

        await StartServiceAgain();
        await using var second = await StartApp();
        second.WaitForPanel(UIPanelType.loginPanel);
        Assert.Equal(2, PendingFiles(second).Length);   // nothing is sent before the login
        second.LoginDemo(AccountA);
        second.WaitUntil(() => PendingFiles(second).Length == 0, "the outbox emptied", 20);

        Assert.Equal([StartOf(2), StartOf(3)], await StoredStarts(AccountA));
        // A record sent again (an answer lost on the way) is still stored once.
        LessonOutbox.Current!.Add(Lesson(2));
        second.WaitUntil(() => LessonOutbox.Current!.Queue.Count == 0, "the resend answered");
        Assert.Equal([StartOf(2), StartOf(3)], await StoredStarts(AccountA));
    }

    [Fact]
    public async Task A_record_is_never_sent_under_another_account()
    {
        await using (var first = await LoggedIn(StartApp, AccountA))
        {
            await StopService();
            var entry = LessonOutbox.Current!.Add(Lesson(4))!;
            first.WaitUntil(() => entry.Attempts >= 1 && entry.State == OutboxState.Waiting, "a failed attempt");
        }
        await StartServiceAgain();

        await using (var other = await LoggedIn(StartApp, AccountB))
        {
            var outbox = LessonOutbox.Current!;
            other.WaitUntil(() => outbox.SignedInOwner != null, "the login reached the outbox");
            Assert.Empty(outbox.Queue);
            Assert.Equal(0, outbox.WaitingCount);
            Assert.Single(PendingFiles(other));
            // The report's line speaks of the logged-in account's lessons only.
            var notice = new UIObject("probe", other.Stage.Root).AddComponent<OutboxNotice>();
            notice.noticeText = notice.Owner.AddComponent<Label>();
            notice.WatchAccount = true;
            other.Host.Step(2);
            Assert.Equal("", notice.Line);
        }
        Assert.Empty(await StoredStarts(AccountB));

        await using var back = await LoggedIn(StartApp, AccountA);
        back.WaitUntil(() => PendingFiles(back).Length == 0, "the record sent under its account", 20);
        Assert.Equal([StartOf(4)], await StoredStarts(AccountA));
        Assert.Empty(await StoredStarts(AccountB));
    }

    [Fact]
    public async Task A_data_folder_that_refuses_the_record_still_sends_it_this_run_and_says_it_is_not_saved()
    {
        await using var app = await LoggedIn(StartApp, AccountA);
        // A file where the outbox folder belongs: nothing can be written there (also for root).
        File.WriteAllText(Path.Combine(app.DataDir, LessonOutbox.FolderName), "");
        await StopService();
        var notice = new UIObject("probe", app.Stage.Root).AddComponent<OutboxNotice>();
        notice.noticeText = notice.Owner.AddComponent<Label>();

        var entry = LessonOutbox.Current!.Add(Lesson(7))!;
        notice.Entry = entry;
        app.WaitUntil(() => entry.Attempts >= 2, "two failed attempts");
        app.Host.Step();

        Assert.False(entry.Durable);
        Assert.Equal(OutboxNotice.UnsavedLine, notice.Line);
        await StartServiceAgain();
        app.WaitUntil(() => entry.State == OutboxState.Stored, "the record stored", 20);
        Assert.Equal([StartOf(7)], await StoredStarts(AccountA));
    }

    [Fact]
    public async Task A_record_refused_for_good_or_damaged_is_set_aside_with_its_reason_and_the_rest_go_on()
    {
        using var log = new LogCapture();
        await using var app = await LoggedIn(StartApp, AccountA);
        var outbox = LessonOutbox.Current!;
        var owner = outbox.SignedInOwner!;
        // A damaged file of an earlier run, then a lesson of a class the account does not own, then a good one.
        outbox.SignedOut();
        Directory.CreateDirectory(outbox.Folder.OwnerFolder(owner));
        File.WriteAllText(outbox.Folder.PathOf(owner, 1), "{\"accuracy\":1,\"clas");
        File.WriteAllText(outbox.Folder.PathOf(owner, 2), Lesson(5, classId: 999));
        File.WriteAllText(outbox.Folder.PathOf(owner, 3), Lesson(6));
        // And what a crash in the middle of a write leaves: never a record, and removed.
        var leftover = outbox.Folder.PathOf(owner, 4) + ".tmp";
        File.WriteAllText(leftover, Lesson(8)[..20]);
        outbox.SignedIn(owner);
        Assert.False(File.Exists(leftover));

        app.WaitUntil(() => outbox.Queue.Count == 0, "the outbox emptied", 20);
        app.Host.RunFor(3);   // several retry pauses: nothing refused is sent again

        Assert.Empty(PendingFiles(app));
        var aside = Directory.GetFiles(Path.Combine(outbox.Folder.OwnerFolder(owner), OutboxFolder.SetAsideFolder));
        Assert.Equal(2, aside.Length);
        Assert.Contains(log.Lines, l => l.Contains("0000000001.json set aside") && l.Contains("cannot be read"));
        Assert.Contains(log.Lines, l => l.Contains("0000000002.json set aside") && l.Contains("code 403"));
        Assert.Single(log.Lines, l => l.Contains("0000000002.json") && l.Contains("set aside"));
        Assert.Equal([StartOf(6)], await StoredStarts(AccountA));
    }
}
