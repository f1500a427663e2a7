namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>
/// The three grid sizes: cell positions inside the grid container (x left to right, y top to
/// bottom, y up), the cell size and the box shape the wider gaps show.
/// </summary>
public sealed record SudokuGrid(int Size, float[] Columns, float[]? Rows, float CellSize, int BoxRows, int BoxColumns)
{
    public static readonly SudokuGrid Four = new(4, [-220, -80, 80, 220], null, 130, 2, 2);

    public static readonly SudokuGrid Six = new(6, [-238, -145, -52, 52, 145, 238], [245, 155, 45, -45, -155, -245], 84, 2, 3);

    // Thin lines inside a box and a wider one between boxes, so that on a 4:3 screen, where the
    // board grows into the spare height, a cell is at least 64 px at 1024 x 768.
    public static readonly SudokuGrid Nine = new(9, [-251, -190, -129, -61, 0, 61, 129, 190, 251], null, 58, 3, 3);

    /// <summary>The grid of a type code; any code but "t1201" and "t1202" is laid out as 9 x 9.</summary>
    public static SudokuGrid For(string? typeCode) => typeCode switch
    {
        "t1201" => Four,
        "t1202" => Six,
        _ => Nine,
    };
}
