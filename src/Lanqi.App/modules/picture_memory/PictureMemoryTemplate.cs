using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.PictureMemory;

/// <summary>
/// Layout of the picture-memory module. Picture panel: the picture on a white card on the left, the
/// seconds left in a round badge and the "记好了" key on the right. Question panel: the stem at the
/// top, the choices stacked on the left, the see-again key (its counter badge on its corner) and
/// submit on the right.
/// </summary>
internal static class PictureMemoryTemplate
{
    // The board's column on the left and the keys' column on the right.
    private const float BoardX = -170, BoardY = -45, KeysX = 560;
    private const float PictureWidth = 900, PictureHeight = 600;
    private const float ChoicesWidth = 1000, ChoicesHeight = 660, ChoiceHeight = 110, ChoiceGap = 20;
    private const float ListPadding = 8;

    public static UIObject Build()
    {
        var parts = QuestionModuleTemplate.Build<PictureMemoryManager1601, PictureMemoryStartPanel1601,
            PictureMemoryQuestionPanel1601, PictureMemoryAnswerPanel1601>(
            "question1601", "pictureMemoryStartPanel1601", "pictureMemoryQuestionPanel1601", "answerPanel1601");
        BuildQuestion(parts.QuestionPanel, parts.QuestionNode);
        var picture = QuestionModuleTemplate.AddMemorisePanel<PictureMemoryManager1601, PictureMemoryQuestionPanel1601,
            PictureMemoryImagePanel1601>(parts, "pictureMemoryImagePanel1601");
        BuildPicture(picture);
        return parts.Root;
    }

    private static void BuildPicture(PictureMemoryImagePanel1601 panel)
    {
        var node = panel.Owner;
        // The question stays unseen while the picture is learnt: it shows with the choices.
        panel.stemText?.Owner.SetActive(false);

        // The card stays when the picture cannot be loaded: a quiet, empty picture area.
        var card = Ui.Card(node, "showImageBG", BoardX, BoardY, PictureWidth, PictureHeight);
        card.RaycastTarget = false;
        var picture = new UIObject("showImage", card.Owner);
        picture.Stretch(20, 20, 20, 20);
        var image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Enabled = false;
        panel.showImage = image;

        // The seconds and their unit come up with the countdown (the start key), not before.
        var clock = Ui.Dot(node, "timeTextBG", Palette.SkyDeep, KeysX, 110, 230);
        panel.timeText = Ui.Text(clock.Owner, "timeText", "", 0, 14, 200, 110, 84, Palette.TextOnKey);
        panel.timeText.Bold = true;
        Ui.Text(panel.timeText.Owner, "secondsText", "秒", 0, -74, 120, 50, FontSizes.Small, Palette.TextOnKey);
        panel.timeText.Owner.SetActive(false);
        panel.nextPanelBtn = Ui.Key(node, "nextPanelBtn", "记好了", Palette.Primary, KeysX, -170, 320);
    }

    private static void BuildQuestion(PictureMemoryQuestionPanel1601 panel, UIObject node)
    {
        Ui.ScrollList(node, "choiceBoxView", BoardX, BoardY, ChoicesWidth, ChoicesHeight, out var list, ChoiceGap);
        list.Name = "choiceBox1302Trans";
        list.GetComponent<VerticalLayoutGroup>()!.Padding = Padding.All(ListPadding);
        panel.choiceBox1302Trans = list;
        panel.choiceBox1302 = ChoiceArt.ChoiceBox<Choice1302>("choiceBox1302", ChoicesWidth - 2 * ListPadding, ChoiceHeight);

        var again = Ui.Key(node, "resetPlayBtn", "再看一次", Palette.Secondary, KeysX, 60, 320);
        panel.resetPlayBtn = again;
        var badge = Ui.Dot(again.Owner, "showImageTextBG", Palette.Danger, 150, 40, 64);
        panel.showImageTextBG = badge;
        panel.showImageText = Ui.Text(badge.Owner, "showImageText", "", FontSizes.Small, Palette.TextOnKey);
        panel.showImageText.Owner.Stretch();
        panel.showImageText.Bold = true;
        var counter = node.AddComponent<ReplayCounter>();
        counter.key = again;
        counter.badge = badge;
        counter.badgeText = panel.showImageText;
        panel.showImageCounter = counter;

        panel.finishBtn = Ui.Key(node, "finishBtn", "提交", Palette.Primary, KeysX, -120, 320);
    }
}
