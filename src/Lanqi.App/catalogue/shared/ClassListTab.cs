namespace Lanqi.App.Catalogue;

/// <summary>
/// What the owned-courses and course-shop tabs share: a class-type tab loads its class list into a
/// scrolling column of cards, and a card can open its class's lesson list.
/// </summary>
public abstract class ClassListTab : TogShowPanelManager
{
    public UIObject? contentPos;
    public ScrollRect? scrollView;
    /// <summary>Shown instead of an empty list: a friendly line and a key that leads on.</summary>
    public UIObject? emptyTip;
    public Label? emptyTipText;
    public Button? emptyTipBtn;
    /// <summary>Shown while the list is on its way.</summary>
    public LoadingIndicator? listLoading;
    /// <summary>Shown instead of an empty list when the list did not load, with a key that asks again.</summary>
    public LoadFailedTip? listFailedTip;

    public const string FailedLine = "课程没有加载出来，请再试一次。";

    // Only the answer of the latest load may fill the list (a slow answer of an earlier tab must not).
    private int loadNumber;

    /// <summary>The endpoint path listing the classes of a class type.</summary>
    protected abstract string ListPath(int classType);

    /// <summary>The card template (each tab names its own field).</summary>
    protected abstract Template? CardTemplate { get; }

    protected abstract void AddCard(JNode record);

    /// <summary>
    /// Between a class type's list answer and its cards: a tab may first prepare what goes above
    /// the cards (so they do not move under a finger once shown), then calls <paramref name="show"/>.
    /// </summary>
    protected virtual void BeforeCards(int classType, IReadOnlyList<JNode> records, Action show) => show();

    /// <summary>The line shown when the chosen class type has no class here.</summary>
    protected abstract string EmptyTip(int classType);

    /// <summary>The label of the empty state's key for the chosen class type; null shows no key.</summary>
    protected abstract string? EmptyKeyLabel(int classType);

    /// <summary>What the empty state's key does.</summary>
    protected abstract void ClickEmptyTipBtn();

    protected override void Start() => emptyTipBtn?.OnClick.AddListener(ClickEmptyTipBtn);

    public override void LoadNewPanelShow(int choiceTypeIndex, bool isLoad)
    {
        if (!isLoad || choiceTypeIndex == choiceIndex) return;
        choiceIndex = choiceTypeIndex;
        LoadList(choiceTypeIndex);
    }

    /// <summary>Asks for the class list of a class type, with the wait sign while it is on its way.</summary>
    private void LoadList(int choiceTypeIndex)
    {
        ClearAllCourseChild(contentPos);
        emptyTip?.SetActive(false);
        listFailedTip?.Hide();
        scrollView?.SetOffset(System.Numerics.Vector2.Zero);
        listLoading?.Begin();
        var number = ++loadNumber;
        StartTask(HttpReceive.Get(ListPath(choiceTypeIndex), ret =>
        {
            if (number != loadNumber) return;
            var records = ClassLists.Records(ret);
            if (records == null)
            {
                listLoading?.End();
                listFailedTip?.Show(FailedLine, () => { if (choiceIndex == choiceTypeIndex) LoadList(choiceTypeIndex); });
                return;
            }
            if (contentPos == null || CardTemplate == null)
            {
                listLoading?.End();
                return;
            }
            BeforeCards(choiceTypeIndex, records, () =>
            {
                if (number != loadNumber) return;
                listLoading?.End();
                foreach (var record in records) AddCard(record);
                if (records.Count == 0) ShowEmptyTip(choiceTypeIndex);
            });
        }));
    }

    private void ShowEmptyTip(int classType)
    {
        if (emptyTip == null) return;
        if (emptyTipText != null) emptyTipText.Text = EmptyTip(classType);
        var key = EmptyKeyLabel(classType);
        if (emptyTipBtn != null)
        {
            emptyTipBtn.Owner.SetActive(key != null);
            if (emptyTipBtn.Owner.Find("Text")?.GetComponent<Label>() is { } label) label.Text = key ?? "";
        }
        emptyTip.SetActive(true);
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

    /// <summary>Builds a tab's root: class-type tabs above the card list.</summary>
    protected static UIObject BuildTab<T>(string name, out T panel) where T : ClassListTab, new()
    {
        var root = new UIObject(name);
        root.Stretch();
        panel = root.AddComponent<T>();
        CatalogueUi.ClassTypeTabs(root, panel);
        panel.contentPos = CatalogueUi.CardList(root, out var scroll);
        panel.scrollView = scroll;
        panel.emptyTip = CatalogueUi.EmptyTip(root, out panel.emptyTipText, out panel.emptyTipBtn);
        // Both lie where the cards go, below the type tabs.
        panel.listLoading = LoadingIndicator.Build(root, "listLoading", 0, -260, anchorY: 1, fontSize: FontSizes.Heading, size: 72);
        panel.listFailedTip = LoadFailedTip.Build(root, "listFailedTip", 0, -100 - 40 - 160, anchorY: 1);
        return root;
    }
}
