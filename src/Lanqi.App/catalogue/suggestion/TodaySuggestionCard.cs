namespace Lanqi.App.Catalogue;

/// <summary>
/// The "今日推荐" card above the owned classes: it reads the child's newest records and the lessons of
/// the owned classes, asks <see cref="TodaySuggestion"/> for today's lesson and shows it with one
/// line of why; 去练习 opens that lesson. Hidden while there is no record, no suggestion, or an
/// answer did not come (the class cards below stay as they are).
/// </summary>
public sealed class TodaySuggestionCard : Component
{
    public const string Title = "今日推荐";
    public const string GoLabel = "去练习";
    public const float Height = 196;
    /// <summary>Records read for the recent-play check; the weakest ability is taken over the newest 10.</summary>
    public const int RecordsAsked = 40;

    /// <summary>The card itself; its node (which runs the requests) stays active while the card hides.</summary>
    public UIObject? card;
    public Label? lessonText;
    public Label? whyText;
    public Button? goBtn;
    /// <summary>The class list below it, moved down while the card shows.</summary>
    public ScrollRect? below;
    public float belowTop;

    /// <summary>The suggestion on show (null while hidden).</summary>
    public Suggestion? shown;
    /// <summary>Whether the latest load has ended (the card shown or left hidden); its requests are all answered.</summary>
    public bool Settled { get; private set; } = true;

    private int _loadNumber;
    private readonly Dictionary<int, JNode> _classes = new();
    private List<OwnedLesson> _lessons = new();

    protected override void Awake() => goBtn?.OnClick.AddListener(ClickGoBtn);

    /// <summary>How long the class cards wait for the suggestion; after it the suggestion is given up for this visit.</summary>
    public static float WaitSeconds = 2f;

    // Called once when the latest load has ended: the class cards are shown then.
    private Action? _ready;

    /// <summary>
    /// Starts a fresh suggestion for the owned classes just listed (records of the 全部课程 tab);
    /// <paramref name="ready"/> runs once it is settled, or after <see cref="WaitSeconds"/> without it
    /// (the card then stays hidden, so nothing below it moves later).
    /// </summary>
    public void Load(IReadOnlyList<JNode> ownedClasses, Action? ready = null)
    {
        var number = ++_loadNumber;
        Hide();
        Settled = false;
        _ready = ready;
        CancelInvoke();
        Invoke(() => { if (number == _loadNumber && !Settled) { _loadNumber++; Hide(); Settle(); } }, WaitSeconds);
        _classes.Clear();
        foreach (var c in ownedClasses)
            if (c["id"].AsInt > 0) _classes[c["id"].AsInt] = c;
        if (_classes.Count == 0) { Settle(); return; }
        StartTask(HttpReceive.Post(RecordPageQuery.Path, RecordPageQuery.AllRecords(RecordsAsked, 1), ret =>
        {
            if (number != _loadNumber) return;
            var records = ReadRecords(ret);
            if (records.Count == 0) { Settle(); return; }
            LoadLessons(number, records);
        }));
    }

    private void LoadLessons(int number, List<PastRecord> records)
    {
        var pending = _classes.Count;
        var byClass = new Dictionary<int, List<OwnedLesson>>();
        foreach (var classId in _classes.Keys.ToList())
        {
            StartTask(HttpReceive.Get("game/class/hour?classId=" + classId, ret =>
            {
                if (number != _loadNumber) return;
                byClass[classId] = ReadLessons(classId, ret);
                if (--pending > 0) return;
                // In the owned list's order, each class's lessons in the lesson list's order.
                _lessons = _classes.Keys.SelectMany(id => byClass.GetValueOrDefault(id) ?? []).ToList();
                Show(TodaySuggestion.For(records, _lessons, DateTime.Now));
                Settle();
            }));
        }
    }

    private void Settle()
    {
        Settled = true;
        var ready = _ready;
        _ready = null;
        ready?.Invoke();
    }

    private void Show(Suggestion? suggestion)
    {
        shown = suggestion;
        if (suggestion == null) { Hide(); return; }
        var className = _classes.GetValueOrDefault(suggestion.Lesson.ClassId)["name"].AsString ?? "";
        if (lessonText != null) lessonText.Text = $"《{suggestion.Lesson.Name}》  {className}";
        if (whyText != null) whyText.Text = suggestion.Why;
        card?.SetActive(true);
        if (below != null) below.Owner.Stretch(0, 0, 0, belowTop + Height + 16);
    }

    private void Hide()
    {
        shown = null;
        card?.SetActive(false);
        if (below != null) below.Owner.Stretch(0, 0, 0, belowTop);
    }

    /// <summary>Opens the suggested lesson as its class card and lesson row would, the lesson list behind it.</summary>
    public void ClickGoBtn()
    {
        if (shown == null) return;
        var lesson = shown.Lesson;
        var record = _classes.GetValueOrDefault(lesson.ClassId);
        var gsm = GameStudentManager._Instance;
        GameRoomPanel.instance?.OnExit();
        gsm.PlaySound(7);
        gsm.choiceClassIndex = lesson.ClassId;
        gsm.chooseClassImageUrl = record["coverUrl"].AsString ?? "";
        gsm.chooseClassTextStr = record["synopsis"].AsString ?? "";
        gsm.classLessons.Clear();
        gsm.classLessons.AddRange(_lessons.Where(l => l.ClassId == lesson.ClassId)
            .Select(l => new LessonEntry(l.LessonId, l.CoursewareId, l.Name)));
        gsm.classLessonsClassId = lesson.ClassId;
        gsm.ChooseLesson(lesson.LessonId, lesson.CoursewareId);
        gsm.OnPushPanel("courseQuestionManagerPanel");
    }

    /// <summary>The records of a report page answer; anything unreadable gives none.</summary>
    public static List<PastRecord> ReadRecords(string? ret)
    {
        var list = new List<PastRecord>();
        if (ChooseClass.Parse(ret) is not { success: true }) return list;
        var rows = JNode.Parse(ret)["data"]["records"];
        if (!rows.IsArray) return list;
        foreach (var r in rows.Elements)
        {
            if (!ServiceTime.TryParse(r["startTime"].AsString, out var start)) continue;
            var abilities = Abilities.RecordKeys.Select(k => r[k].IsNumber ? (float)r[k].AsDouble : float.NaN).ToArray();
            if (abilities.Any(v => !float.IsFinite(v))) continue;
            list.Add(new PastRecord(r["classId"].AsInt, r["classCoursewareId"].AsInt, start, abilities));
        }
        return list;
    }

    /// <summary>The lessons of a lesson list answer with courseware, in order; a failed answer gives none.</summary>
    public static List<OwnedLesson> ReadLessons(int classId, string? ret)
    {
        var list = new List<OwnedLesson>();
        if (ChooseClass.Parse(ret) is not { success: true }) return list;
        var chapters = JNode.Parse(ret)["data"];
        if (!chapters.IsArray) return list;
        foreach (var chapter in chapters.Elements)
        {
            var lessons = chapter["children"];
            if (!lessons.IsArray) continue;
            foreach (var l in lessons.Elements)
            {
                var ware = l["coursewareId"].AsInt;
                if (ware == 0) continue;
                var tags = l["abilityTags"];
                list.Add(new OwnedLesson(classId, l["id"].AsInt, ware, l["name"].AsString ?? "",
                    tags.IsArray ? tags.Elements.Where(t => t.IsNumber).Select(t => t.AsInt).ToArray() : []));
            }
        }
        return list;
    }

    /// <summary>The hidden card, a band <paramref name="top"/> below the tab's top, over the class list.</summary>
    public static TodaySuggestionCard Build(UIObject tabRoot, float top, ScrollRect below, float belowTop)
    {
        var node = new UIObject("todaySuggestion", tabRoot);
        node.TopBand(Height, top, 8, 8);
        var face = Ui.Card(node, "card", 0, 0, 100, 100);
        face.Owner.Stretch();
        var card = node.AddComponent<TodaySuggestionCard>();
        card.card = face.Owner;
        card.below = below;
        card.belowTop = belowTop;
        var badge = Ui.Box(face.Owner, "titleBadge", Palette.Accent, 24);
        badge.Owner.Place(110, 0, 180, 64, 0, 0.5f);
        badge.RaycastTarget = false;
        var title = Ui.Text(badge.Owner, "Text", Title, FontSizes.Small, Palette.Text);
        title.Owner.Stretch();
        title.Bold = true;
        card.lessonText = Ui.Text(face.Owner, "lessonText", "", FontSizes.Body, Palette.Text, TextAnchor.MiddleLeft);
        card.lessonText.Owner.Stretch(230, 110, 300, 20);
        card.lessonText.Bold = true;
        card.whyText = Ui.Text(face.Owner, "whyText", "", FontSizes.Hint, Palette.TextMuted, TextAnchor.MiddleLeft);
        card.whyText.Owner.Stretch(230, 14, 300, 90);
        card.whyText.Wrap = true;
        card.goBtn = Ui.Key(face.Owner, "goBtn", GoLabel, Palette.Primary, -150, 0, 240, Metrics.KeyHeight, FontSizes.Key, 1, 0.5f);
        face.Owner.SetActive(false);
        return card;
    }
}
