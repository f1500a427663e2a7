using System.Collections;
using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>
/// The word grid: a picture, and a grid of words that the child taps in the order of the text.
/// Only a tap on the next word of the text, in a cell not yet marked, marks that cell and shows its
/// place in the text (1, 2, 3 ...) in a small badge; clear takes every mark off and starts the text again. The answer is right when every cell is marked.
/// </summary>
public sealed class VisualMemoryQuestionPanel1702 : VisualMemoryQuestionPanelBase<VisualMemoryManager1702, VisualMemoryFontBox1702>
{
    public const float CellPitch = 120;

    public Image? questionImage;
    /// <summary>The pale area the picture lies in; it stays as a quiet placeholder when the picture does not come.</summary>
    public UIObject? questionImageArea;
    /// <summary>Index into the text of the word to be tapped next.</summary>
    public int shouldClickFontIndex;
    /// <summary>Cell backgrounds: not found, found.</summary>
    public Sprite? whiteBoxSpr, blueBoxSpr;

    protected override float Pitch => CellPitch;

    protected override void BuildBoard()
    {
        StartTask(LoadQuestionImage());
        base.BuildBoard();
    }

    /// <summary>The picture, once, fitted into its area; a failed download leaves the area as it is.</summary>
    private IEnumerator LoadQuestionImage()
    {
        var url = Manager.questionImageUrl;
        var gsm = GameStudentManager.InstanceOrNull;
        if (questionImage == null || gsm == null) yield break;
        if (string.IsNullOrEmpty(url))
        {
            EngineLog.Debug("word grid without a picture");
            yield break;
        }
        yield return gsm.DownloadImage(url, questionImage, true);
        if (!questionImage.Enabled || questionImageArea == null) yield break;
        // Shown at its own size unless that is larger than the area: then as large as fits.
        var size = questionImage.Owner.Size;
        var room = questionImageArea.Size - new Vector2(40);
        var scale = MathF.Min(1, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (float.IsFinite(scale) && scale > 0) questionImage.Owner.Size = size * scale;
    }

    /// <summary>The cells on their white background, the text from its first word, then the tap handlers.</summary>
    public override void ControlShowNumBoxPanel()
    {
        shouldClickFontIndex = 0;
        base.ControlShowNumBoxPanel();
        ButtonAddEvent();
    }

    protected override void SetUpCell(VisualMemoryFontBox1702 cell, int index) => cell.ChangeImageData(whiteBoxSpr, false);

    public void ButtonAddEvent()
    {
        foreach (var cell in box1701TextList)
        {
            var box = cell;
            box.GetMyToggle().OnClick.AddListener(() => ClickFontBox(box));
        }
    }

    /// <summary>
    /// A tap on a cell: it always sounds and counts. It marks the cell only when the cell holds the
    /// next word of the text and is not marked yet; a marked cell never stands for a later
    /// occurrence of its word, so a word that comes twice needs both of its cells.
    /// </summary>
    public void ClickFontBox(VisualMemoryFontBox1702 cell)
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.NumberKey);
        Manager.CountOperation();
        var words = Manager.sureList;
        if (shouldClickFontIndex >= words.Count) return;
        if (cell.GetSureOrFalse()) return;
        if (cell.GetMyText()?.Text != words[shouldClickFontIndex]) return;
        shouldClickFontIndex += 1;
        cell.ChangeImageData(blueBoxSpr, true);
        cell.ShowOrder(shouldClickFontIndex);
    }

    /// <summary>Every cell white again and the text from its first word; not counted.</summary>
    protected override void ClearCells()
    {
        foreach (var cell in box1701TextList) cell.ChangeImageData(whiteBoxSpr, false);
        shouldClickFontIndex = 0;
    }

    /// <summary>Right when every cell is marked; the accuracy is the share of cells marked. A grid without cells is never right.</summary>
    protected override AnswerCheck Check()
    {
        var unmarked = box1701TextList.Count(c => !c.GetSureOrFalse());
        var check = AnswerCheck.FromDifferences(unmarked, box1701TextList.Count);
        return check with { IsRight = check.IsRight && box1701TextList.Count > 0 };
    }
}
