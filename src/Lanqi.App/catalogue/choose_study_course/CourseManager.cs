using System.Numerics;

namespace Lanqi.App.Catalogue;

/// <summary>
/// One row of the lesson list. The same template serves a chapter heading (its chapter text, no
/// key) and a lesson (its name on a wide key, with the finished mark when the lesson is done).
/// </summary>
public sealed class CourseManager : Component
{
    public const string TemplatePath = "Catalogue/CourseManager";
    public const float HeadingHeight = 76;
    public const float LessonHeight = 118;

    public Label? myCourseNumText;
    public Label? myCourseNameText;
    public Button? myBtn;
    public Image? finishImage;
    /// <summary>The lesson's best stars so far (hidden when none are known) and the next-lesson mark.</summary>
    public StarRow? bestStars;
    public UIObject? nextMark;
    /// <summary>The lesson's courseware id (0 on heading rows).</summary>
    public int courseNum;
    /// <summary>The lesson's entry id in the class (0 on heading rows).</summary>
    public int classCoursewareId;

    public Label? GetMyCourseNumText() => myCourseNumText;
    public Label? GetMyCourseNameText() => myCourseNameText;
    public Button? ReturnMyBtn() => myBtn;
    public Image? GetMyFinishImage() => finishImage;

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = new UIObject("CourseManager");
        root.Size = new Vector2(800, LessonHeight);
        var row = root.AddComponent<CourseManager>();
        root.AddComponent<LayoutElement>();

        row.myCourseNumText = Ui.Text(root, "myCourseNumText", "", FontSizes.Body, Palette.Primary, TextAnchor.MiddleLeft);
        row.myCourseNumText.Owner.Stretch(16, 0, 16, 0);
        row.myCourseNumText.Bold = true;

        var key = Ui.Card(root, "myBtn", 0, 0, 100, 100);
        key.Owner.Stretch(0, 4, 0, 4);
        var button = key.Owner.AddComponent<Button>();
        button.TargetGraphic = key;
        Ui.ApplyKeyLook(button);
        row.myBtn = button;
        Ui.Dot(key.Owner, "lessonDot", Palette.Secondary, 52, 0, 28, 0, 0.5f);
        row.myCourseNameText = Ui.Text(key.Owner, "myCourseNameText", "", FontSizes.Body, Palette.Text, TextAnchor.MiddleLeft);
        row.myCourseNameText.Owner.Stretch(88, 0, 530, 0);
        var go = Ui.Box(key.Owner, "goBadge", Palette.Primary, 26);
        go.Owner.Place(-100, 0, 160, 64, 1, 0.5f);
        go.RaycastTarget = false;
        var goText = Ui.Text(go.Owner, "Text", "开始", FontSizes.Small, Palette.TextOnKey);
        goText.Owner.Stretch();
        goText.Bold = true;

        var done = Ui.Box(key.Owner, "finishImage", Palette.Success, 26);
        done.Owner.Place(-290, 0, 170, 64, 1, 0.5f);
        done.RaycastTarget = false;
        var tick = new UIObject("tick", done.Owner);
        tick.Place(32, 0, 40, 40, 0, 0.5f);
        var tickImage = tick.AddComponent<Image>();
        tickImage.Sprite = StyleArt.Tick(64);
        tickImage.RaycastTarget = false;
        var doneText = Ui.Text(done.Owner, "Text", "已完成", FontSizes.Small, Palette.TextOnKey);
        doneText.Owner.Stretch(52, 0, 8, 0);
        doneText.Bold = true;
        row.finishImage = done;
        done.Owner.SetActive(false);
        LessonMarks.AddTo(row, key.Owner);
        return root;
    }
}
