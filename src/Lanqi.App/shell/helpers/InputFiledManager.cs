namespace Lanqi.App.Shell;

/// <summary>A clear key: its button's click empties the text element it names.</summary>
public sealed class InputFiledManager : Component
{
    public Label? myText;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(ClickData);

    public void ClickData()
    {
        if (myText != null && myText.Text.Length > 0) myText.Text = "";
    }
}
