using System.Numerics;
using Lanqi.App.Catalogue;

namespace Lanqi.App.Assessment;

/// <summary>
/// One question of the questionnaire: its number, its stem and its options, which sit in a
/// one-of-many group that cannot be switched off. The item lays itself out to its texts: a long
/// stem wraps and pushes the options down, a long option makes its box taller, and the option area
/// is never lower than the height the panel gives it.
/// </summary>
public sealed class Question_CRP : Component, ILayoutController
{
    public const string TemplatePath = "Assessment/Question_CRP";

    /// <summary>Height of one option's box; with the spacing one option takes 107 of the area.</summary>
    public const float OptionHeight = 88;
    public const float OptionSpacing = 19;

    /// <summary>Width of the number column; stem and options start right of it.</summary>
    public const float StemIndent = 170;
    private const float StemGap = 28;
    // Room above and below an option text that needs more than one line.
    private const float OptionTextPadding = 24;

    public Label? questionNumText;
    public Label? questionStemText;
    /// <summary>Holds the options; carries their one-of-many group.</summary>
    public UIObject? choiceBoxTrans;
    public ToggleGroup? choiceGroup;
    /// <summary>The id of the courseware record that holds the question.</summary>
    public long courseID;
    public List<ChoiceToggle> toggleList = new();
    /// <summary>Shown instead of options when the question came without any.</summary>
    public Label? noOptionText;

    private float optionAreaHeight;

    /// <summary>The option area's height: 460 for fewer than five options, else 107 for each.</summary>
    public static float OptionAreaHeightFor(int optionCount) => optionCount < 5 ? 460 : 107 * optionCount;

    /// <summary>Gives the option area its height (the item keeps it as the area's least height).</summary>
    public void SetOptionAreaHeight(float height)
    {
        optionAreaHeight = height;
        if (choiceBoxTrans != null) choiceBoxTrans.Height = height;
    }

    /// <summary>The text of the first option that is on; "" when none is.</summary>
    public string FindOpenToggleStr()
    {
        foreach (var option in toggleList)
            if (option.myToggle is { IsOn: true }) return option.choiceText?.Text ?? "";
        return "";
    }

    /// <summary>Turns the first option on (an answer is always preselected).</summary>
    public void TurnFirstOptionOn()
    {
        var first = choiceBoxTrans?.Children.Select(c => c.GetComponent<ChoiceToggle>()).FirstOrDefault(c => c != null);
        if (first?.myToggle != null) first.myToggle.IsOn = true;
    }

    /// <summary>Stem height from its lines, options stacked from the top, the item as tall as both.</summary>
    public void ApplyLayout()
    {
        if (questionStemText == null || choiceBoxTrans == null) return;
        var stemHeight = MathF.Max(questionStemText.LineHeight, questionStemText.PreferredHeight);
        questionStemText.Owner.SizeDelta = new Vector2(-StemIndent, stemHeight);

        // The area's width first: the options' widths, and so their lines, follow from it.
        choiceBoxTrans.SizeDelta = new Vector2(-StemIndent, choiceBoxTrans.SizeDelta.Y);
        choiceBoxTrans.AnchoredPosition = new Vector2(StemIndent / 2, -(stemHeight + StemGap));
        float y = 0;
        foreach (var option in toggleList)
        {
            var node = option.Owner;
            node.TopBand(node.SizeDelta.Y, y);
            var text = option.choiceText;
            var height = text == null ? OptionHeight : MathF.Max(OptionHeight, text.PreferredHeight + OptionTextPadding);
            node.SizeDelta = new Vector2(0, height);
            y += height + OptionSpacing;
        }
        var needed = toggleList.Count > 0 ? y - OptionSpacing : 0;
        if (noOptionText != null)
        {
            noOptionText.Owner.SetActive(toggleList.Count == 0);
            if (toggleList.Count == 0) needed = noOptionText.Owner.Height;
        }
        var areaHeight = MathF.Max(optionAreaHeight, needed);
        choiceBoxTrans.SizeDelta = new Vector2(-StemIndent, areaHeight);
        Owner.Height = stemHeight + StemGap + areaHeight;
    }

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = new UIObject("Question_CRP");
        root.Size = new Vector2(1100, 600);
        var item = root.AddComponent<Question_CRP>();

        item.questionNumText = Ui.Text(root, "questionNumText", "", FontSizes.Key, Palette.Primary, TextAnchor.UpperLeft);
        TopLeft(item.questionNumText.Owner, 0, StemIndent, 56);
        item.questionNumText.Bold = true;
        item.questionNumText.Wrap = false;

        item.questionStemText = Ui.Text(root, "questionStemText", "", FontSizes.Key, Palette.Text, TextAnchor.UpperLeft);
        TopStretch(item.questionStemText.Owner, StemIndent, 56);
        item.questionStemText.Bold = true;

        var box = new UIObject("choiceBoxTrans", root);
        TopStretch(box, StemIndent, 0);
        item.choiceBoxTrans = box;
        item.choiceGroup = box.AddComponent<ToggleGroup>();
        item.choiceGroup.AllowSwitchOff = false;

        item.noOptionText = Ui.Text(box, "noOptionText", "这道题没有可选的答案，请直接进入下一题。", FontSizes.Small, Palette.TextMuted, TextAnchor.UpperLeft);
        TopStretch(item.noOptionText.Owner, 0, 60);
        item.noOptionText.Owner.SetActive(false);
        return root;
    }

    /// <summary>A node hung from its parent's top edge, <paramref name="left"/> in from the left, stretched to the right edge.</summary>
    private static void TopStretch(UIObject node, float left, float height)
    {
        node.TopBand(height, left: left);
    }

    private static void TopLeft(UIObject node, float x, float width, float height)
    {
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = new Vector2(0, 1);
        node.Pivot = new Vector2(0, 1);
        node.SizeDelta = new Vector2(width, height);
        node.AnchoredPosition = new Vector2(x, 0);
    }
}
