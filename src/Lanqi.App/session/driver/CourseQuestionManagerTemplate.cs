using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>Layout of the exercise panel: title band with the return key, progress, time, question box.</summary>
public sealed partial class CourseQuestionManager
{
    [TemplateBuilder("UIPanel/CourseQuestionManagerPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel, out var panel);
        // The window clears to the page colour: a full-screen background of the same colour would
        // only paint every pixel twice. The panels under this one are hidden while it is up.
        root.GetComponent<Image>()!.Enabled = false;
        Ui.TitleBar(root, "titleBar", "", LessonReturnKey.BandHeight);
        var bar = root.Find("titleBar")!;
        panel.returnBtn = LessonReturnKey.Build(bar);

        // Progress: a rounded track with a filled bar and "n/total" beside it.
        var track = Ui.Box(bar, "sliderBack", Palette.SkyDeep, 18);
        track.Owner.Place(-60, -60, 560, 36, 0.5f, 1);
        track.RaycastTarget = false;
        // A plain bar: a filled picture would stretch the rounded ends along with the fill.
        var fill = Ui.Box(track.Owner, "sliderImage", Palette.Accent, 0);
        fill.Owner.Stretch(14, 8, 14, 8);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        panel.sliderImage = fill;
        panel.sliderText = Ui.Text(bar, "sliderText", "", 290, -60, 160, 70, FontSizes.Key, Palette.TextOnKey);
        panel.sliderText.Owner.AnchorMin = panel.sliderText.Owner.AnchorMax = new Vector2(0.5f, 1);

        // Answer time of the question on screen.
        var clock = Ui.Box(bar, "timeBack", Palette.Card, 24);
        clock.Owner.Place(-150, -60, 230, 76, 1, 1);
        clock.RaycastTarget = false;
        panel.timeShowText = Ui.Text(clock.Owner, "timeShowText", "00:00:00", FontSizes.Key, Palette.Text);
        panel.timeShowText.Owner.Stretch();

        // The modules are created here, under the band.
        var box = new UIObject("questionBoxTrans", root);
        box.Stretch(0, 0, 0, LessonReturnKey.BandHeight);
        panel.questionBoxTrans = box;

        // The wait and the no-question message lie where the modules would, beside (not among) them.
        panel.questionLoading = LoadingIndicator.Build(root, "questionLoading", 0, -60, text: LoadingTip, fontSize: FontSizes.Heading, size: 72);
        var empty = new UIObject("noQuestionPanel", root);
        empty.Stretch(0, 0, 0, LessonReturnKey.BandHeight);
        var card = Ui.Card(empty, "card", 0, 20, 1000, 420);
        panel.noQuestionText = Ui.Text(card.Owner, "noQuestionText", "", 0, 60, 880, 180, FontSizes.Heading);
        panel.noQuestionText.Wrap = true;
        panel.noQuestionReturnBtn = Ui.Key(card.Owner, "noQuestionReturnBtn", "返回课程", Palette.Primary, 0, -120, 360);
        // Beside the way back when the courseware did not load (the return key moves aside for it).
        panel.noQuestionRetryBtn = Ui.Key(card.Owner, "noQuestionRetryBtn", Lanqi.App.Shell.LoadFailedTip.RetryLabel, Palette.Secondary, 200, -120, 360);
        panel.noQuestionRetryBtn.Owner.SetActive(false);
        empty.SetActive(false);
        panel.noQuestionPanel = empty;

        panel.leaveDialog = LeaveLessonDialog.Build(root, panel);
        panel.succeseSprite = SessionArt.Figure(happy: true);
        panel.failSprite = SessionArt.Figure(happy: false);
        panel.breakCard = BreakCard.Build(root);
        return root;
    }
}
