/*
 * Builds the star pill and its dialog, then fills both from the service whenever the component is
 * enabled. OnEnable starts Load, which asks for the owned classes, then in parallel for each
 * class's lessons and for the record pages, read one by one. A shared countdown in Load ends when
 * these are in; only then are the sums made and Loaded set. StarWallFigures does the arithmetic,
 * and Show is the one place that writes the fields to the labels, so it must run after they
 * change.
 */
using System.Globalization;

namespace Lanqi.App.Account;

/// <summary>
/// The star wall of the personal centre: a pill with the total stars on the profile card, and the
/// wall it opens, with the stars of every owned class, the total, and the longest run of days with
/// at least one lesson. Its figures load each time the personal centre shows; until they are in
/// (or when an answer fails) the pill says nothing wrong: it shows no number.
/// </summary>
public sealed class StarWall : Component
{
    public const string Title = "星星墙";
    public const string CloseLabel = "知道了";
    /// <summary>Record pages read for the run of days (50 records a page).</summary>
    public const int MaxPages = 20;
    /// <summary>
    /// Labels made by Build for the class list. The rows stand 50 apart from y 40, so the sixth is
    /// at -210; a seventh would be at -260, on top of the close key at -270.
    /// </summary>
    public const int MaxRows = 6;

    public Button? openBtn;
    public Label? totalPillText;
    public UIObject? wall;
    public Label? totalText;
    public Label? runText;
    public readonly List<Label> classRows = new();
    public Button? closeBtn;

    /// <summary>The figures on show (empty until loaded).</summary>
    public readonly List<ClassStars> classes = new();
    /// <summary>
    /// Sums the stars of all loaded classes, including those beyond the rows on show.
    /// </summary>
    public int total;
    public int longestRun;
    /// <summary>Whether the latest load has ended with every answer in.</summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// Number of the newest load; callbacks compare their own number with it to tell whether they
    /// are out of date.
    /// </summary>
    private int _loadNumber;

    /// <summary>
    /// Both keys must be set before this runs, since a null key gets no listener.
    /// </summary>
    protected override void Awake()
    {
        openBtn?.OnClick.AddListener(Open);
        closeBtn?.OnClick.AddListener(Close);
    }

    protected override void OnEnable()
    {
        // A wall left open is closed here, so it does not reappear when the personal centre shows
        // again.
        wall?.SetActive(false);
        Load();
    }

    public void Open()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        Show();
        wall?.SetActive(true);
    }

    public void Close()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        wall?.SetActive(false);
    }

    private void Load()
    {
        // Raised on each load and captured by the callbacks. If the centre shows again while load
        // 1 is under way, this becomes 2, and late answers of load 1 return without touching the
        // new figures.
        var number = ++_loadNumber;
        Loaded = false;
        classes.Clear();
        total = 0;
        longestRun = 0;
        Show();
        StartTask(HttpReceive.Get("game/class/all/v2/0", ret =>
        {
            if (number != _loadNumber) return;
            if (ChooseClass.Parse(ret) is not { success: true } || JNode.Parse(ret)["data"] is not { IsArray: true } owned) return;
            // A repeated id would be requested twice and its stars added twice to the total.
            // Keeping only ids above 0 also leaves ClassId 0 free to mean "not found" below.
            var list = owned.Elements.Where(c => c["id"].AsInt > 0).DistinctBy(c => c["id"].AsInt).ToList();
            var found = new Dictionary<int, ClassStars>();
            // One for each class plus one for the whole chain of record pages: 3 classes give 4,
            // and with no classes the pages alone finish the load. It is set before any request
            // starts, so the count cannot reach zero early.
            var pending = list.Count + 1;
            void Done()
            {
                if (--pending > 0) return;
                // Answers may arrive in any order; going through the list again restores the
                // service's order. An id without an entry yields a default ClassStars, whose
                // ClassId is 0, and is dropped.
                classes.AddRange(list.Select(c => found.GetValueOrDefault(c["id"].AsInt)).Where(c => c.ClassId != 0));
                total = classes.Sum(c => c.Stars);
                Loaded = true;
                Show();
            }
            foreach (var c in list)
            {
                var id = c["id"].AsInt;
                var name = c["name"].AsString ?? "";
                StartTask(HttpReceive.Get("game/class/hour?classId=" + id, hour =>
                {
                    if (number != _loadNumber) return;
                    found[id] = StarWallFigures.Of(id, name, BestStars(hour));
                    Done();
                }));
            }
            var starts = new List<DateTime>();
            // The run is stored before Done, because Done may be the call that shows the figures.
            LoadPage(number, 1, starts, () => { longestRun = StarWallFigures.LongestRun(starts); Done(); });
        }));
    }

    /// <summary>Reads the record pages one after another (newest first) for the lesson days.</summary>
    private void LoadPage(int number, int page, List<DateTime> starts, Action done)
    {
        StartTask(HttpReceive.Post(RecordPageQuery.Path, RecordPageQuery.AllRecords(50, page), ret =>
        {
            if (number != _loadNumber) return;
            var data = ChooseClass.Parse(ret) is { success: true } ? JNode.Parse(ret)["data"] : default;
            var rows = data["records"];
            if (rows.IsArray)
                foreach (var r in rows.Elements)
                    if (ServiceTime.TryParse(r["startTime"].AsString, out var t))
                        starts.Add(t);
            var pages = data["pageCount"].AsInt;
            // The next page is asked for only after this one is read. Reading stops at the last
            // page, at MaxPages (20 × 50 = 1000 records), or at an answer without a records array;
            // done then runs once, with the starts gathered so far.
            if (rows.IsArray && page < pages && page < MaxPages) LoadPage(number, page + 1, starts, done);
            else done();
        }));
    }

    /// <summary>
    /// Gives one entry per lesson that has a courseware id, across all chapters. A lesson without a
    /// numeric bestStars stays in as null, so it adds no stars but still raises the most: 3, null
    /// and 2 become 5 of 9.
    /// </summary>
    private static List<int?> BestStars(string? ret)
    {
        var list = new List<int?>();
        if (ChooseClass.Parse(ret) is not { success: true } || JNode.Parse(ret)["data"] is not { IsArray: true } chapters) return list;
        foreach (var chapter in chapters.Elements)
            if (chapter["children"] is { IsArray: true } lessons)
                foreach (var l in lessons.Elements)
                    if (l["coursewareId"].AsInt != 0)
                        list.Add(l["bestStars"].IsNumber ? l["bestStars"].AsInt : null);
        return list;
    }

    private void Show()
    {
        // Blank rather than 0 until loaded, so an unfinished load is not mistaken for having no
        // stars.
        if (totalPillText != null) totalPillText.Text = Loaded ? total.ToString(CultureInfo.InvariantCulture) : "";
        if (totalText != null) totalText.Text = Loaded ? $"一共收集了 {total} 颗星" : "正在数星星…";
        if (runText != null) runText.Text = Loaded ? $"最长连续练习 {longestRun} 天" : "";
        // Row i belongs to classes[i]. Rows without a class are hidden, and classes past the last
        // row get no line.
        for (var i = 0; i < classRows.Count; i++)
        {
            var row = classRows[i];
            row.Owner.SetActive(Loaded && i < classes.Count);
            if (i < classes.Count) row.Text = $"{classes[i].Name}    {classes[i].Stars} / {classes[i].Most}";
        }
    }

    /// <summary>The pill on the profile card and the hidden wall over the whole personal centre.</summary>
    public static StarWall Build(UIObject root, UIObject profileCard)
    {
        // The component sits on this node and the dialog is its child, so opening or closing the
        // dialog does not disable the component or start another load.
        var node = new UIObject("starWall", root);
        node.Stretch();
        var wall = node.AddComponent<StarWall>();

        var pill = Ui.Box(profileCard, "starWallBtn", Palette.BackgroundDeep, 30);
        pill.Owner.Place(-100, -52, 150, 64, 1, 1);
        wall.openBtn = pill.Owner.AddComponent<Button>();
        wall.openBtn.TargetGraphic = pill;
        Ui.ApplyKeyLook(wall.openBtn);
        StarArt.Add(pill.Owner, "star", -40, 0, 44, true);
        wall.totalPillText = Ui.Text(pill.Owner, "starTotalText", "", 30, 0, 80, 56, FontSizes.Small, Palette.Text);
        wall.totalPillText.Bold = true;

        var dialog = new UIObject("starWallDialog", node);
        dialog.Stretch();
        Ui.DialogDimmer(dialog);
        var card = Ui.Card(dialog, "card", 0, 0, 900, 660).Owner;
        Ui.Text(card, "titleText", Title, 0, 270, 800, 70, FontSizes.Heading, Palette.Text).Bold = true;
        StarArt.Add(card, "bigStar", -290, 180, 80, true);
        wall.totalText = Ui.Text(card, "totalText", "", 90, 180, 620, 64, FontSizes.Heading, Palette.Primary, TextAnchor.MiddleLeft);
        wall.totalText.Bold = true;
        wall.runText = Ui.Text(card, "runText", "", 90, 110, 620, 56, FontSizes.Body, Palette.Secondary, TextAnchor.MiddleLeft);
        wall.runText.Bold = true;
        for (var i = 0; i < MaxRows; i++)
        {
            var row = Ui.Text(card, "classStars_" + i, "", 0, 40 - i * 50, 760, 48, FontSizes.Small, Palette.Text);
            wall.classRows.Add(row);
        }
        wall.closeBtn = Ui.Key(card, "closeBtn", CloseLabel, Palette.Primary, 0, -270, 300);
        dialog.AddComponent<CancelHook>().CancelButton = wall.closeBtn;
        dialog.SetActive(false);
        wall.wall = dialog;
        return wall;
    }
}
