namespace Lanqi.App.Modules.Shared;

/// <summary>A choice box: a toggle with its label ("A.") and its text.</summary>
public class Choice1302 : Component
{
    public Label? myChoiceNum;
    public Label? myTogText;

    public Toggle GetMyToggle() => GetComponent<Toggle>()!;
    public Label? GetMyToggleText() => myTogText;
    public Label? GetMyChoiceNum() => myChoiceNum;
}
