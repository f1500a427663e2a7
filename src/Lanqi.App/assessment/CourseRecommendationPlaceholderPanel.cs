using Lanqi.App.Catalogue;

namespace Lanqi.App.Assessment;

/// <summary>
/// A stand-in for the attention assessment until its own panel registers the template: it tells the
/// child that the questionnaire comes soon, and its close key brings back the study room's content.
/// </summary>
public sealed class CourseRecommendationPlaceholderPanel : BasePanel
{
    public Button? closeBtn;

    protected override void Start() => closeBtn?.OnClick.AddListener(ClickCloseBtn);

    public override void OnEnter()
    {
        base.OnEnter();
        Owner.SetAsLastSibling();
    }

    public void ClickCloseBtn()
    {
        GameStudentManager._Instance.PlaySound(1);
        OnExit();
        GameRoomPanel.instance?.InitChangePanel();
    }

    [TemplateBuilder("UIPanel/CourseRecommendationPanel", IsPlaceholder = true)]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<CourseRecommendationPlaceholderPanel>(UIPanelType.courseRecommendationPanel, out var panel, Color.Clear);
        Ui.Dimmer(root);
        var card = Ui.Card(root, "card", 0, 0, 960, 520);
        Ui.Text(card.Owner, "popUpText", "注意力测评", 0, 170, 800, 80, FontSizes.Title, Palette.Primary).Bold = true;
        Ui.Text(card.Owner, "iconText", "小朋友你好！注意力小测评马上就来，先去看看你的课程吧。", 0, 20, 820, 160, FontSizes.Body);
        panel.closeBtn = Ui.Key(card.Owner, "closeBtn", "知道了", Palette.Primary, 0, -170, 320);
        return root;
    }
}
