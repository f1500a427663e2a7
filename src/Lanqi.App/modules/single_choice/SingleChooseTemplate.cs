using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.SingleChoice;

/// <summary>
/// Layout of the single-choice module: the picture in a frame on the left with its enlarge key,
/// the choices on the right with clear and submit below them, and the enlarged picture on a
/// dimmed overlay above the board (under the answer panel, which comes later among the panels).
/// </summary>
internal static class SingleChooseTemplate
{
    // The board's picture: the tag fits it into 720 x 640; the scale brings that box into the frame.
    private const float PictureScale = 0.85f;
    // The enlarged picture: the tag makes it 900 high; the scale brings that into its panel.
    private const float BigPictureScale = 0.72f;

    public static UIObject Build()
    {
        var parts = QuestionModuleTemplate.Build<SingleChooseManager9802, SingleChooseStartPanel9802, SingleChooseQuestionPanel9802, SingleChooseAnswerPanel9802>(
            "question9802", "singleChooseStartPanel9802", "singleChooseQuestionPanel9802", "answerPanel");
        var panel = parts.QuestionPanel;
        var node = parts.QuestionNode;

        // The picture and its enlarge key.
        var frame = Ui.Card(node, "questionImageFrame", -390, -30, 700, 660).Owner;
        var well = Ui.Box(frame, "questionImageWell", CellArt.GivenCell, 24);
        well.Owner.Place(0, 44, 640, 532);
        well.RaycastTarget = false;
        panel.questionImage = Picture(well.Owner, "questionImage", "NeedChangeImage", PictureScale);
        var placeholder = Ui.Text(well.Owner, "questionImagePlaceholder", "图片暂时看不到", FontSizes.Small, Palette.TextMuted);
        placeholder.Owner.Stretch();
        placeholder.Owner.SetActive(false);
        panel.questionImagePlaceholder = placeholder.Owner;
        panel.imageBigBtn = Ui.Key(frame, "imageBigBtn", "放大看看", Palette.Secondary, 0, -278, 260, 72, FontSizes.Small);

        // The choices: a list that scrolls only when there are more than fit.
        Ui.ScrollList(node, "choiceScroll", 380, 30, 720, 520, out var choices);
        choices.Name = "choiceBox9802Trans";
        panel.choiceBox9802Trans = choices;
        panel.singleChooseChoice9802 = ChoiceArt.ChoiceBox<SingleChooseChoice9802>("singleChooseChoice9802", 704, 104);
        panel.allClearBtn = Ui.Key(node, "allClearBtn", "清空", Palette.Neutral, 205, -305, 290);
        panel.finishBtn = Ui.Key(node, "finishBtn", "提交", Palette.Primary, 555, -305, 330);

        // The enlarged picture, hidden until the enlarge key opens it.
        var big = new UIObject("bigImagePanel", node);
        big.Stretch();
        Ui.DialogDimmer(big);
        var bigFrame = Ui.Card(big, "bigImageFrame", 0, 0, 1240, 790).Owner;
        panel.bigImage = Picture(bigFrame, "bigImage", "BigImage", BigPictureScale);
        panel.bigImage.Owner.AnchoredPosition = new(0, 52);
        panel.bigImageMaxWidth = 1180;
        panel.closeBigImagePanelBtn = Ui.Key(bigFrame, "closeBigImagePanelBtn", "关闭", Palette.Primary, 0, -340, 280, 72, FontSizes.Small);
        big.AddComponent<CancelHook>().CancelButton = panel.closeBigImagePanelBtn;
        big.SetActive(false);
        panel.bigImagePanel = big;
        return parts.Root;
    }

    /// <summary>A picture element, hidden until its download shows it; the tag picks its size rule.</summary>
    private static Image Picture(UIObject parent, string name, string tag, float scale)
    {
        var n = new UIObject(name, parent) { Tag = tag };
        n.Place(0, 0, 720, 640);
        n.LocalScale = new(scale, scale);
        var image = n.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }
}
