using System.Numerics;

namespace Lanqi.App.Catalogue;

/// <summary>
/// Layout of the study room: a sky band with the head picture and nickname, a column of four big
/// tabs on the left, and the content area on the right. The tab content panels and the date chooser
/// overlay come from their own templates, so their screens can be built in their own folders.
/// </summary>
public sealed partial class GameRoomPanel
{
    /// <summary>Template paths of the tab content panels, in tab order.</summary>
    public static readonly string[] TabContentPaths =
    [
        MyCoursePanel.TemplatePath,
        BuyCoursePanel.TemplatePath,
        "GameRoom/TrainingReportPanel",
        "GameRoom/PersonalCenterPanel",
    ];

    public static readonly string[] TabLabels = ["我的课程", "课程商城", "训练报告", "个人中心"];

    public const string SetTimePanelPath = "GameRoom/SetTimePanel";

    [TemplateBuilder("UIPanel/GameRoomPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<GameRoomPanel>(UIPanelType.gameRoomPanel, out var panel);
        Ui.Dot(root, "dotA", Palette.BackgroundDeep, 120, 120, 260, 0, 0);
        Ui.Dot(root, "dotB", Palette.BackgroundDeep, -90, 200, 200, 1, 0);

        var title = Ui.TitleBar(root, "titleBar", "学习室", 150);
        var band = title.Owner.Parent!;
        var headFrame = Ui.Dot(band, "headFrame", Palette.Card, 100, 0, HeadSize + 16, 0, 0.5f);
        var headNode = new UIObject("headImage", headFrame.Owner);
        headNode.Place(0, 0, HeadSize, HeadSize);
        panel.headImage = headNode.AddComponent<Image>();
        panel.headImage.RaycastTarget = false;
        panel.headImage.Enabled = false;
        // The picture shows as a disc inside its round frame, whatever its shape.
        panel.headImage.CircleMask = true;
        panel.stundentNameText = Ui.Text(band, "stundentNameText", "", FontSizes.Heading, Palette.TextOnKey, TextAnchor.MiddleLeft);
        panel.stundentNameText.Owner.Place(190, 0, 520, 80, 0, 0.5f);
        panel.stundentNameText.Owner.Pivot = new Vector2(0, 0.5f);
        panel.stundentNameText.Bold = true;
        panel.stundentNameText.Wrap = false;

        // The nickname's place waits with the sign while the user record is on its way.
        panel.nameLoading = LoadingIndicator.Build(band, "nameLoading", 190 + 140, 0, Palette.TextOnKey, fontSize: FontSizes.Heading,
            anchorX: 0, wheelColor: Palette.Card);

        panel.mainChoosePanel = BuildTabBar(root);
        panel.panelBox = new UIObject("panelBox", root);
        panel.panelBox.Stretch(300, 20, 24, 170);
        foreach (var path in TabContentPaths)
        {
            var content = Templates.Get(path)?.Instantiate(panel.panelBox) ?? new UIObject(path, panel.panelBox);
            panel.mainChoosePanel.togOpenPanelList.Add(content);
            content.SetActive(false);
        }
        // Shown only when the entry checks allow it; its content loads when it first shows.
        panel.panelBox.SetActive(false);
        // In the middle of the content area, while the entry checks keep it hidden.
        panel.contentLoading = LoadingIndicator.Build(root, "contentLoading", 138, -75, fontSize: FontSizes.Heading, size: 72);
        panel.contentFailedTip = LoadFailedTip.Build(root, "contentFailedTip", 138, -75);

        panel.setTimePanel = Templates.Get(SetTimePanelPath)?.Instantiate(root) ?? new UIObject("setTimePanel", root);
        panel.setTimePanel.SetActive(false);
        return root;
    }

    private static ChooseMainPanelManager BuildTabBar(UIObject root)
    {
        var bar = new UIObject("mainChoosePanel", root);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(0, 1);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(256, -190);
        bar.AnchoredPosition = new Vector2(24, -75);
        var layout = bar.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 28;
        layout.ControlChildCrossSize = true;
        layout.Padding = new Padding(0, 0, 10, 0);
        var group = bar.AddComponent<ToggleGroup>();
        var manager = bar.AddComponent<ChooseMainPanelManager>();
        manager.myTolGroup = group;
        for (var k = 0; k < TabLabels.Length; k++)
        {
            var tab = CatalogueUi.Tab(bar, "mainTog" + k, TabLabels[k], group, 256, 136, FontSizes.Key);
            manager.togList.Add(tab);
        }
        return manager;
    }
}
