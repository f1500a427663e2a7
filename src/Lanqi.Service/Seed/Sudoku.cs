namespace Lanqi.Service.Seed;

/// <summary>Valid sudoku solutions for the demo content: the classic shifted pattern with
/// boxes of boxRows x boxCols, with its digits renamed by a permutation.</summary>
internal static class Sudoku
{
    public static int[] Solution(int boxRows, int boxCols, int[] digits)
    {
        var n = boxRows * boxCols;
        var cells = new int[n * n];
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++)
                cells[r * n + c] = digits[(boxCols * (r % boxRows) + r / boxRows + c) % n];
        return cells;
    }

    /// <summary>The starting grid: "0" where the mask says the child fills the cell.</summary>
    public static string[] Givens(int[] solution, Func<int, bool> isEmpty) =>
        solution.Select((v, i) => isEmpty(i) ? "0" : v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public static string[] Texts(int[] solution) =>
        solution.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
