namespace Lanqi.App.Modules.Shared;

/// <summary>
/// The choices of a choice question: one box per option ("A." and its text), a one-of-many group
/// that also allows none ticked in the single-answer form, independent ticks in the multiple-answer
/// form, the operation counting of both forms, unticking that leaves the count as it was, and the
/// check of the ticked labels against the answer.
/// </summary>
public sealed class ChoiceList(QuestionManager manager, bool multiple)
{
    /// <summary>
    /// How a text longer than its box is fitted: the box grows as the boxes are built (a board that
    /// scrolls), or the text shrinks when the module calls <see cref="FitBoxesToText"/> once it has
    /// sized the boxes (a fixed board).
    /// </summary>
    public enum TextFit { GrowBox, ShrinkText }

    public TextFit Fit { get; init; } = TextFit.GrowBox;

    /// <summary>The boxes, in display order.</summary>
    public List<Choice1302> Boxes { get; } = new();

    /// <summary>Single-answer form: the choice last counted as selected; −1 for none.</summary>
    public int M { get; private set; } = -1;

    /// <summary>The labels of the ticked choices, gathered by the last check.</summary>
    public List<string> myChoiceLetterList { get; } = new();

    public bool Multiple => multiple;

    /// <summary>
    /// One box per option from <paramref name="template"/> inside <paramref name="container"/>;
    /// the handlers are attached only after every box exists, so building counts nothing.
    /// Options without a label or a text show what they have.
    /// </summary>
    public void CloneChoiceBox(Template template, UIObject container, IReadOnlyList<List<string>> options)
    {
        Boxes.Clear();
        ToggleGroup? group = null;
        if (!multiple)
        {
            group = container.GetOrAddComponent<ToggleGroup>();
            group.AllowSwitchOff = true;
        }
        for (var i = 0; i < options.Count; i++)
        {
            var node = template.Instantiate(container);
            node.Name = "choiceBox_" + i;
            var box = node.GetComponent<Choice1302>()!;
            var option = options[i];
            if (box.myChoiceNum != null) box.myChoiceNum.Text = (option.Count > 0 ? option[0] : "") + ".";
            if (box.myTogText != null) box.myTogText.Text = option.Count > 1 ? option[1] : "";
            Boxes.Add(box);
            var toggle = box.GetMyToggle();
            toggle.IsOn = false;
            if (group != null) toggle.Group = group;
        }
        for (var k = 0; k < Boxes.Count; k++)
        {
            var index = k;
            Boxes[k].GetMyToggle().OnValueChanged.AddListener(isOn => OnChoiceChanged(index, isOn));
        }
        // A fixed board shares its height among the boxes first and fits the texts after that.
        if (Fit == TextFit.GrowBox) FitBoxesToText(container);
    }

    /// <summary>Room above and below a choice text that has made its box taller.</summary>
    private const float GrownTextPadding = 16;
    /// <summary>The smallest size a shrunk choice text is set in.</summary>
    private const int SmallestText = FontSizes.Hint;

    /// <summary>
    /// A choice text longer than its box either makes the box taller or is set smaller, step by step
    /// down to a floor, so that it wraps inside its box and never runs into the next one.
    /// </summary>
    public void FitBoxesToText(UIObject container)
    {
        container.Stage?.EnsureLayout();
        foreach (var box in Boxes)
        {
            var text = box.myTogText;
            if (text == null) continue;
            if (Fit == TextFit.ShrinkText)
            {
                var room = text.Owner.Rect.Height;
                while (text.FontSize > SmallestText && text.PreferredHeight > room) text.FontSize -= 2;
                continue;
            }
            var margins = box.Owner.Height - text.Owner.Height;
            if (text.PreferredHeight > text.Owner.Height) box.Owner.Height = text.PreferredHeight + margins + GrownTextPadding;
        }
    }

    /// <summary>
    /// Every change of a choice counts one (ticking also sounds); in the single-answer form a
    /// change of a choice other than the last one counted takes that one off again, so moving the
    /// tick counts one and a first tick counts nothing.
    /// </summary>
    private void OnChoiceChanged(int k, bool isOn)
    {
        manager.CountOperation();
        if (isOn) GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.NumberKey);
        if (multiple || M == k) return;
        M = k;
        manager.clickNum -= 1;
    }

    /// <summary>Unticks every ticked choice without changing the operation count; <see cref="M"/> stays.</summary>
    public void Untick(bool withSound)
    {
        if (withSound) GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.Clear);
        foreach (var box in Boxes)
        {
            var toggle = box.GetMyToggle();
            if (!toggle.IsOn) continue;
            toggle.IsOn = false;
            manager.clickNum -= 1;
        }
        myChoiceLetterList.Clear();
    }

    /// <summary>Gathers the ticked labels (dots removed) and checks them against <paramref name="answer"/>.</summary>
    public AnswerCheck Check(IReadOnlyList<string> answer)
    {
        myChoiceLetterList.Clear();
        foreach (var box in Boxes)
            if (box.GetMyToggle().IsOn) myChoiceLetterList.Add((box.myChoiceNum?.Text ?? "").Replace(".", ""));
        return ChoiceCheck.Check(myChoiceLetterList, answer, multiple);
    }
}

/// <summary>The verdict of ticked choice labels against the right ones.</summary>
public static class ChoiceCheck
{
    /// <summary>
    /// Right when the ticked labels are exactly the right ones, in whatever order the answer lists
    /// them (an answer written "CA" is matched by ticking A and C). A wrong single answer scores 0;
    /// a wrong multiple answer scores 0.5 × the right labels ticked ÷ the right labels, so extra
    /// wrong ticks only keep it from being right.
    /// </summary>
    public static AnswerCheck Check(IReadOnlyList<string> ticked, IReadOnlyList<string> answer, bool multiple)
    {
        var right = new HashSet<string>(answer, StringComparer.Ordinal);
        var tickedSet = new HashSet<string>(ticked, StringComparer.Ordinal);
        if (right.Count > 0 && tickedSet.SetEquals(right) && ticked.Count == tickedSet.Count) return new AnswerCheck(true, 1f);
        if (!multiple || answer.Count == 0) return new AnswerCheck(false, 0f);
        var hits = ticked.Count(right.Contains);
        return new AnswerCheck(false, 0.5f * hits / answer.Count);
    }
}
