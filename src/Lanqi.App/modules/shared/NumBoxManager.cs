namespace Lanqi.App.Modules.Shared;

/// <summary>What every grid cell and every number-pad key carries: its text element.</summary>
public sealed class NumBoxManager : Component
{
    public Label? numText;

    public Label? GetMyNumText() => numText;
}
