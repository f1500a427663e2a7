namespace Lanqi.App.Catalogue;

/// <summary>
/// The owned-courses tab of the study room: the child's classes of the chosen class type as cards;
/// a card's key opens the class's lesson list.
/// </summary>
public sealed class MyCoursePanel : TogShowPanelManager
{
    public const string TemplatePath = "GameRoom/MyCoursePanel";

    public UIObject? contentPos;
    /// <summary>The card template.</summary>
    public Template? myCourse;
    public ScrollRect? scrollView;

    // Only the answer of the latest load may fill the list (a slow answer of an earlier tab must not).
    private int loadNumber;

    public override void LoadNewPanelShow(int choiceTypeIndex, bool isLoad)
    {
        if (!isLoad || choiceTypeIndex == choiceIndex) return;
        choiceIndex = choiceTypeIndex;
        ClearAllCourseChild(contentPos);
        scrollView?.SetOffset(System.Numerics.Vector2.Zero);
        var number = ++loadNumber;
        StartTask(HttpReceive.Get(ClassLists.OwnedPath(choiceTypeIndex), ret =>
        {
            if (number != loadNumber) return;
            var records = ClassLists.Records(ret);
            if (records == null || contentPos == null || myCourse == null) return;
            foreach (var record in records) AddCard(record);
        }));
    }

    private void AddCard(JNode record)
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

    /// <summary>Hides the study room and opens the lesson list of the class.</summary>
    public void ClickIntoCourseBtn(int courseId, string getImageUrl, string getClassTextStr)
    {
        GameRoomPanel.instance?.OnExit();
        var gsm = GameStudentManager._Instance;
        gsm.PlaySound(6);
        gsm.choiceClassIndex = courseId;
        gsm.chooseClassImageUrl = getImageUrl;
        gsm.chooseClassTextStr = getClassTextStr;
        gsm.OnPushPanel("chooseStudyCoursePanel");
    }

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = new UIObject("MyCoursePanel");
        root.Stretch();
        var panel = root.AddComponent<MyCoursePanel>();
        CatalogueUi.ClassTypeTabs(root, panel, Palette.Secondary);
        panel.contentPos = CatalogueUi.CardList(root, out var scroll);
        panel.scrollView = scroll;
        panel.myCourse = Templates.Get(MyCourse.TemplatePath);
        return root;
    }
}
