namespace Lanqi.App.Catalogue;

/// <summary>
/// What the owned-courses and course-shop tabs share: a class-type tab loads its class list into a
/// scrolling column of cards, and a card can open its class's lesson list.
/// </summary>
public abstract class ClassListTab : TogShowPanelManager
{
    public UIObject? contentPos;
    public ScrollRect? scrollView;

    // Only the answer of the latest load may fill the list (a slow answer of an earlier tab must not).
    private int loadNumber;

    /// <summary>The endpoint path listing the classes of a class type.</summary>
    protected abstract string ListPath(int classType);

    /// <summary>The card template (each tab names its own field).</summary>
    protected abstract Template? CardTemplate { get; }

    protected abstract void AddCard(JNode record);

    public override void LoadNewPanelShow(int choiceTypeIndex, bool isLoad)
    {
        if (!isLoad || choiceTypeIndex == choiceIndex) return;
        choiceIndex = choiceTypeIndex;
        ClearAllCourseChild(contentPos);
        scrollView?.SetOffset(System.Numerics.Vector2.Zero);
        var number = ++loadNumber;
        StartTask(HttpReceive.Get(ListPath(choiceTypeIndex), ret =>
        {
            if (number != loadNumber) return;
            var records = ClassLists.Records(ret);
            if (records == null || contentPos == null || CardTemplate == null) return;
            foreach (var record in records) AddCard(record);
        }));
    }

    /// <summary>Hides the study room (then plays <paramref name="sound"/>, if any) and opens the lesson list of the class.</summary>
    protected static void OpenLessonList(int courseId, string getImageUrl, string getClassTextStr, int? sound = null)
    {
        GameRoomPanel.instance?.OnExit();
        var gsm = GameStudentManager._Instance;
        if (sound.HasValue) gsm.PlaySound(sound.Value);
        gsm.choiceClassIndex = courseId;
        gsm.chooseClassImageUrl = getImageUrl;
        gsm.chooseClassTextStr = getClassTextStr;
        gsm.OnPushPanel("chooseStudyCoursePanel");
    }

    /// <summary>Builds a tab's root: class-type tabs in the given colour above the card list.</summary>
    protected static UIObject BuildTab<T>(string name, Color tabColor, out T panel) where T : ClassListTab, new()
    {
        var root = new UIObject(name);
        root.Stretch();
        panel = root.AddComponent<T>();
        CatalogueUi.ClassTypeTabs(root, panel, tabColor);
        panel.contentPos = CatalogueUi.CardList(root, out var scroll);
        panel.scrollView = scroll;
        return root;
    }
}
