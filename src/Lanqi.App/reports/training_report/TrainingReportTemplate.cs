using System.Numerics;
using Lanqi.App.Catalogue;

namespace Lanqi.App.Reports;

/// <summary>
/// Layout of the study room's report page: the range and class keys across the top, the two
/// tabs (records, progress chart) beneath, then the rows with their page bar or the chart; the
/// class filter dialog and a lesson's details over it all.
/// </summary>
internal static class TrainingReportTemplate
{
    public const string TemplatePath = "GameRoom/TrainingReportPanel";
    /// <summary>
    /// Each label makes one tab, but Build adds the panels by hand in this same order, so a new
    /// label needs its own panel there.
    /// </summary>
    public static readonly string[] TabLabels = ["训练记录", "能力曲线"];

    /// <summary>
    /// Measured down from the top: the bar ends at 84, the tabs run from 96 to 160 and the content
    /// starts at 168.
    /// </summary>
    private const float FilterHeight = 84, TabTop = 96, TabHeight = 64, ContentTop = 168;
    // A row holds two lines: a time wraps at its space, the date above the clock time.
    private const float RowHeight = 80, RowSpacing = 6, HeaderHeight = 36, PageBarHeight = 72;
    /// <summary>
    /// Left and Width are measured from the row's left edge, with 16 between columns: the first
    /// ends at 28 + 200 = 228 and the next starts at 244. BuildRecordList picks columns by index,
    /// so reordering them here also means changing the indexes there.
    /// </summary>
    private static readonly (string Field, string Title, float Left, float Width)[] Columns =
    [
        ("startTimeText", "开始时间", 28, 200), ("overTimeText", "结束时间", 244, 200),
        ("classNameText", "课程", 460, 300), ("courseTypeText", "课节", 776, 340),
    ];
    /// <summary>
    /// The last column ends at 1116 and this key needs 128 at the right with its margin, so a row
    /// narrower than 1244 would make them overlap.
    /// </summary>
    private const float DetailKeyWidth = 112;

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = new UIObject("TrainingReportPanel");
        root.Stretch();
        var tabs = root.AddComponent<ChooseReportShowPanel>();
        var list = new UIObject("oldReportPanel", root);
        list.Stretch();
        var report = list.AddComponent<OldReportPanelManager>();

        BuildFilterBar(list, report);
        BuildTabs(list, tabs);
        BuildUploadNotice(list);
        var records = new UIObject("recordListPanel", list);
        records.Stretch(0, 0, 0, ContentTop);
        BuildRecordList(records, report);
        var chartPanel = new UIObject("progressChartHolder", list);
        chartPanel.Stretch(0, 0, 0, ContentTop);
        report.progressChart = ProgressChartTemplate.Build(chartPanel);
        tabs.togOpenPanelList.Add(records);
        tabs.togOpenPanelList.Add(chartPanel);

        report.reportDetail = BuildDetail(root);
        ReportExportTemplate.Build(list, root, TabTop, TabHeight);
        report.choiceClassTypePanel = ChoiceClassTypeTemplate.Build(root);
        return root;
    }

    private static void BuildFilterBar(UIObject list, OldReportPanelManager report)
    {
        var bar = Ui.Card(list, "filterBar", 0, 0, 100, FilterHeight).Owner;
        bar.TopBand(FilterHeight);
        // Left to right: the title, the two ends of the range (wide enough for a whole date and time
        // on one line), then the class key at the right end.
        Ui.Text(bar, "rangeTitle", "训练时间", 0, 0, 140, 60, FontSizes.Small, Palette.TextMuted).Owner.Place(20 + 70, 0, 140, 60, 0, 0.5f);
        // The keys and the word between them sit edge to edge with gaps of 4: start key 164 to
        // 536, the word 540 to 584, end key 588 to 960.
        report.chooseStartTimeBtn = DateKey(bar, "chooseStartTimeBtn", "startTimeText", 164, out report.startTimeText);
        Ui.Text(bar, "rangeTo", "至", 0, 0, 44, 60, FontSizes.Small, Palette.TextMuted).Owner.Place(164 + DateKeyWidth + 26, 0, 44, 60, 0, 0.5f);
        report.chooseOverTimeBtn = DateKey(bar, "chooseOverTimeBtn", "overTimeText", 164 + DateKeyWidth + 52, out report.overTimeText);
        report.chooseClassBtn = Ui.Key(bar, "chooseClassBtn", OldReportPanelManager.AllClasses, Palette.Primary, -20 - 140, 0, 280, 64, FontSizes.Small, 1, 0.5f);
        // The key's own label is looked up as "Text", so this must come before the rename below.
        var classText = report.chooseClassBtn.Owner.Find("Text")!;
        classText.Name = "chooseClassTypeNameText";
        report.chooseClassTypeNameText = classText.GetComponent<Label>();
        report.chooseClassTypeNameText!.Wrap = false;
    }

    /// <summary>A key that shows one end of the range (its label carries the text field's name).</summary>
    private const float DateKeyWidth = 372;

    /// <summary>
    /// Takes the left edge, while keys are placed by their centre, hence the added half width: left
    /// 164 gives centre 350. The label starts empty and goes back through the out parameter for the
    /// manager to fill.
    /// </summary>
    private static Button DateKey(UIObject bar, string name, string textName, float left, out Label? text)
    {
        var key = Ui.Key(bar, name, "", Palette.Secondary, left + DateKeyWidth / 2, 0, DateKeyWidth, 64, FontSizes.Hint, 0, 0.5f);
        var label = key.Owner.Find("Text")!;
        label.Name = textName;
        text = label.GetComponent<Label>();
        text!.Wrap = false;
        return key;
    }

    private static void BuildTabs(UIObject list, ChooseReportShowPanel tabs)
    {
        var row = new UIObject("reportTogs", list);
        row.TopBand(TabHeight, TabTop);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        var group = row.AddComponent<ToggleGroup>();
        // The tab component and all the toggles share this one group.
        tabs.myTolGroup = group;
        for (var k = 0; k < TabLabels.Length; k++)
            tabs.togList.Add(CatalogueUi.Tab(row, "reportTog" + k, TabLabels[k], group, 220, TabHeight, FontSizes.Small));
    }

    /// <summary>
    /// Lessons finished while the service was away are not in the list yet: a line beside the tabs
    /// says they are safe and will be sent.
    /// </summary>
    private static void BuildUploadNotice(UIObject list)
    {
        const float left = 2 * 220 + 20 + 30, width = 620;
        var notice = OutboxNotice.Build(list, "uploadNotice", left + width / 2, -(TabTop + TabHeight / 2), width, TabHeight, 0, 1);
        notice.noticeText!.Alignment = TextAnchor.MiddleLeft;
        notice.WatchAccount = true;
    }

    private static void BuildRecordList(UIObject records, OldReportPanelManager report)
    {
        var header = new UIObject("recordHeader", records);
        header.TopBand(HeaderHeight);
        foreach (var (field, title, left, width) in Columns)
            LeftText(header, field + "Title", title, left, width, FontSizes.Hint, Palette.TextMuted, HeaderHeight);

        // A fixed set of rows is built once, to be refilled for each page. Tops step by 86 below
        // the header: 36, 122, 208.
        for (var i = 0; i < OldReportPanelManager.Capacity; i++)
        {
            var row = Ui.Card(records, "courseReport_" + i, 0, 0, 100, RowHeight).Owner;
            row.TopBand(RowHeight, HeaderHeight + i * (RowHeight + RowSpacing));
            var r = row.AddComponent<CourseReport>();
            r.startTimeText = LeftText(row, "startTimeText", "", Columns[0].Left, Columns[0].Width, FontSizes.Hint, Palette.Text, RowHeight - 4, wrap: true);
            r.overTimeText = LeftText(row, "overTimeText", "", Columns[1].Left, Columns[1].Width, FontSizes.Hint, Palette.Text, RowHeight - 4, wrap: true);
            r.classNameText = LeftText(row, "classNameText", "", Columns[2].Left, Columns[2].Width, FontSizes.Hint, Palette.Text, RowHeight - 4, wrap: true);
            r.courseTypeText = LeftText(row, "courseTypeText", "", Columns[3].Left, Columns[3].Width, FontSizes.Hint, Palette.Text, RowHeight - 4, wrap: true);
            r.courseTypeText.Bold = true;
            r.xqBtn = Ui.Key(row, "xqBtn", "详情", Palette.Secondary, -16 - DetailKeyWidth / 2, 0, DetailKeyWidth, 56, FontSizes.Hint, 1, 0.5f);
            // Hidden until there is a record to show, so unused rows leave no empty cards.
            row.SetActive(false);
            report.courseReportList.Add(r);
        }
        report.listHintText = Ui.Text(records, "listHintText", "", FontSizes.Body, Palette.TextMuted);
        // The hint takes up the same area as the rows, starting at 116, so it is meant to show in
        // their place.
        report.listHintText.Owner.TopBand(200, HeaderHeight + 80, 40, 40);
        report.listHintText.Owner.SetActive(false);
        report.pageGrid = PageGridTemplate.Build(records, PageBarHeight);
    }

    private static Label LeftText(UIObject parent, string name, string text, float left, float width, int size, Color color,
        float height, bool wrap = false)
    {
        var label = Ui.Text(parent, name, text, size, color, TextAnchor.MiddleLeft);
        label.Owner.Place(left, 0, width, height, 0, 0.5f);
        label.Owner.Pivot = new Vector2(0, 0.5f);
        label.Wrap = wrap;
        // Two lines closer than a paragraph's, so a wrapped time keeps clear of the row's rim at every
        // window size (at 0.9 the date touched the rim in a 1024 x 768 window).
        if (wrap) label.LineSpacing = 0.84f;
        return label;
    }

    private static ReportDetail BuildDetail(UIObject root)
    {
        var node = new UIObject("reportDetail", root);
        node.Stretch();
        Ui.DialogDimmer(node);
        var card = Ui.Card(node, "detailCard", 0, 0, 640, 620).Owner;
        var detail = node.AddComponent<ReportDetail>();
        detail.titleText = Ui.Text(card, "titleText", "", 0, 250, 560, 70, FontSizes.Heading, Palette.Primary);
        detail.titleText.Bold = true;
        detail.answerText = Ui.Text(card, "answerText", "", 0, 170, 560, 56, FontSizes.Small, Palette.Text);
        for (var a = 0; a < Abilities.Count; a++)
        {
            var text = Ui.Text(card, "abilityText_" + a, "", 0, 100 - a * 60, 400, 52, FontSizes.Small, Abilities.Colors[a]);
            text.Bold = true;
            detail.abilityTexts.Add(text);
        }
        detail.closeBtn = Ui.Key(card, "closeBtn", "知道了", Palette.Primary, 0, -250, 260, 84);
        node.SetActive(false);
        return detail;
    }
}
