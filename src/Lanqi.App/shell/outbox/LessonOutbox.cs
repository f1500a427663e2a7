using System.Collections;

namespace Lanqi.App.Shell;

/// <summary>
/// Finished lessons on their way to the service. A record is written to the data folder before its
/// first upload and removed only once the service has stored it; until then it is sent again, oldest
/// first, with a growing pause while the app runs, at once after a login of its account, and at the
/// next start once that account logs in. A record the service refuses for good is moved aside and
/// logged with the reason. Records are sent only while the account they were made under is logged
/// in, so no record ever travels with another account's session.
/// </summary>
public sealed class LessonOutbox : Component
{
    public const string RecordCreatePath = "game/user/record/create";
    public const string FolderName = "outbox";

    /// <summary>Pause before the first resend, doubled after each failure up to <see cref="MaxRetrySeconds"/> (tests shorten them).</summary>
    internal static float FirstRetrySeconds = 2f;
    internal static float MaxRetrySeconds = 300f;

    public static LessonOutbox? Current { get; private set; }

    private readonly List<OutboxEntry> _queue = new();
    private OutboxFolder? _folder;
    private string? _owner;
    private bool _sending;
    private float _pause;

    public OutboxFolder Folder => _folder ??= new OutboxFolder(Path.Combine(DataDir, FolderName));

    // Never a folder relative to wherever the app was started from.
    private static string DataDir =>
        AppSettings.Current.DataDir.Length > 0 ? AppSettings.Current.DataDir : Lanqi.Engine.Storage.AppPaths.DataDir;

    /// <summary>The account whose records may be sent now (null while nobody is logged in).</summary>
    public string? SignedInOwner => _owner;

    /// <summary>The records of this run and those loaded for the logged-in account, in order.</summary>
    public IReadOnlyList<OutboxEntry> Queue => _queue;

    /// <summary>Records of the logged-in account the service has not stored yet.</summary>
    public int WaitingCount => _owner == null ? 0 : _queue.Count(e => e.Owner == _owner);

    internal static void Reset() => Current = null;

    protected override void Awake()
    {
        Current = this;
        var waiting = Folder.CountAll();
        if (waiting > 0) EngineLog.Info($"outbox: {waiting} lesson record(s) from an earlier run wait for their account's login");
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    /// <summary>
    /// Takes a finished lesson's request body: written to disk off the UI thread, then sent. Null when
    /// nobody is logged in (a lesson cannot be reached so; there is no account to file it under).
    /// </summary>
    public OutboxEntry? Add(string json)
    {
        if (_owner == null)
        {
            EngineLog.Warn("outbox: a lesson finished with nobody logged in; its record is not kept");
            return null;
        }
        var sequence = Folder.NextSequence(_owner);
        var entry = new OutboxEntry(_owner, sequence, Folder.PathOf(_owner, sequence), json);
        _queue.Add(entry);
        var folder = Folder;
        var write = Task.Run(() => folder.TryWrite(entry.Path, json));
        StartTask(FinishSaving(entry, write));
        return entry;
    }

    private IEnumerator FinishSaving(OutboxEntry entry, Task<bool> write)
    {
        yield return write;
        entry.Durable = write.IsCompletedSuccessfully && write.Result;
        entry.State = OutboxState.Waiting;
        Pump();
    }

    /// <summary>An account has logged in: its waiting records (this run's and earlier ones') go now.</summary>
    public void SignedIn(string owner)
    {
        _owner = owner;
        LoadWaiting(owner);
        _pause = 0;
        CancelInvoke(nameof(Pump));
        Pump();
    }

    /// <summary>The session is over: nothing is sent until the next login.</summary>
    public void SignedOut()
    {
        _owner = null;
        CancelInvoke(nameof(Pump));
    }

    /// <summary>The logged-in account was cancelled: its records can never be stored and are removed.</summary>
    public void DiscardSignedInAccount()
    {
        if (_owner is not { } owner) return;
        _queue.RemoveAll(e => e.Owner == owner && e.State != OutboxState.Sending);
        Folder.DropOwner(owner);
        SignedOut();
    }

    /// <summary>Adds the account's files that the queue does not hold yet, keeping the order of their numbers.</summary>
    private void LoadWaiting(string owner)
    {
        Folder.RemoveLeftovers(owner, n => _queue.Any(e => e.Owner == owner && e.Sequence == n && e.State == OutboxState.Saving));
        foreach (var (sequence, path) in Folder.Pending(owner))
        {
            if (_queue.Any(e => e.Owner == owner && e.Sequence == sequence)) continue;
            var json = Folder.TryRead(path, out var problem);
            if (json == null || !JNode.TryParse(json, out var node) || !node.IsObject)
            {
                EngineLog.Warn($"outbox: record {Path.GetFileName(path)} set aside: the file cannot be read ({(json == null ? problem : "not a JSON object")})");
                if (problem != "gone") Folder.SetAside(path);
                continue;
            }
            // From an earlier run or session: late already, whatever this run has tried.
            _queue.Add(new OutboxEntry(owner, sequence, path, json) { State = OutboxState.Waiting, Durable = true, Attempts = 1 });
        }
    }

    /// <summary>Sends the logged-in account's oldest waiting record, one at a time.</summary>
    public void Pump()
    {
        if (_sending || _owner == null) return;
        var next = _queue.Where(e => e.Owner == _owner).OrderBy(e => e.Sequence).FirstOrDefault();
        if (next == null || next.State != OutboxState.Waiting) return;
        _sending = true;
        next.State = OutboxState.Sending;
        next.Attempts++;
        StartTask(HttpReceive.PostForResult(RecordCreatePath, next.Json, result => OnAnswer(next, UploadVerdict.Of(result))));
    }

    private void OnAnswer(OutboxEntry entry, UploadVerdict verdict)
    {
        _sending = false;
        var name = Path.GetFileName(entry.Path);
        switch (verdict.Outcome)
        {
            case UploadOutcome.Stored:
                entry.State = OutboxState.Stored;
                _queue.Remove(entry);
                if (entry.Durable) Folder.Remove(entry.Path);
                EngineLog.Info($"outbox: record {name} stored by the service after {entry.Attempts} attempt(s)");
                _pause = 0;
                Pump();
                break;
            case UploadOutcome.Refused:
                entry.State = OutboxState.SetAside;
                _queue.Remove(entry);
                if (entry.Durable) Folder.SetAside(entry.Path);
                EngineLog.Warn($"outbox: record {name} set aside, the service refuses it for good: {verdict.Reason}");
                Pump();
                break;
            default:
                entry.State = OutboxState.Waiting;
                _pause = _pause <= 0 ? FirstRetrySeconds : Math.Min(_pause * 2, MaxRetrySeconds);
                EngineLog.Info($"outbox: record {name} not stored yet ({verdict.Reason}); next try in {_pause:0.#} s");
                CancelInvoke(nameof(Pump));
                Invoke(nameof(Pump), _pause);
                break;
        }
    }
}
