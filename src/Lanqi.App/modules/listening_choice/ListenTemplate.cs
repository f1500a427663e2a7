using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;
using Lanqi.Engine.Media;

namespace Lanqi.App.Modules.ListeningChoice;

/// <summary>
/// Layout of the listening question: under the stem a card with the recording's controls (the
/// play control with its play counter badge, the position bar, the length), below it the choices
/// in one column (two when there are more than four), clear and submit at the foot.
/// </summary>
internal static class ListenTemplate
{
    private const float Width = 1240;
    private const float ChoicesTop = 160, ChoicesHeight = 420, ChoiceGap = 12, ChoiceHeight = 96;
    private const float PlaySize = 96;

    public static UIObject Build()
    {
        var parts = QuestionModuleTemplate.Build<ListenManager1302, ListenStartPanel1302, ListenQuestionPanel1302, ListenAnswerPanel1302>(
            "question1301", "listenStartPanel1302", "listenQuestionPanel1302", "answerPanel1302");
        var panel = parts.QuestionPanel;
        var node = parts.QuestionNode;
        panel.audioSource = node.AddComponent<AudioPlayer>();
        BuildRecordingBar(node, panel, parts.Manager);

        var choices = Ui.Node(node, "choiceBox1302Trans", 0, ChoicesTop - ChoicesHeight / 2, Width, ChoicesHeight);
        var grid = choices.AddComponent<GridLayoutGroup>();
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Spacing = new Vector2(24, ChoiceGap);
        FitChoices(choices, 4);
        panel.choiceBox1302Trans = choices;
        panel.choiceBox1302 = ChoiceArt.ChoiceBox<Choice1302>("choiceBox1302", Width, ChoiceHeight);

        panel.clearBtn = Ui.Key(node, "clearBtn", "清空", Palette.Neutral, -200, -320, 300);
        panel.finishBtn = Ui.Key(node, "finishBtn", "提交", Palette.Primary, 200, -320, 300);
        return parts.Root;
    }

    /// <summary>
    /// One column of full-width boxes for up to four choices, two columns beyond; the rows share the
    /// height of the choice area. One column is never taller than a box is drawn for; two columns
    /// take their whole share, as their narrower boxes wrap long texts onto more lines.
    /// </summary>
    public static void FitChoices(UIObject container, int count)
    {
        var grid = container.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        var columns = count > 4 ? 2 : 1;
        var rows = Math.Max(1, (count + columns - 1) / columns);
        var share = (ChoicesHeight - (rows - 1) * ChoiceGap) / rows;
        var height = columns > 1 ? share : MathF.Min(ChoiceHeight, share);
        grid.ColumnCount = columns;
        grid.CellSize = new Vector2((Width - (columns - 1) * grid.Spacing.X) / columns, height);
    }

    /// <summary>
    /// Once the boxes exist: one column whose texts need more than a box's height takes more of the
    /// choice area (up to each row's share), so a long text keeps its size where the area has room
    /// and is set smaller only beyond that.
    /// </summary>
    public static void GiveRoomToLongTexts(UIObject container, IReadOnlyList<Choice1302> boxes)
    {
        var grid = container.GetComponent<GridLayoutGroup>();
        if (grid == null || grid.ColumnCount != 1 || boxes.Count == 0) return;
        container.Stage?.EnsureLayout();
        var share = (ChoicesHeight - (boxes.Count - 1) * ChoiceGap) / boxes.Count;
        var needed = grid.CellSize.Y;
        foreach (var box in boxes)
        {
            if (box.myTogText is not { } text) continue;
            var margins = box.Owner.Rect.Height - text.Owner.Rect.Height;
            needed = MathF.Max(needed, text.PreferredHeight + margins + 8);
        }
        grid.CellSize = new Vector2(grid.CellSize.X, MathF.Min(share, needed));
    }

    private static void BuildRecordingBar(UIObject node, ListenQuestionPanel1302 panel, ListenManager1302 manager)
    {
        var bar = Ui.Card(node, "audioBar", 0, 235, Width, 110).Owner;
        var left = -Width / 2 + 24 + PlaySize / 2;

        // The play control: the pause face lies over the play face while the recording plays.
        var face = Ui.Node(bar, "audioToggle", left, 0, PlaySize, PlaySize);
        var play = face.AddComponent<Image>();
        play.Sprite = ListenArt.PlayFace;
        var pauseNode = new UIObject("pauseFace", face).Stretch();
        var pause = pauseNode.AddComponent<Image>();
        pause.Sprite = ListenArt.PauseFace;
        pause.RaycastTarget = false;
        var toggle = face.AddComponent<Toggle>();
        toggle.TargetGraphic = play;
        toggle.Checkmark = pause;
        Ui.ApplyKeyLook(toggle);
        panel.audioToggle = toggle;

        // The play counter on the control's upper right corner.
        var badge = Ui.Dot(bar, "playSoundNumBg", Palette.Accent, left + 40, 38, 46);
        panel.playSoundNumBg = badge;
        panel.playSoundNumText = Ui.Text(badge.Owner, "playSoundNumText", "", FontSizes.Hint, Palette.Text);
        panel.playSoundNumText.Owner.Stretch();
        panel.playSoundNumText.Bold = true;
        var counter = bar.AddComponent<ReplayCounter>();
        counter.badge = badge;
        counter.badgeText = panel.playSoundNumText;
        counter.Count = () => manager.playSoundNum;

        // The position bar: a wide touch area around a thin track, filled up to the position.
        const float lengthWidth = 150;
        var sliderLeft = left + PlaySize / 2 + 48;
        var sliderRight = Width / 2 - 24 - lengthWidth - 32;
        var sliderNode = Ui.Node(bar, "musicSlider", (sliderLeft + sliderRight) / 2, 0, sliderRight - sliderLeft, 72);
        sliderNode.AddComponent<Image>().Color = Color.Clear;
        var track = Ui.Box(sliderNode, "track", Palette.BackgroundDeep, 8);
        track.Owner.Place(0, 0, 0, 16);
        track.Owner.AnchorMin = new Vector2(0, 0.5f);
        track.Owner.AnchorMax = new Vector2(1, 0.5f);
        track.RaycastTarget = false;
        var fill = Ui.Box(sliderNode, "fill", Palette.Primary, 8);
        fill.Owner.Place(0, 0, 0, 16);
        fill.RaycastTarget = false;
        var handle = Ui.Dot(sliderNode, "handle", Palette.Primary, 0, 0, 40);
        var slider = sliderNode.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.FillRect = fill.Owner;
        slider.HandleRect = handle.Owner;
        Ui.ApplyKeyLook(slider);
        panel.musicSlider = slider;

        panel.audioLengthText = Ui.Text(bar, "audioLengthText", "", Width / 2 - 24 - lengthWidth / 2, 0, lengthWidth, 60,
            FontSizes.Body, Palette.TextMuted);
    }
}
