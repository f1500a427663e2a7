/*
 * Collects every broken rule it can reach instead of stopping at the first, so one run shows an
 * author as much as possible. Check tests the keys common to all exercises, then switches on the
 * type code for the rest. A case breaks early when its remaining checks need data that has already
 * failed. The small readers at the top turn loosely typed JSON into lists, with null for an
 * unusable key. Number puzzles are also solved with PuzzleSolvers or LineSudoku, to compare the
 * stored answers with what the givens really allow.
 */
using System.Globalization;
using System.Text.Json;

namespace Lanqi.Service.Content;

/// <summary>
/// Checks one exercise's content keys against the data model of the module that plays it, the
/// way the app's list readers read them. Returns the problems found, each starting with the
/// type code. Used by the course folder check (every course) and the service's tests.
/// </summary>
internal static class ExerciseRules
{
    /// <summary>
    /// Each code here has a case in Check, and any other code ends in its default branch. A new
    /// type has to be added in both places.
    /// </summary>
    public static readonly string[] TypeCodes =
    [
        "t1103", "t1104", "t1201", "t1202", "t1203", "t1230", "t1301", "t1302",
        "t1401", "t1402", "t1601", "t1602", "t1701", "t1702", "t9802", "t9803",
    ];

    /// <summary>The app reads a string list from an array, or one entry per character of a string.</summary>
    public static List<string>? Strings(JsonElement content, string key)
    {
        // A missing key gives null, and so does a boolean, object or null value. The string "AC"
        // gives "A", "C" and the number 1203 gives "1", "2", "0", "3". Array entries stay whole,
        // so ["10"] is one entry.
        if (!content.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.Array => v.EnumerateArray().Select(Text).ToList(),
            JsonValueKind.String => v.GetString()!.Select(c => c.ToString()).ToList(),
            JsonValueKind.Number => v.GetRawText().Select(c => c.ToString()).ToList(),
            _ => null,
        };
    }

    /// <summary>A list of whole numbers (as numbers or digit strings); null when any entry is not one.</summary>
    public static List<int>? Ints(JsonElement content, string key)
    {
        // Unlike Strings, this does not split a text into characters: "123" gives null, not three
        // numbers.
        if (!content.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return null;
        var list = new List<int>();
        foreach (var e in v.EnumerateArray())
        {
            // Text makes 5 and "5" look the same to the parser. One bad entry, such as 1.5 or an
            // empty text, rejects the whole list, so positions in a returned list match those in
            // the JSON.
            if (!int.TryParse(Text(e), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return null;
            list.Add(n);
        }
        return list;
    }

    /// <summary>
    /// Entries that are not arrays are skipped, so positions in the result count only the arrays.
    /// An empty result therefore differs from null, which means the key is missing or holds no
    /// array.
    /// </summary>
    public static List<List<string>>? StringLists(JsonElement content, string key) =>
        content.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Array).Select(e => e.EnumerateArray().Select(Text).ToList()).ToList()
            : null;

    /// <summary>
    /// Strings come without their quotes, and everything else as its raw JSON text, so true becomes
    /// "true".
    /// </summary>
    private static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();

    /// <summary>
    /// Returns 0 for a missing, fractional or non-number value, which makes rows x columns 0 and so
    /// fails the cell counts below.
    /// </summary>
    private static int Int(JsonElement content, string key) =>
        content.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    /// <summary>Largest grid side the boards lay out legibly.</summary>
    public const int MaxGridSide = 10;

    private static string? Str(JsonElement content, string key) =>
        content.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Takes hex digits without a leading #, so "FF0000" and "F00" pass while "#FF0000" does not.
    /// </summary>
    public static bool IsColour(string s)
    {
        if (s == "00000000") return true;
        return s.Length is 3 or 4 or 6 or 8 && s.All(Uri.IsHexDigit);
    }

    /// <summary>
    /// Turns the yes/no answer into the problem text the other overload expects, so both run the
    /// same checks. padKeys is the number of keys on the input pad; it limits how many options an
    /// exercise may have and, in the number maze, how large a missing number may be.
    /// </summary>
    public static List<string> Check(string type, JsonElement c, Func<string, bool> mediaExists, int padKeys = 9) =>
        Check(type, c, (Func<string, string?>)(path => mediaExists(path) ? null : "is missing"), padKeys);

    /// <summary>The problems of one exercise; <paramref name="mediaProblem"/> says what is wrong
    /// with a media path (missing, undecodable, too large), or null when it is fine.</summary>
    public static List<string> Check(string type, JsonElement c, Func<string, string?> mediaProblem, int padKeys = 9)
    {
        var p = new List<string>();
        // Only records the problem; the code after a failed Need still runs. Later steps that
        // depend on the condition need their own break.
        void Need(bool ok, string what) { if (!ok) p.Add($"{type}: {what}"); }
        // Reports at most one problem per path, and asks mediaProblem only once the path is a text
        // with the right ending. An empty ending accepts any file type.
        void Media(string? path, string what, string ending = "")
        {
            if (path is null) { Need(false, $"{what}: missing or not a text"); return; }
            if (ending.Length > 0 && !path.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) { Need(false, $"{what} {path}: not {ending}"); return; }
            if (mediaProblem(path) is { } problem) Need(false, $"{what} {path}: {problem}");
        }
        // TryGetProperty throws on anything but an object, so this has to come before the first
        // key is read.
        if (c.ValueKind != JsonValueKind.Object) return [$"{type}: content is not an object"];

        Need(!string.IsNullOrWhiteSpace(Str(c, "ucw_startRemarks_text")), "start text");
        Need(!string.IsNullOrWhiteSpace(Str(c, "ucw_stem")), "stem");
        Media(Str(c, "ucw_startRemarks_audioPath"), "start audio", ".mp3");
        // The "or" belongs to the pattern, so the key must exist and be a real boolean; the text
        // "true" fails.
        Need(c.TryGetProperty("ucw_startRemarks_exist", out var exist) && exist.ValueKind is JsonValueKind.True or JsonValueKind.False, "start panel switch");
        Need(c.TryGetProperty("ucw_correctTimes_standard", out var ct) && ct.ValueKind == JsonValueKind.Number, "chances");

        int rows = Int(c, "ucw_content_rowMax"), cols = Int(c, "ucw_content_columnMax");
        // Checks a side only when it is present, because some types have no grid size. Types that
        // need one fail their own cell count when it is missing.
        foreach (var key in new[] { "ucw_content_rowMax", "ucw_content_columnMax" })
            if (c.TryGetProperty(key, out var side))
                Need(side.ValueKind == JsonValueKind.Number && side.TryGetInt32(out var n) && n is >= 1 and <= MaxGridSide,
                    $"{key} is a whole number from 1 to {MaxGridSide}");
        switch (type)
        {
            case "t1103" or "t1104":
            {
                var cells = Strings(c, "ucw_content_cellTextList");
                var options = Strings(c, "ucw_options");
                Need(cells is { Count: > 0 } && cells.Count == rows * cols, "cells = rows x columns");
                Need(options is { Count: > 0 } && options.Count <= padKeys, "options within the pad");
                if (cells is null || options is null) break;
                // This form only asks that each cell text be among the options; the checks on
                // colours and cell states below are for t1104.
                if (type == "t1103")
                {
                    Need(cells.All(options.Contains), "every cell text can be written with an option");
                    break;
                }
                var colours = Strings(c, "ucw_content_cellColorList");
                var optionColours = Strings(c, "ucw_options_colorList");
                // False marks a cell the child fills. Entries that are not booleans become null
                // and keep their place, so the count can still be compared and the null reported.
                var given = c.TryGetProperty("ucw_content_start_cellStateList", out var g) && g.ValueKind == JsonValueKind.Array
                    ? g.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.True ? true : e.ValueKind == JsonValueKind.False ? false : (bool?)null).ToList()
                    : null;
                Need(colours?.Count == cells.Count && colours.All(IsColour), "one valid colour per cell");
                Need(optionColours?.Count == options.Count && optionColours.All(IsColour), "one valid colour per option");
                Need(given?.Count == cells.Count && given.All(x => x is not null) && given.Any(x => x == false), "cell states: booleans, one fillable");
                if (colours is null || optionColours is null || given is null || given.Count != cells.Count) break;
                // Text and colour must come from the same option. With a red 1 and a blue 2 on the
                // pad, a blue 1 can't be written although both parts exist. Upper case makes
                // "ff0000" equal "FF0000".
                var pairs = options.Zip(optionColours, (t, col) => (t, col.ToUpperInvariant())).ToHashSet();
                for (var i = 0; i < cells.Count; i++)
                    if (given[i] == false) Need(pairs.Contains((cells[i], colours[i].ToUpperInvariant())), $"cell {i} text and colour can be written");
                break;
            }
            case "t1201" or "t1202" or "t1203":
            {
                var n = type switch { "t1201" => 4, "t1202" => 6, _ => 9 };
                // Rows and columns of one box. The 6 x 6 grid has boxes two rows high and three
                // columns wide, so swapping the two would check the wrong cells.
                var (br, bc) = type switch { "t1201" => (2, 2), "t1202" => (2, 3), _ => (3, 3) };
                var cells = Strings(c, "ucw_content_cellTextList");
                var answer = Strings(c, "ucw_answerList");
                var options = Strings(c, "ucw_options");
                Need(rows == n && cols == n, $"grid is {n} x {n}");
                Need(cells?.Count == n * n && answer?.Count == n * n, "cells and solution have one entry per cell");
                Need(options is { Count: > 0 } && options.Count <= padKeys, "options within the pad");
                // Everything below reads cells and answer by the same index, so both must have
                // their full length.
                if (cells?.Count != n * n || answer?.Count != n * n || options is null) break;
                Need(cells.Contains("0"), "at least one empty cell");
                for (var i = 0; i < cells.Count; i++)
                    if (cells[i] != "0") Need(cells[i] == answer[i], $"given cell {i} agrees with the solution");
                // The pad needs only the digits of the empty cells; a digit that is given
                // everywhere may be absent from it.
                Need(answer.Where((_, i) => cells[i] == "0").All(options.Contains), "every missing digit is on the pad");
                Need(Sudokus.IsValid(answer, n, br, bc), "solution follows the sudoku rules");
                // Text that is not a plain number, or is above n, becomes -1, while 0 stays as the
                // empty cell.
                var start = cells.Select(v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d <= n ? d : -1).ToList();
                Need(start.All(d => d >= 0), $"every cell is 0 or a digit 1 to {n}");
                // The solver finds nothing for a start with -1 in it, which would report the same
                // mistake again as a puzzle without a solution.
                if (start.Any(d => d < 0)) break;
                // A limit of 2 is enough: a second solution already proves the puzzle ambiguous,
                // and the search can stop there.
                OneSolution(PuzzleSolvers.Sudoku(start, n, br, bc, 2).Select(Texts).ToList(), answer, "solution");
                break;
            }
            case "t1230":
            {
                var cells = Strings(c, "ucw_content_cellTextList");
                var solutions = StringLists(c, "ucw_answerList_other");
                var options = Strings(c, "ucw_options");
                Need(cells is not null && cells.Count == rows * cols && rows > 0, "cells = rows x columns");
                Need(solutions is { Count: > 0 }, "accepted solutions");
                Need(options is { Count: > 0 } && options.Count <= padKeys, "options within the pad");
                if (cells is null || solutions is null || options is null || cells.Count != rows * cols) break;
                Need(cells.Contains("0"), "at least one fillable cell");
                // The end points of all lines in one flat list, as row and column counted from 1,
                // while ends keeps the number of points per line. A point that is not a pair
                // becomes (-1, -1), which the bounds check rejects.
                var points = new List<(int R, int C)>();
                var ends = new List<int>();
                if (c.TryGetProperty("ucw_lines", out var lines) && lines.ValueKind == JsonValueKind.Array)
                    foreach (var line in lines.EnumerateArray().Where(l => l.ValueKind == JsonValueKind.Array))
                    {
                        ends.Add(line.GetArrayLength());
                        foreach (var pt in line.EnumerateArray())
                            points.Add(pt.ValueKind == JsonValueKind.Array && pt.GetArrayLength() == 2
                                       && pt[0].TryGetInt32(out var r) && pt[1].TryGetInt32(out var cc) ? (r, cc) : (-1, -1));
                    }
                Need(ends.Count > 0 && ends.All(e => e == 2), "lines have two end points");
                var inside = points.All(pt => pt.R >= 1 && pt.R <= rows && pt.C >= 1 && pt.C <= cols);
                Need(inside, "line ends inside the grid");
                // The points are paired up again by twos below. A line with one or three points
                // would shift each later pair onto ends of different lines.
                if (ends.Count == 0 || ends.Any(e => e != 2) || !inside) break;
                // The lines carry the rule the child is told on the start panel ("...加起来等于5");
                // rows and columns of distinct options are the module's own rule.
                var sum = StatedLineSum(Str(c, "ucw_startRemarks_text"));
                // The stem may leave the sum out, but when it states one it must match the start
                // text.
                var stemSum = StatedLineSum(Str(c, "ucw_stem"));
                Need(sum is not null, "start text says what the two ends of a line add up to");
                Need(stemSum is null || stemSum == sum, $"stem and start text state the same line sum ({stemSum} / {sum})");
                if (sum is null) break;
                // Turns row and column counted from 1 into a place counted from 0. With four
                // columns, row 2 column 3 becomes 1 * 4 + 3 - 1 = 6.
                var puzzle = new LineSudoku(cells, rows, cols, options,
                    points.Chunk(2).Select(e => (A: (e[0].R - 1) * cols + e[0].C - 1, B: (e[1].R - 1) * cols + e[1].C - 1)).ToList(), sum.Value);
                foreach (var (a, b) in puzzle.Lines)
                    Need(cells[a] != LineSudoku.Hole && cells[b] != LineSudoku.Hole, $"line from place {a} to {b} joins two cells, not a hole");
                // Compares both ways: each accepted solution must follow the rules, then each
                // filling the search finds must be accepted. The search stops at 100 fillings.
                // Matching is entry by entry, and a hole has to be an empty text in the stored
                // solution too.
                for (var k = 0; k < solutions.Count; k++)
                    foreach (var problem in puzzle.Problems(solutions[k]))
                        p.Add($"{type}: accepted solution {k + 1}: {problem}");
                // A filling that follows every rule but is not accepted would be marked wrong.
                foreach (var filling in puzzle.Solutions(100).Where(f => !solutions.Any(f.SequenceEqual)))
                    p.Add($"{type}: filling {string.Join(",", filling)} follows the rules but is not accepted");
                break;
            }
            case "t1401" or "t1402":
            {
                var cells = Ints(c, "ucw_content_cellTextList");
                var answer = Ints(c, "ucw_answerList");
                var into = Strings(c, "ucw_content_cellIn");
                var outOf = Strings(c, "ucw_content_cellOut");
                Need(cells?.Count == 9 && answer?.Count == 9, "nine cells and nine solution numbers (arrays)");
                Need(into?.Count == 2 && outOf?.Count == 2, "entrance and exit have cell and side");
                if (cells?.Count != 9 || answer?.Count != 9 || into?.Count != 2 || outOf?.Count != 2) break;
                Need(cells.Count(v => v == 0) >= 4, "at least four cells to fill");
                for (var i = 0; i < 9; i++) if (cells[i] != 0) Need(cells[i] == answer[i], $"given cell {i} agrees");
                Need(answer.Where((_, i) => cells[i] == 0).All(v => v >= 1 && v <= padKeys), "missing numbers are on the pad");
                // An unreadable cell number becomes -1, which the border check rejects. Only the
                // first entry, the cell, is used here; the side is not checked.
                int inCell = int.TryParse(into[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ic) ? ic : -1;
                int outCell = int.TryParse(outOf[0], NumberStyles.None, CultureInfo.InvariantCulture, out var oc) ? oc : -1;
                // Cells are numbered 0 to 8 row by row, so 4 is the centre, the only cell not on
                // the border.
                Need(inCell is >= 0 and <= 8 and not 4 && outCell is >= 0 and <= 8 and not 4, "entrance and exit on the border");
                // The solution is a walk 1, 2, ..., 9 through neighbouring cells from the entrance to the exit.
                var order = Enumerable.Range(1, 9).Select(v => answer.IndexOf(v)).ToArray();
                Need(order.All(i => i >= 0), "solution holds 1 to 9");
                if (order.Any(i => i < 0)) break;
                Need(order[0] == inCell && order[8] == outCell, "path starts at the entrance and ends at the exit");
                // Row distance plus column distance must be 1. Cells 2 and 3 have neighbouring
                // numbers but lie at the end of one row and the start of the next, giving 1 + 2 =
                // 3, so that step fails.
                for (var k = 1; k < 9; k++)
                    Need(Math.Abs(order[k] / 3 - order[k - 1] / 3) + Math.Abs(order[k] % 3 - order[k - 1] % 3) == 1, $"step {k} goes to a neighbour");
                // The maze search returns nothing for a cell off the grid, which would add a
                // second, misleading message about the givens.
                if (inCell is < 0 or > 8 || outCell is < 0 or > 8) break;
                OneSolution(PuzzleSolvers.Maze(cells, 3, inCell, outCell, 2).Select(Texts).ToList(), answer.Select(Text).ToList(), "filling");
                break;
            }
            case "t1301" or "t1302" or "t1601" or "t1602" or "t9802" or "t9803":
            {
                var options = StringLists(c, "ucw_option");
                // A plain text works as a list of one-letter labels, so "AC" means that A and C
                // are both right.
                var answer = Strings(c, "ucw_answer");
                Need(options is { Count: > 0 } && options.All(o => o.Count >= 2), "options are [label, text]");
                Need(answer is { Count: > 0 }, "at least one right label");
                if (options is null || answer is null) break;
                var labels = options.Select(o => o[0]).ToList();
                Need(answer.All(labels.Contains), "right labels are option labels");
                // Compares the positions of the right labels with the same positions sorted. For
                // options A, B, C the answer C, A gives 2, 0 instead of 0, 2 and fails.
                Need(answer.Select(a => labels.IndexOf(a)).SequenceEqual(answer.Select(a => labels.IndexOf(a)).Order()), "right labels in display order");
                var single = type is "t1301" or "t1601" or "t9802";
                Need(!single || answer.Count == 1, "single-answer form has one right label");
                var media = type switch
                {
                    "t1301" or "t1302" => Str(c, "ucw_content_audioPath"),
                    _ => Str(c, "ucw_content_picPath"),
                };
                // No file ending is demanded here, unlike the start audio, which must be an .mp3.
                if (type is "t1301" or "t1302") Media(media, "recording");
                else Media(media, "picture");
                if (type is "t1601" or "t1602")
                    Need(c.TryGetProperty("ucw_content_picShowDuration", out var d) && d.ValueKind == JsonValueKind.Number && d.GetDouble() > 0,
                        "picture shown for some time");
                break;
            }
            case "t1701":
            {
                var cells = Strings(c, "ucw_content_cellTextList");
                var colours = Strings(c, "ucw_content_cellTextColorList");
                // Targets are cell indexes counted from 0, row by row, so a 3 x 3 grid allows 0 to
                // 8.
                var targets = Ints(c, "ucw_answerList");
                Need(cells?.Count == rows * cols && rows * cols > 0, "cells = rows x columns");
                Need(colours?.Count == cells?.Count && colours!.All(IsColour), "one valid colour per cell");
                Need(targets is { Count: > 0 } && targets.Distinct().Count() == targets.Count && targets.All(t => t >= 0 && t < rows * cols), "targets are distinct cells");
                break;
            }
            case "t1702":
            {
                var cells = Strings(c, "ucw_content_cellTextList");
                var words = Strings(c, "ucw_content_articleWordList");
                Need(cells?.Count == rows * cols && rows * cols > 0, "cells = rows x columns");
                // Sorting both lists ignores order but still counts repeats: a word that occurs
                // twice in the text needs two cells.
                Need(cells is not null && words is not null && cells.Order().SequenceEqual(words.Order()), "one word of the text per cell");
                Media(Str(c, "ucw_content_picPath"), "picture");
                break;
            }
            default:
                p.Add($"unknown type code {type}");
                break;
        }
        return p;

        // Only the stored answer is marked right, so the givens must leave exactly that one.
        void OneSolution(List<List<string>> found, List<string> answer, string what)
        {
            // The solvers are called with a limit of 2, so a count of 2 means two or more, and the
            // message shows the two that were found.
            Need(found.Count == 1, found.Count == 0
                ? $"the givens leave no {what}"
                : $"the givens leave exactly one {what}, found more: {string.Join(" | ", found.Select(f => string.Join(",", f)))}");
            // A puzzle can have a single solution and still store a different one, so uniqueness
            // alone is not enough.
            if (found.Count == 1)
                Need(found[0].SequenceEqual(answer), $"the one {what} {string.Join(",", found[0])} is the stored answer {string.Join(",", answer)}");
        }
    }

    /// <summary>
    /// The solvers work with numbers and the stored answers are texts, so results are converted
    /// before they are compared.
    /// </summary>
    private static List<string> Texts(int[] values) => values.Select(Text).ToList();

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number in "...加起来等于5" or "...加起来是5", if the text states one.</summary>
    private static int? StatedLineSum(string? text)
    {
        // Uses the first match only. "加起来等于12" gives 12; a null text is treated as empty and gives
        // null, as does wording without this phrase.
        var m = System.Text.RegularExpressions.Regex.Match(text ?? "", @"加起来(?:等于|是)\s*(\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }
}

internal static class Sudokus
{
    /// <summary>
    /// Expects at least n * n entries, row by row, and br * bc equal to n. Values are compared as
    /// text, so "01" does not count as 1.
    /// </summary>
    public static bool IsValid(IReadOnlyList<string> grid, int n, int br, int bc)
    {
        var digits = Enumerable.Range(1, n).Select(d => d.ToString(CultureInfo.InvariantCulture)).ToHashSet();
        for (var i = 0; i < n; i++)
        {
            var row = Enumerable.Range(0, n).Select(j => grid[i * n + j]).ToHashSet();
            var col = Enumerable.Range(0, n).Select(j => grid[j * n + i]).ToHashSet();
            // Finds the top left cell of box i, with n / bc boxes side by side. For n = 6 with 2 x
            // 3 boxes, box 3 starts at row 3 / 2 * 2 = 2 and column 3 % 2 * 3 = 3, counted from 0.
            int r0 = i / (n / bc) * br, c0 = i % (n / bc) * bc;
            var box = Enumerable.Range(0, n).Select(k => grid[(r0 + k / bc) * n + c0 + k % bc]).ToHashSet();
            // Each set is built from n cells, so a repeated digit leaves another one missing and
            // the sets differ. Foreign values and empty cells fail the same way.
            if (!row.SetEquals(digits) || !col.SetEquals(digits) || !box.SetEquals(digits)) return false;
        }
        return true;
    }
}
