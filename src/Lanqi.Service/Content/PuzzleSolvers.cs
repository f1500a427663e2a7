using System.Globalization;

namespace Lanqi.Service.Content;

/// <summary>
/// Small backtracking solvers for the puzzle modules. Each lists the fillings of a starting
/// grid that follow the rules the child is told, stopping once <c>limit</c> are found, so
/// that the content test can tell a puzzle with one answer from one with several or none.
/// </summary>
internal static class PuzzleSolvers
{
    /// <summary>Classic sudoku of n x n cells with boxes of boxRows x boxCols; 0 = empty.
    /// Givens that already clash with each other leave no solution.</summary>
    public static List<int[]> Sudoku(IReadOnlyList<int> start, int n, int boxRows, int boxCols, int limit)
    {
        var g = start.ToArray();
        var found = new List<int[]>();
        bool Fits(int idx, int v)
        {
            int r = idx / n, c = idx % n, r0 = r / boxRows * boxRows, c0 = c / boxCols * boxCols;
            for (var k = 0; k < n; k++)
            {
                int inRow = r * n + k, inCol = k * n + c, inBox = (r0 + k / boxCols) * n + c0 + k % boxCols;
                if ((inRow != idx && g[inRow] == v) || (inCol != idx && g[inCol] == v) || (inBox != idx && g[inBox] == v)) return false;
            }
            return true;
        }
        void Fill(int idx)
        {
            if (found.Count >= limit) return;
            while (idx < g.Length && g[idx] != 0) idx++;
            if (idx == g.Length) { found.Add(g.ToArray()); return; }
            for (var v = 1; v <= n; v++)
                if (Fits(idx, v)) { g[idx] = v; Fill(idx + 1); g[idx] = 0; }
        }
        if (g.All(v => v >= 0 && v <= n) && g.Select((v, i) => v == 0 || Fits(i, v)).All(ok => ok)) Fill(0);
        return found;
    }

    /// <summary>Number maze on a side x side grid (cells row by row, 0 = empty): 1 in the
    /// entrance cell, then every next number in an orthogonal neighbour of the one before, up
    /// to side² in the exit cell. Given numbers must sit exactly where the walk puts them.</summary>
    public static List<int[]> Maze(IReadOnlyList<int> start, int side, int entrance, int exit, int limit)
    {
        var n = side * side;
        var g = start.ToArray();
        var found = new List<int[]>();
        // Where each given number sits: the walk has to step onto that cell with that number.
        var givenAt = Enumerable.Repeat(-1, n + 1).ToArray();
        foreach (var (v, i) in g.Select((v, i) => (v, i)).Where(x => x.v != 0))
        {
            if (v < 1 || v > n || givenAt[v] >= 0) return found;
            givenAt[v] = i;
        }
        IEnumerable<int> Neighbours(int cell)
        {
            int r = cell / side, c = cell % side;
            if (r > 0) yield return cell - side;
            if (r < side - 1) yield return cell + side;
            if (c > 0) yield return cell - 1;
            if (c < side - 1) yield return cell + 1;
        }
        void Walk(int cell, int k)
        {
            if (found.Count >= limit) return;
            if (k == n) { if (cell == exit) found.Add(g.ToArray()); return; }
            foreach (var next in Neighbours(cell))
            {
                if (givenAt[k + 1] >= 0)
                {
                    if (next == givenAt[k + 1]) Walk(next, k + 1);
                }
                else if (g[next] == 0)
                {
                    g[next] = k + 1;
                    Walk(next, k + 1);
                    g[next] = 0;
                }
            }
        }
        if (entrance < 0 || entrance >= n || exit < 0 || exit >= n) return found;
        if (g[entrance] == 1 || (g[entrance] == 0 && givenAt[1] < 0))
        {
            var wasEmpty = g[entrance] == 0;
            g[entrance] = 1;
            Walk(entrance, 1);
            if (wasEmpty) g[entrance] = 0;
        }
        return found;
    }
}

/// <summary>
/// A line sudoku: a rows x columns grid of places, "0" = a cell the child fills, "*" = a hole
/// (no cell), anything else a given. Every row and every column of cells (holes skipped) holds
/// distinct values from the options, and the two ends of every line add up to <see cref="LineSum"/>.
/// </summary>
internal sealed record LineSudoku(IReadOnlyList<string> Places, int Rows, int Columns, IReadOnlyList<string> Options,
    IReadOnlyList<(int A, int B)> Lines, int LineSum)
{
    public const string Hole = "*", Empty = "0";

    /// <summary>What is wrong with a filling (one entry per place, "" at holes); empty when it solves the puzzle.</summary>
    public List<string> Problems(IReadOnlyList<string> s)
    {
        var p = new List<string>();
        if (s.Count != Places.Count) return [$"{s.Count} entries for {Places.Count} places"];
        for (var i = 0; i < Places.Count; i++)
        {
            var ok = Places[i] switch { Hole => s[i] == "", Empty => Options.Contains(s[i]), var given => s[i] == given };
            if (!ok) p.Add($"place {i} holds \"{s[i]}\" where the grid has \"{Places[i]}\"");
        }
        foreach (var (name, places) in Groups())
        {
            var values = places.Where(i => Places[i] != Hole).Select(i => s[i]).ToList();
            if (values.Distinct().Count() != values.Count) p.Add($"{name} repeats a value: {string.Join(" ", values)}");
        }
        foreach (var (a, b) in Lines)
        {
            var sum = Number(s[a]) + Number(s[b]);
            if (sum != LineSum) p.Add($"line from place {a} to {b} adds up to {sum}, not {LineSum}");
        }
        return p;
    }

    /// <summary>Every filling that solves the puzzle, up to <paramref name="limit"/>.</summary>
    public List<string[]> Solutions(int limit)
    {
        var s = Places.Select(v => v == Hole ? "" : v).ToArray();
        var found = new List<string[]>();
        var groups = Groups().Select(g => g.Places).ToList();
        bool Fits(int idx)
        {
            foreach (var g in groups.Where(g => g.Contains(idx)))
                if (g.Any(j => j != idx && Places[j] != Hole && s[j] == s[idx])) return false;
            foreach (var (a, b) in Lines.Where(l => l.A == idx || l.B == idx))
            {
                var other = a == idx ? b : a;
                if (s[other] != Empty && Number(s[a]) + Number(s[b]) != LineSum) return false;
            }
            return true;
        }
        void Fill(int idx)
        {
            if (found.Count >= limit) return;
            while (idx < s.Length && Places[idx] != Empty) idx++;
            if (idx == s.Length)
            {
                if (Problems(s).Count == 0) found.Add(s.ToArray());
                return;
            }
            foreach (var v in Options)
            {
                s[idx] = v;
                if (Fits(idx)) Fill(idx + 1);
            }
            s[idx] = Empty;
        }
        Fill(0);
        return found;
    }

    private IEnumerable<(string Name, int[] Places)> Groups()
    {
        for (var r = 0; r < Rows; r++) yield return ($"row {r + 1}", Enumerable.Range(r * Columns, Columns).ToArray());
        for (var c = 0; c < Columns; c++) yield return ($"column {c + 1}", Enumerable.Range(0, Rows).Select(r => r * Columns + c).ToArray());
    }

    private static int Number(string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : int.MinValue / 2;
}
