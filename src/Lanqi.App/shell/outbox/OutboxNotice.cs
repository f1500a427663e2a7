namespace Lanqi.App.Shell;

/// <summary>
/// One line that tells the child a finished lesson is safe although it has not reached the service
/// yet. Watching an <see cref="Entry"/> (the results panel) it speaks of that lesson; without one
/// (the training report) of any lesson of the logged-in account still waiting. Empty otherwise.
/// </summary>
public sealed class OutboxNotice : Component
{
    public const string SavedLine = "成绩已保存，联网后会自动上传";
    /// <summary>The data folder refused the record: it lives in this run only.</summary>
    public const string UnsavedLine = "成绩还没有上传，请保持联网，先不要关闭应用";

    /// <summary>A first upload still travelling after this long (a slow line) is said as a late one.</summary>
    public const float SlowAfterSeconds = 3f;

    public Label? noticeText;
    private OutboxEntry? _entry;
    private float _travelled;

    /// <summary>The lesson watched; null watches every waiting lesson of the logged-in account.</summary>
    public OutboxEntry? Entry
    {
        get => _entry;
        set { _entry = value; _travelled = 0; }
    }
    /// <summary>False on the results panel until its lesson has been handed over.</summary>
    public bool WatchAccount { get; set; }

    public string Line => noticeText?.Text ?? "";

    protected override void Update()
    {
        if (_entry is { State: OutboxState.Sending or OutboxState.Waiting } && Stage != null) _travelled += Stage.Clock.DeltaTime;
        var line = _entry is { State: OutboxState.Sending, Attempts: 1 } && _travelled >= SlowAfterSeconds
            ? _entry.Durable ? SavedLine : UnsavedLine
            : LineFor(_entry, WatchAccount ? LessonOutbox.Current : null);
        if (noticeText != null && noticeText.Text != line) noticeText.Text = line;
    }

    private static string LineFor(OutboxEntry? entry, LessonOutbox? account)
    {
        if (entry != null) return entry.IsLate ? entry.Durable ? SavedLine : UnsavedLine : "";
        if (account?.SignedInOwner is not { } owner) return "";
        // Every frame while shown: a plain walk, nothing allocated.
        bool any = false, allSaved = true;
        var queue = account.Queue;
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (e.Owner != owner || !e.IsLate) continue;
            any = true;
            allSaved &= e.Durable;
        }
        return !any ? "" : allSaved ? SavedLine : UnsavedLine;
    }

    /// <summary>The line in its parent (x, y from the anchor point), empty until there is something to say.</summary>
    public static OutboxNotice Build(UIObject parent, string name, float x, float y, float w, float h,
        float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var text = Ui.Text(parent, name, "", FontSizes.Small, Palette.Text);
        text.Owner.Place(x, y, w, h, anchorX, anchorY);
        text.RaycastTarget = false;
        var notice = text.Owner.AddComponent<OutboxNotice>();
        notice.noticeText = text;
        return notice;
    }
}
