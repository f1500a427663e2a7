using System.Numerics;

namespace Lanqi.App.Modules.LineSudoku;

/// <summary>One place of the line sudoku grid: its text, where it stands, and the node holding the lines that start here.</summary>
public sealed class NumBox1230Manager : Component
{
    public Label? numText;
    /// <summary>
    /// Holds the lines that start at this place. It stands at the place's centre in the line layer
    /// behind the cells (not inside the cell), so no cell is ever drawn under a line.
    /// </summary>
    public UIObject? lineBox;
    /// <summary>(row, column), 0-based.</summary>
    public Vector2 myPosV2;
    /// <summary>(column, −row): the place with y growing upwards, for line directions.</summary>
    public Vector2 boxPosIndex;

    public Label? GetMyNumText() => numText;

    public UIObject? ReturnLineBox() => lineBox;
}
