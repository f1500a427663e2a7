using System.Globalization;

namespace Lanqi.App.Reports;

/// <summary>
/// The page bar under the training report's rows: a fixed row of page keys with the first page,
/// the last, a window of pages around the chosen one and "..." for the rest; arrow keys; and a
/// page-number field with a jump key. Every move loads the chosen page into the report.
/// </summary>
public sealed class PageGrid : Component
{
    /// <summary>The tag of the page bar's node, by which it is found on first use.</summary>
    public const string TagName = "pageGrid";

    /// <summary>Text colour of every key but the highlighted one (which is white).</summary>
    public static readonly Color KeyTextColor = new(0, 0.5f, 1, 1);

    public const string Gap = "...";

    private static PageGrid? instance;

    /// <summary>Number of pages, set by the report from its answer's page count.</summary>
    public int maxPageIndex;
    /// <summary>The page keys, left to right.</summary>
    public List<UIPage> uiPageArray = new();
    public InputField? inputFieldFindPage;
    public Button? sureChangePage;
    /// <summary>The arrow keys (previous, next); they cannot be used at the first and the last page.</summary>
    public Button? leftBtn, rightBtn;

    /// <summary>Where a chosen page goes: the record list of the report unless set (tests).</summary>
    internal Action<int>? loadPage;

    private int N => uiPageArray.Count;
    private int M => maxPageIndex;

    /// <summary>The one page bar: the one created last, else the node tagged "pageGrid".</summary>
    public static PageGrid? GetInstance()
    {
        if (instance is { IsDestroyed: false }) return instance;
        var root = Stage.Current?.Root;
        instance = root?.DescendantsAndSelf().FirstOrDefault(n => n.Tag == TagName)?.GetComponent<PageGrid>();
        return instance;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        sureChangePage?.OnClick.AddListener(ChangeSureBtn);
        inputFieldFindPage?.OnEndEdit.AddListener(JumpPageInput);
        leftBtn?.OnClick.AddListener(() => OnBtnRight("-1"));
        rightBtn?.OnClick.AddListener(() => OnBtnRight("1"));
    }

    private void Load(int page)
    {
        if (loadPage != null) loadPage(page);
        else OldReportPanelManager.instance?.InitTextShow(page, false);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>First the pages from 1, then "..." and the last page when they do not all fit.</summary>
    public void UpadateUIPageFromHead()
    {
        foreach (var key in uiPageArray) key.Text = "";
        if (M > N)
        {
            for (var k = 0; k <= N - 3; k++) uiPageArray[k].Text = Num(k + 1);
            uiPageArray[N - 2].Text = Gap;
            uiPageArray[N - 1].Text = Num(M);
        }
        else
        {
            for (var k = 0; k < M; k++) uiPageArray[k].Text = Num(k + 1);
        }
    }

    /// <summary>1, "...", the pages from p - 1 upwards, "...", the last page.</summary>
    public void UpdateUIPageFromMiddle(int number)
    {
        if (N < 5) return;
        uiPageArray[0].Text = "1";
        uiPageArray[1].Text = Gap;
        for (var k = 2; k <= N - 3; k++) uiPageArray[k].Text = Num(number - 1 + (k - 2));
        uiPageArray[N - 2].Text = Gap;
        uiPageArray[N - 1].Text = Num(M);
    }

    /// <summary>"..." and the last pages up to the last one (the first key keeps its "1").</summary>
    public void UpdateUIPageFromEnd()
    {
        if (M >= N)
        {
            uiPageArray[1].Text = Gap;
            for (var k = 2; k <= N - 1; k++) uiPageArray[k].Text = Num(M - N + 1 + k);
        }
        else
        {
            for (var k = 0; k < M; k++) uiPageArray[k].Text = Num(k + 1);
        }
    }

    /// <summary>The layout that shows page <paramref name="page"/>: from the head, around it, or from the end.</summary>
    public void LayOutFor(int page)
    {
        if (page < N - 2) UpadateUIPageFromHead();
        else if (page < M - 3) UpdateUIPageFromMiddle(page);
        else UpdateUIPageFromEnd();
    }

    /// <summary>Highlights the key without loading (the report passes the first key after a reload).</summary>
    public void ActivatUIPageImageToFirstPage(UIPage uiPage) => Highlight(uiPage);

    /// <summary>Highlights the key and loads the page it shows.</summary>
    public void ActivatUIPageImage(UIPage uiPage)
    {
        Highlight(uiPage);
        if (uiPage.Number is { } page) Load(page);
    }

    public UIPage? FindUIPageWithText(string text) => uiPageArray.FirstOrDefault(k => k.Text == text);

    /// <summary>The highlighted key, or null.</summary>
    public UIPage? HighlightedPage => uiPageArray.FirstOrDefault(k => k.IsHighlighted);

    private void Highlight(UIPage uiPage)
    {
        foreach (var key in uiPageArray)
        {
            key.Highlight.Owner.SetActive(false);
            key.TextLabel.Color = KeyTextColor;
        }
        uiPage.Highlight.Owner.SetActive(true);
        uiPage.TextLabel.Color = Color.White;
        var current = uiPage.Number ?? 0;
        if (leftBtn != null) leftBtn.Interactable = current > 1;
        if (rightBtn != null) rightBtn.Interactable = current >= 1 && current < M;
    }

    /// <summary>A touch on a page key: lay out around its page, highlight it and load it.</summary>
    public void TouchPage(UIPage uiPage)
    {
        if (uiPage.Number is not { } page) return;
        LayOutFor(page);
        if (FindUIPageWithText(Num(page)) is { } shown) ActivatUIPageImage(shown);
    }

    /// <summary>End of editing the page-number field: a page from 1 to the last one stays in it.</summary>
    public void JumpPageInput(string str)
    {
        if (inputFieldFindPage == null || string.IsNullOrEmpty(str)) return;
        if (!int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        if (n < 2) inputFieldFindPage.SetTextWithoutNotify("1");
        else if (n >= M) inputFieldFindPage.SetTextWithoutNotify(Num(Math.Max(M, 1)));
    }

    /// <summary>The jump key: moves to the page in the field; a text that is not a number is ignored.</summary>
    public void ChangeSureBtn()
    {
        var text = inputFieldFindPage?.Text ?? "";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return;
        JumpPageInput(text);
        JumpPage(inputFieldFindPage!.Text);
    }

    /// <summary>Moves to the page numbered <paramref name="str"/>, kept within 1 to the last page.</summary>
    public void JumpPage(string str)
    {
        if (M < 1 || !int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var page)) return;
        page = Math.Clamp(page, 1, M);
        LayOutFor(page);
        if (FindUIPageWithText(Num(page)) is { } shown) Highlight(shown);
        Load(page);
    }

    /// <summary>The arrow keys: one page on ("1") or back ("-1"), not past either end.</summary>
    public void OnBtnRight(string selection)
    {
        if (HighlightedPage?.Number is not { } current) return;
        if ((current >= M && selection == "1") || (current <= 1 && selection == "-1")) return;
        if (!int.TryParse(selection, NumberStyles.Integer, CultureInfo.InvariantCulture, out var step)) return;
        JumpPage(Num(current + step));
    }
}
