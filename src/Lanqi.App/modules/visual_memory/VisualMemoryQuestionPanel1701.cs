using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>
/// The visual grid: cells of coloured texts that the child ticks and unticks freely, a clear key
/// and submit. The ticked cells are the only record of the answer; submit compares them with the
/// target cells, with partial credit for a partly right selection.
/// </summary>
public sealed class VisualMemoryQuestionPanel1701 : VisualMemoryQuestionPanelBase<VisualMemoryManager1701, VisualMemoryFontBox1701>
{
    public const float CellPitch = 106;

    /// <summary>The indices of the ticked cells, gathered by the last check.</summary>
    public readonly List<int> choiceAnswerIndex = new();

    protected override float Pitch => CellPitch;

    /// <summary>Unticked, counted by <see cref="ClickToggle"/>, in the colour of the content.</summary>
    protected override void SetUpCell(VisualMemoryFontBox1701 cell, int index)
    {
        var toggle = cell.GetMyToggle();
        toggle.IsOn = false;
        toggle.OnValueChanged.AddListener(ClickToggle);
        var colours = Manager.fontColorList;
        if (index >= colours.Count) return;
        if (ContentColors.Parse(colours[index]) is { } colour) cell.myText!.Color = colour;
        else EngineLog.Debug($"cell {index}: colour '{colours[index]}' is no colour, the text keeps the cell's own");
    }

    /// <summary>Every change of a cell counts one, whoever made it; ticking also sounds.</summary>
    public void ClickToggle(bool isOn)
    {
        if (isOn) GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.NumberKey);
        Manager.CountOperation();
    }

    /// <summary>Unticks every ticked cell; each untick is counted by its handler and taken off again, so the count stays.</summary>
    protected override void ClearCells()
    {
        foreach (var cell in box1701TextList)
        {
            var toggle = cell.GetMyToggle();
            if (!toggle.IsOn) continue;
            toggle.IsOn = false;
            Manager.clickNum -= 1;
        }
    }

    /// <summary>
    /// Right when exactly the target cells are ticked. Otherwise partial credit: the share of ticks
    /// that hit a target times the share of targets hit, halved; nothing ticked scores 0.
    /// </summary>
    protected override AnswerCheck Check()
    {
        choiceAnswerIndex.Clear();
        for (var i = 0; i < box1701TextList.Count; i++)
            if (box1701TextList[i].GetMyToggle().IsOn) choiceAnswerIndex.Add(i);
        return Score(choiceAnswerIndex, Manager.sureList);
    }

    /// <summary>The check of ticked cell indices against the target cells.</summary>
    public static AnswerCheck Score(IReadOnlyList<int> ticked, IReadOnlyList<int> targets)
    {
        if (ticked.Count == 0 || targets.Count == 0) return new AnswerCheck(false, 0f);
        var t = ticked.Count;
        var h = ticked.Count(targets.Contains);
        var w = t - h;
        var s = targets.Count;
        if (w == 0 && h == s) return new AnswerCheck(true, 1f);
        return new AnswerCheck(false, (1f - w / (float)t) * (h / (float)s) * 0.5f);
    }
}
