namespace Lanqi.App.Catalogue;

/// <summary>
/// The owned-courses tab of the study room: the child's classes of the chosen class type as cards;
/// a card's key opens the class's lesson list.
/// </summary>
public sealed class MyCoursePanel : ClassListTab
{
    public const string TemplatePath = "GameRoom/MyCoursePanel";

    /// <summary>The card template.</summary>
    public Template? myCourse;

    protected override Template? CardTemplate => myCourse;

    /// <summary>Today's suggested lesson, above the cards; it reads the owned classes of 全部课程.</summary>
    public TodaySuggestionCard? todaySuggestion;

    /// <summary>On 全部课程 the cards wait for today's suggestion (briefly), so they never move down under a finger.</summary>
    protected override void BeforeCards(int classType, IReadOnlyList<JNode> records, Action show)
    {
        if (classType != 0 || todaySuggestion == null) show();
        else todaySuggestion.Load(records, show);
    }

    protected override string ListPath(int classType) => ClassLists.OwnedPath(classType);

    protected override void AddCard(JNode record)
    {
        var data = record.To<ClassTypeData>()!;
        var card = myCourse!.Instantiate<MyCourse>(contentPos!);
        card.StartTask(GameStudentManager._Instance.DownloadImage(data.coverUrl ?? "", card.myImage!, false));
        card.myCourseNameLevelText!.Text = data.name ?? "";
        card.courseTimeShowText!.Text = MyCourse.DateLine(record["startTime"].AsString, record["endTime"].AsString);
        card.myCoursePrograssText!.Text = "";
        var id = data.id;
        var cover = data.coverUrl ?? "";
        var synopsis = data.synopsis ?? "";
        card.intoCourseBtn!.OnClick.AddListener(() => ClickIntoCourseBtn(id, cover, synopsis));
    }

    public const string EmptyLine = "这里还没有课程哦，去课程商城领一门免费课程吧！";
    public const string EmptyKey = "去课程商城";

    protected override string EmptyTip(int classType) => EmptyLine;

    protected override string? EmptyKeyLabel(int classType) => EmptyKey;

    /// <summary>The empty state's key: the study room's shop tab.</summary>
    protected override void ClickEmptyTipBtn()
    {
        GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
        if (GameRoomPanel.instance?.mainChoosePanel is { togList.Count: > 1 } bar) bar.togList[1].IsOn = true;
    }

    /// <summary>Hides the study room and opens the lesson list of the class.</summary>
    public void ClickIntoCourseBtn(int courseId, string getImageUrl, string getClassTextStr) =>
        OpenLessonList(courseId, getImageUrl, getClassTextStr, sound: 6);

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = BuildTab<MyCoursePanel>("MyCoursePanel", out var panel);
        panel.myCourse = Templates.Get(MyCourse.TemplatePath);
        panel.todaySuggestion = TodaySuggestionCard.Build(root, 100, panel.scrollView!, 100);
        return root;
    }
}
