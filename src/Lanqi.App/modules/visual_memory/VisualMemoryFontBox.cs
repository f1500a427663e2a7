namespace Lanqi.App.Modules.VisualMemory;

/// <summary>A cell of a visual memory grid: its text element.</summary>
public abstract class VisualMemoryFontBox : Component
{
    public Label? myText;

    public Label? GetMyText() => myText;
}

/// <summary>
/// A cell of the visual grid: a toggle ticked independently of the others. While it is ticked its
/// warm frame and corner tick (the node <see cref="tickedMark"/>) are shown.
/// </summary>
public sealed class VisualMemoryFontBox1701 : VisualMemoryFontBox
{
    public UIObject? tickedMark;

    public Toggle GetMyToggle() => GetComponent<Toggle>()!;

    protected override void Awake()
    {
        var toggle = GetMyToggle();
        toggle.OnValueChanged.AddListener(isOn => tickedMark?.SetActive(isOn));
        tickedMark?.SetActive(toggle.IsOn);
    }
}

/// <summary>A cell of the word grid: a button whose background turns from white to blue once its word is found.</summary>
public sealed class VisualMemoryFontBox1702 : VisualMemoryFontBox
{
    /// <summary>The cell is marked as found.</summary>
    public bool isSureChoice;

    public Button GetMyToggle() => GetComponent<Button>()!;
    public Image GetMyImage() => GetComponent<Image>()!;
    public bool GetSureOrFalse() => isSureChoice;

    /// <summary>The small badge with the cell's place in the text (1, 2, 3 ...) once it is found.</summary>
    public UIObject? orderBadge;
    public Label? orderText;

    /// <summary>Sets the background picture and the found mark together; a cell not found shows no number.</summary>
    public void ChangeImageData(Sprite? sprite, bool isSure)
    {
        GetMyImage().Sprite = sprite;
        isSureChoice = isSure;
        if (!isSure) ShowOrder(null);
    }

    /// <summary>Shows the cell's place in the text in its badge (null: no badge), so the child sees the sentence grow.</summary>
    public void ShowOrder(int? place)
    {
        orderBadge?.SetActive(place != null);
        if (orderText != null) orderText.Text = place?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
