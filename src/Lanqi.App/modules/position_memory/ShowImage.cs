namespace Lanqi.App.Modules.PositionMemory;

/// <summary>A cell of the memorise grid: its text element.</summary>
public sealed class ShowImage : Component
{
    public Label? myText;

    public Label? GetMyText() => myText;
}
