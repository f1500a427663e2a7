using System.Numerics;

namespace Lanqi.App.Assessment;

/// <summary>
/// Layout of the assessment: a large card over the dimmed study room with the title and the close
/// key across the top, the assistant and its greeting below them, and under those the step area:
/// the question (scrolling when a question is long) with the next and finish keys to its right, or
/// the recommendation text above the cards, three to a row.
/// </summary>
public sealed partial class CourseRecommendationPanel
{
    private const float CardWidth = 1500, CardHeight = 860;
    // The step area: below the greeting, 30 in from the card's sides and 20 up from its foot.
    private const float AreaTop = 245, AreaSide = 30, AreaBottom = 20;
    private const float KeyColumnWidth = 320;

    [TemplateBuilder("UIPanel/CourseRecommendationPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<CourseRecommendationPanel>(UIPanelType.courseRecommendationPanel, out var panel, Color.Clear);
        Ui.DialogDimmer(root);
        var card = Ui.Card(root, "card", 0, 0, CardWidth, CardHeight).Owner;

        panel.popUpText = Ui.Text(card, "popUpText", QuestionTitle, FontSizes.Title, Palette.SkyDeep);
        panel.popUpText.Owner.Place(0, -60, 900, 84, 0.5f, 1);
        panel.popUpText.Bold = true;
        panel.closeBtn = Ui.Key(card, "closeBtn", "关闭", Palette.Neutral, -120, -60, 190, 80, FontSizes.Key, 1, 1);

        BuildGreeting(card, panel);
        BuildQuestionArea(card, panel);
        BuildRecommendationArea(card, panel);

        panel.waitText = Ui.Text(card, "waitText", "", FontSizes.Body, Palette.TextMuted);
        panel.waitText.Owner.Place(0, -(AreaTop + 180), 1000, 80, 0.5f, 1);
        panel.waitText.Owner.SetActive(false);

        panel.newCrpQuestion = Templates.Get(Question_CRP.TemplatePath);
        panel.choiceTog = Templates.Get(Catalogue.ChoiceToggle.TemplatePath);
        panel.tuiJianCourse = Templates.Get(TuiJianCourse.TemplatePath);
        return root;
    }

    /// <summary>The assistant's face and a speech bubble holding the greeting.</summary>
    private static void BuildGreeting(UIObject card, CourseRecommendationPanel panel)
    {
        var row = Ui.Node(card, "greeting", 0, -175, CardWidth - 2 * AreaSide, 130, 0.5f, 1);
        AssistantFace(row);
        var bubble = Ui.Box(row, "bubble", Palette.BackgroundDeep, Metrics.InputRadius);
        bubble.Owner.Stretch(160, 0, 0, 0);
        bubble.RaycastTarget = false;
        panel.iconText = Ui.Text(bubble.Owner, "iconText", "", FontSizes.Body, Palette.Text, TextAnchor.MiddleLeft);
        panel.iconText.Owner.Stretch(30, 10, 30, 10);
    }

    /// <summary>A friendly square face, the assistant that speaks the greeting.</summary>
    private static void AssistantFace(UIObject row)
    {
        var face = Ui.Box(row, "assistant", Palette.Sky, 30);
        face.Owner.Place(65, 0, 130, 130, 0, 0.5f);
        face.RaycastTarget = false;
        foreach (var x in new[] { -28f, 28f })
        {
            Ui.Dot(face.Owner, x < 0 ? "eyeL" : "eyeR", Palette.Card, x, 16, 38);
            Ui.Dot(face.Owner, x < 0 ? "pupilL" : "pupilR", Palette.Text, x + 2, 14, 18);
        }
        // A smile: the lower half of a dark disc, its upper half covered in the face's colour.
        Ui.Dot(face.Owner, "mouth", Palette.Text, 0, -22, 56);
        var lid = Ui.Box(face.Owner, "mouthTop", Palette.Sky, 0);
        lid.Owner.Place(0, -8, 64, 28);
        lid.RaycastTarget = false;
    }

    /// <summary>The question items in a scrolling column, with the next and finish keys on its right.</summary>
    private static void BuildQuestionArea(UIObject card, CourseRecommendationPanel panel)
    {
        var width = CardWidth - 2 * AreaSide - KeyColumnWidth;
        var height = CardHeight - AreaTop - AreaBottom;
        panel.questionScroll = Ui.ScrollList(card, "questionScroll", AreaSide + width / 2, -(AreaTop + height / 2), width, height,
            out var content, spacing: 0);
        panel.questionScroll.Owner.AnchorMin = panel.questionScroll.Owner.AnchorMax = new Vector2(0, 1);
        content.Name = "questionBox";
        panel.questionBox = content;

        panel.nextQuestionBtn = Ui.Key(card, "nextQuestionBtn", "下一题", Palette.Primary, -(AreaSide + 140), 90, 260, 100, FontSizes.Heading, 1, 0);
        panel.finishBtn = Ui.Key(card, "finishBtn", "完成测评", Palette.Secondary, -(AreaSide + 140), 90, 260, 100, FontSizes.Key, 1, 0);
        panel.nextQuestionBtn.Owner.SetActive(false);
        panel.finishBtn.Owner.SetActive(false);
    }

    /// <summary>The words above the cards, the cards three to a row (scrolling when there are many), and the empty note.</summary>
    private static void BuildRecommendationArea(UIObject card, CourseRecommendationPanel panel)
    {
        var width = CardWidth - 2 * AreaSide;
        var height = CardHeight - AreaTop - AreaBottom;
        var area = Ui.Node(card, "tuijianPanel", 0, -(AreaTop + height / 2), width, height, 0.5f, 1);
        panel.tuijianPanel = area;

        panel.secondText = Ui.Text(area, "secondText", "根据测评结果，小助手为您推荐了下面的课程。点“领取”，课程就会出现在“我的课程”里。",
            FontSizes.Body, Palette.Text, TextAnchor.MiddleLeft);
        panel.secondText.Owner.Place(0, -40, width - 20, 80, 0.5f, 1);

        const float textHeight = 90;
        var view = new UIObject("tuiJianScroll", area);
        view.Place(0, -(textHeight + (height - textHeight) / 2), width, height - textHeight, 0.5f, 1);
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        var box = new UIObject("tuiJianCourseBox", view);
        box.TopBand(0);
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = TuiJianCourse.CardSize;
        grid.Spacing = TuiJianCourse.CardSpacing;
        grid.ColumnCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        panel.tuiJianCourseBox = box;
        panel.tuiJianScroll = view.AddComponent<ScrollRect>();
        panel.tuiJianScroll.Content = box;
        panel.tuiJianScroll.Viewport = view;
        panel.tuiJianScroll.Vertical = true;

        panel.emptyText = Ui.Text(area, "emptyText", NoClassesText, FontSizes.Body, Palette.TextMuted);
        panel.emptyText.Owner.Place(0, -(textHeight + 120), width - 40, 120, 0.5f, 1);
        panel.emptyText.Owner.SetActive(false);
        area.SetActive(false);
    }
}
