namespace Lanqi.App.Session;

/// <summary>A numbered question icon of the results panel (right or wrong by its template).</summary>
public sealed class AnswerImage : Component
{
    public Label? myNumText;

    public Image? GetMyImage() => GetComponent<Image>();

    public Label? GetMyText() => myNumText;
}
