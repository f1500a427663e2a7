/*
 * Builds the demo exercises that DemoCatalogue puts into its coursewares. Each builder passes a
 * type code, a category and a JSON object to Exercise; With adds the fields of that type to the
 * shared instruction, start media and question from Common. Grids are flat lists read row by row,
 * so a cell's index is row * columns + column, counted from 0. Lists describing the same cells run
 * in parallel and must keep equal lengths. Choice answers are letters by option position, A being
 * the first.
 */
using System.Text.Json.Nodes;
using static Lanqi.Service.Seed.Exercise;

namespace Lanqi.Service.Seed;

/// <summary>
/// The exercises of the demo content, one builder per exercise. Solutions are worked out so
/// that they agree with the given cells, colours and options of each exercise.
/// </summary>
internal static class DemoExercises
{
    /// <summary>
    /// Hex colour texts without a leading #. Tasks about colour depend on them: the answer cells of
    /// VisualGrid are exactly those holding Red.
    /// </summary>
    private const string Red = "FF3B30", Blue = "1E88E5", Green = "43A047", Orange = "FB8C00", Dark = "333333";
    /// <summary>
    /// The numbers differ from the ids in DemoCatalogue.Types, where 2 is memory training and 3 is
    /// thinking, so the two cannot be swapped for each other.
    /// </summary>
    private const int Memory = 3, Thinking = 2, Focus = 1;

    /// <summary>
    /// The nine cell texts are a permutation of 1 to 9, so each option belongs to exactly one cell.
    /// Options are one string here, one character per option, while ColorMemory uses an array.
    /// OperateTimes 18 is twice the nine cells.
    /// </summary>
    public static Exercise PositionMemory() => new("t1103", Memory, With(
        Common("请记住每个格子里的数字，记好以后点“开始作答”，再把数字填回原来的位置。", MediaPaths.StartPositionMemory,
            "把数字填回它原来的格子里"),
        ("ucw_content_cellTextList", Strings("3", "7", "1", "9", "5", "2", "8", "4", "6")),
        ("ucw_options", "123456789"),
        ("ucw_content_replayTimes", 2),
        ("ucw_content_existTime", 0.5),
        ("ucw_content_rowMax", 3),
        ("ucw_content_columnMax", 3)))
    { OperateTimes = 18, Duration = 3 };

    public static Exercise ColorMemory()
    {
        // Read together with colours by index: cell 0 is a red 1, cell 1 a blue 2, cell 8 a red 2.
        // Reordering one array alone changes the correct answers.
        string[] texts = ["1", "2", "3", "2", "3", "1", "3", "1", "2"];
        string[] colours = [Red, Blue, Red, Blue, Red, Blue, Red, Blue, Red];
        // Options pair up by index as well, giving each number in red and in blue. No cell holds a
        // blue 3, so that option is only a distractor. The state list is true for cells 0 and 4,
        // and OperateTimes 14 is twice the seven others.
        return new("t1104", Memory, With(
            Common("请记住每个格子里的数字和它的颜色，数字和颜色都对才算正确哦。", MediaPaths.StartColorMemory,
                "选对颜色的数字，填回原来的格子"),
            ("ucw_content_cellTextList", Strings(texts)),
            ("ucw_content_cellColorList", Strings(colours)),
            ("ucw_content_start_cellStateList", Bools(true, false, false, false, true, false, false, false, false)),
            ("ucw_options", Strings("1", "1", "2", "2", "3", "3")),
            ("ucw_options_colorList", Strings(Red, Blue, Red, Blue, Red, Blue)),
            ("ucw_content_replayTimes", -1),
            ("ucw_content_existTime", 0.5),
            ("ucw_content_rowMax", 3),
            ("ucw_content_columnMax", 3)))
        { OperateTimes = 14, Duration = 4, DifficultyLevel = 2 };
    }

    /// <summary>A 4 x 4 sudoku whose grid and solution come as 16-character strings.</summary>
    public static Exercise SudokuIntro()
    {
        // The first two arguments multiply to the side of the grid, and the list must name each
        // number from 1 to that side once. The same holds for the 2 by 3 and 3 by 3 calls below.
        var solution = Sudoku.Solution(2, 2, [1, 2, 3, 4]);
        // Cell indices to blank: 6 is row 1, column 2, as 1 * 4 + 2 = 6. Rows 0 and 2 miss one
        // number each, which gives a beginner a certain first step. OperateTimes 12 is twice these
        // six gaps.
        int[] empty = [1, 4, 6, 11, 13, 14];
        // Joining the cells into one string needs exactly one character per cell, or later cells
        // would shift.
        return new("t1201", Thinking, With(
            Common("请在空格里填上1到4，让每一行、每一列和每个小方块里的数字都不重复。", MediaPaths.StartSudoku,
                "四宫数独：每行、每列、每个小方块都有1、2、3、4"),
            ("ucw_content_cellTextList", string.Concat(Sudoku.Givens(solution, empty.Contains))),
            ("ucw_answerList", string.Concat(Sudoku.Texts(solution))),
            ("ucw_options", Strings("1", "2", "3", "4")),
            ("ucw_content_rowMax", 4),
            ("ucw_content_columnMax", 4)))
        { OperateTimes = 12, Duration = 2 };
    }

    /// <summary>
    /// Shares type t1201 with SudokuIntro but sends grid and solution as arrays, so whatever reads
    /// this type has to take both forms. It also switches the start panel off.
    /// </summary>
    public static Exercise SudokuQuick()
    {
        var solution = Sudoku.Solution(2, 2, [2, 1, 4, 3]);
        // One gap in each row and each column, so every missing number follows from its row alone
        // and the filling is unique.
        int[] empty = [2, 7, 8, 13];
        return new("t1201", Thinking, With(
            Common("请在空格里填上1到4，让每一行、每一列和每个小方块里的数字都不重复。", MediaPaths.StartSudoku,
                "四宫数独：把空格填满", startPanel: false),
            ("ucw_content_cellTextList", Strings(Sudoku.Givens(solution, empty.Contains))),
            ("ucw_answerList", Strings(Sudoku.Texts(solution))),
            ("ucw_options", Strings("1", "2", "3", "4")),
            ("ucw_content_rowMax", 4),
            ("ucw_content_columnMax", 4)))
        { OperateTimes = 8, Duration = 2 };
    }

    public static Exercise Sudoku6()
    {
        var solution = Sudoku.Solution(2, 3, [3, 1, 5, 2, 6, 4]);
        // Two gaps per row. Gap 12 is alone in column 0 and gap 3 alone in column 3, so both are
        // forced and open up the rest. When the gaps change, check that only one filling remains;
        // OperateTimes 24 is twice their count.
        int[] empty = [1, 3, 8, 10, 12, 17, 19, 23, 26, 28, 31, 34];
        return new("t1202", Thinking, With(
            Common("请在空格里填上1到6，让每一行、每一列和每个长方形宫里的数字都不重复。", MediaPaths.StartSudoku,
                "六宫数独：每行、每列、每宫都有1到6"),
            ("ucw_content_cellTextList", Strings(Sudoku.Givens(solution, empty.Contains))),
            ("ucw_answerList", Strings(Sudoku.Texts(solution))),
            ("ucw_options", Strings("1", "2", "3", "4", "5", "6")),
            ("ucw_content_rowMax", 6),
            ("ucw_content_columnMax", 6)))
        { OperateTimes = 24, Duration = 5, DifficultyLevel = 2 };
    }

    public static Exercise Sudoku9()
    {
        var solution = Sudoku.Solution(3, 3, [5, 3, 4, 6, 7, 8, 9, 1, 2]);
        // The 21 gaps are symmetric about the centre cell 40: each index i has its partner 80 - i,
        // such as 12 and 68. OperateTimes 42 is twice their number.
        int[] empty = [0, 4, 8, 12, 16, 20, 22, 30, 31, 37, 40, 43, 49, 50, 58, 60, 64, 68, 72, 76, 80];
        return new("t1203", Thinking, With(
            Common("请在空格里填上1到9，让每一行、每一列和每个九宫格里的数字都不重复。", MediaPaths.StartSudoku,
                "九宫数独：每行、每列、每宫都有1到9"),
            ("ucw_content_cellTextList", Strings(Sudoku.Givens(solution, empty.Contains))),
            ("ucw_answerList", Strings(Sudoku.Texts(solution))),
            ("ucw_options", Strings("1", "2", "3", "4", "5", "6", "7", "8", "9")),
            ("ucw_content_rowMax", 9),
            ("ucw_content_columnMax", 9)))
        { OperateTimes = 42, Duration = 8, DifficultyLevel = 3 };
    }

    /// <summary>4 rows of 4 numbers with a gap in the middle; the lines bridge the gap and join
    /// two numbers that add up to 5. Two fillings satisfy the rules, and both are accepted.</summary>
    public static Exercise LineSudoku()
    {
        // Five columns per row: "0" is a cell to fill and "*" marks the gap in column 2, which
        // never takes a number. Eleven zeros give OperateTimes 22, twice their count.
        string[] cells =
        [
            "1", "0", "*", "0", "4",
            "0", "4", "*", "0", "0",
            "4", "0", "*", "0", "0",
            "0", "0", "*", "0", "3",
        ];
        // The gap column is an empty text here, not "*", so that indices still line up with cells.
        // Row 0 reads 1, 2, gap, 3, 4, and the line joins 2 + 3 = 5.
        string[] first = ["1", "2", "", "3", "4", "3", "4", "", "1", "2", "4", "3", "", "2", "1", "2", "1", "", "4", "3"];
        // Differs from the first filling only at indices 1, 3, 11 and 13, where 2 and 3 change
        // places. Rows, columns and line sums still hold; one more given in any of those cells
        // would rule out one filling.
        string[] second = ["1", "3", "", "2", "4", "3", "4", "", "1", "2", "4", "2", "", "3", "1", "2", "1", "", "4", "3"];
        // Line ends are row and column pairs counted from 1, unlike cell indices: the first line
        // runs from [1, 2] to [1, 4], on either side of gap column 3.
        var lines = new JsonArray(Enumerable.Range(1, 4)
            .Select(r => (JsonNode?)new JsonArray(Ints(r, 2), Ints(r, 4))).ToArray());
        // Both fillings go into a list of lists under ucw_answerList_other instead of the single
        // ucw_answerList. The column count of 5 includes the gap, matching the 20 cells.
        return new("t1230", Thinking, With(
            Common("每一行、每一列都有1、2、3、4，被线连着的两个数字加起来等于5。", MediaPaths.StartLineSudoku,
                "连线数独：连线两端的数字加起来是5"),
            ("ucw_content_cellTextList", Strings(cells)),
            ("ucw_answerList_other", new JsonArray(Strings(first), Strings(second))),
            ("ucw_options", Strings("1", "2", "3", "4")),
            ("ucw_lines", lines),
            ("ucw_content_rowMax", 4),
            ("ucw_content_columnMax", 5)))
        { OperateTimes = 22, Duration = 5, DifficultyLevel = 2 };
    }

    /// <summary>Numbers 1 to 9 walk from the entrance to the exit through neighbouring cells.
    /// Entrance, centre and exit alone allow two walks, mirror images along the diagonal
    /// through entrance and exit; the given 3 in a corner leaves only the stored one.</summary>
    public static Exercise Maze(string type)
    {
        // Any type other than t1401 gets the second maze. Entrance and exit are a cell index and a
        // side, and must sit where the answer has 1 and 9: indices 0 and 8 in the first maze, 6
        // and 2 in the second. The first answer reads 1 2 3 / 6 5 4 / 7 8 9; its mirror image
        // would put 3 at index 6, which the given 3 at index 2 excludes.
        var (cells, answer, into, outOf) = type == "t1401"
            ? (Ints(1, 0, 3, 0, 5, 0, 0, 0, 9), Ints(1, 2, 3, 6, 5, 4, 7, 8, 9), Strings("0", "Left"), Strings("8", "Right"))
            : (Ints(3, 0, 9, 0, 5, 0, 1, 0, 0), Ints(3, 4, 9, 2, 5, 8, 1, 6, 7), Strings("6", "Down"), Strings("2", "Top"));
        return new(type, Thinking, With(
            Common("从入口出发，按1、2、3……的顺序走到出口，每一步只能走到相邻的格子。", MediaPaths.StartMaze,
                "数字迷宫：把1到9按顺序填好，连成一条路"),
            ("ucw_content_cellTextList", cells),
            ("ucw_answerList", answer),
            ("ucw_content_cellIn", into),
            ("ucw_content_cellOut", outOf)))
        { OperateTimes = 12, Duration = 3 };
    }

    /// <summary>
    /// B is the second option, three apples, and has to agree with what the recording says. Moving
    /// an option means changing the letter too.
    /// </summary>
    public static Exercise ListenSingle() => new("t1301", Focus, With(
        Common("请先听录音，听完以后选出正确的答案。", MediaPaths.StartListening, "小明的篮子里有几个苹果？"),
        ("ucw_option", Options("两个", "三个", "五个")),
        ("ucw_answer", Strings("B")),
        ("ucw_content_audioPath", MediaPaths.ListenFruitBasket),
        ("ucw_content_audioReplayTimes", 3)))
    { OperateTimes = 2, Duration = 2 };

    /// <summary>
    /// The answer is one string with a letter per correct option, here cat, rabbit and bird;
    /// PictureMultiple sends its letters as an array. The horse, B, is the wrong choice.
    /// </summary>
    public static Exercise ListenMultiple() => new("t1302", Focus, With(
        Common("请先听录音，这道题有好几个正确答案，要全部选出来哦。", MediaPaths.StartListening, "录音里说到了哪些小动物？"),
        ("ucw_option", Options("小猫", "小马", "小兔子", "小鸟")),
        ("ucw_answer", "ACD"),
        ("ucw_content_audioPath", MediaPaths.ListenParkAnimals),
        ("ucw_content_audioReplayTimes", -1)))
    { OperateTimes = 4, Duration = 2, DifficultyLevel = 2 };

    public static Exercise PictureSingle() => new("t1601", Memory, With(
        Common("请仔细看图片，记住图片里的东西，时间到了要回答问题。", MediaPaths.StartPictureMemory, "图片里有几个红色的圆？"),
        ("ucw_option", Options("两个", "三个", "四个")),
        ("ucw_answer", Strings("B")),
        ("ucw_content_picPath", MediaPaths.PictureCircles),
        ("ucw_content_picShowDuration", 0.25),
        ("ucw_content_picReplayTimes", 1)))
    { OperateTimes = 2, Duration = 2 };

    /// <summary>
    /// The first three shapes are correct and the star is the distractor, so the picture must not
    /// show a star.
    /// </summary>
    public static Exercise PictureMultiple() => new("t1602", Memory, With(
        Common("请仔细看图片，这道题有好几个正确答案，要全部选出来哦。", MediaPaths.StartPictureMemory, "图片里有哪些形状？"),
        ("ucw_option", Options("圆形", "三角形", "正方形", "星形")),
        ("ucw_answer", Strings("A", "B", "C")),
        ("ucw_content_picPath", MediaPaths.PictureShapes),
        ("ucw_content_picShowDuration", 0.25),
        ("ucw_content_picReplayTimes", -1)))
    { OperateTimes = 4, Duration = 2, DifficultyLevel = 2 };

    public static Exercise VisualGrid()
    {
        string[] texts = ["3", "8", "5", "1", "6", "2", "9", "4", "7", "3", "5", "8"];
        // Red stands at indices 2, 5, 7 and 10, which is the answer list below. Recolouring a cell
        // to or from Red means updating that list, and OperateTimes, which equals the number of
        // targets.
        string[] colours = [Blue, Green, Red, Blue, Green, Red, Blue, Red, Green, Blue, Red, "00000000"];
        return new("t1701", Focus, With(
            Common("请找出题目要你找的所有格子，找到一个就点一下。", MediaPaths.StartVisualGrid, "请找出所有红色的数字"),
            ("ucw_content_cellTextList", Strings(texts)),
            ("ucw_content_cellTextColorList", Strings(colours)),
            ("ucw_answerList", Ints(2, 5, 7, 10)),
            ("ucw_content_rowMax", 3),
            ("ucw_content_columnMax", 4)))
        { OperateTimes = 4, Duration = 2 };
    }

    /// <summary>
    /// The cell texts are one string with a character per cell; the cats are at 0, 2 and 4. All
    /// cells share one colour, so only the character tells them apart.
    /// </summary>
    public static Exercise VisualGridQuick() => new("t1701", Focus, With(
        Common("请找出题目要你找的所有格子，找到一个就点一下。", MediaPaths.StartVisualGrid, "请找出所有的“猫”字"),
        ("ucw_content_cellTextList", "猫狗猫鱼猫鸟"),
        ("ucw_content_cellTextColorList", Strings(Dark, Dark, Dark, Dark, Dark, Dark)),
        ("ucw_answerList", Ints(0, 2, 4)),
        ("ucw_content_rowMax", 2),
        ("ucw_content_columnMax", 3)))
    { OperateTimes = 3, Duration = 1 };

    /// <summary>
    /// There is no index answer: the order of ucw_content_articleWordList is the solution, and it
    /// must hold the same words as the cells. Here the cells are tapped in the order 1, 4, 5, 2, 0,
    /// 3.
    /// </summary>
    public static Exercise WordGrid() => new("t1702", Focus, With(
        Common("请看图片，再按照句子的顺序，一个一个点出格子里的词语。", MediaPaths.StartWordGrid, "按顺序点出：小猫在草地上晒太阳"),
        ("ucw_content_cellTextList", Strings("晒", "小猫", "上", "太阳", "在", "草地")),
        ("ucw_content_articleWordList", Strings("小猫", "在", "草地", "上", "晒", "太阳")),
        ("ucw_content_picPath", MediaPaths.PictureCat),
        ("ucw_content_rowMax", 2),
        ("ucw_content_columnMax", 3)))
    { OperateTimes = 6, Duration = 2 };

    public static Exercise ChoiceSingle() => new("t9802", Focus, With(
        Common("请仔细看图片，然后选出正确的答案。", MediaPaths.StartChoice, "数一数，图中有几颗星星？"),
        ("ucw_option", Options("3颗", "4颗", "5颗")),
        ("ucw_answer", Strings("B")),
        ("ucw_content_picPath", MediaPaths.PictureStars)))
    { OperateTimes = 2, Duration = 1 };

    /// <summary>
    /// A and C are circle and triangle, so exactly those two have to be green in the picture.
    /// </summary>
    public static Exercise ChoiceMultiple() => new("t9803", Focus, With(
        Common("请仔细看图片，这道题有好几个正确答案，要全部选出来哦。", MediaPaths.StartChoice, "图中哪些形状是绿色的？"),
        ("ucw_option", Options("圆形", "正方形", "三角形", "星形")),
        ("ucw_answer", Strings("A", "C")),
        ("ucw_content_picPath", MediaPaths.PictureGreen)))
    { OperateTimes = 3, Duration = 1, DifficultyLevel = 2 };

    public static Exercise ChoiceQuick() => new("t9802", Focus, With(
        Common("请仔细看图片，然后选出正确的答案。", MediaPaths.StartChoice, "图中有几个苹果？"),
        ("ucw_option", Options("2个", "3个", "4个")),
        ("ucw_answer", Strings("B")),
        ("ucw_content_picPath", MediaPaths.PictureApples)))
    { OperateTimes = 2, Duration = 1 };

    /// <summary>Options of every questionnaire item, in rising weight.</summary>
    public static readonly string[] FrequencyOptions = ["从不", "偶尔", "经常", "总是"];

    /// <summary>
    /// Uses the picture choice type t9802 with the item's stem as the question. The options come
    /// from FrequencyOptions, so a change there reaches every item, and A stands for the lowest
    /// frequency. CorrectTimes is set to -1 in this builder alone.
    /// </summary>
    public static Exercise AssessmentQuestion(string stem) => new("t9802", Focus, With(
        Common("请家长陪孩子一起，按照孩子平时的表现选择最合适的答案。", MediaPaths.StartAssessment, stem),
        ("ucw_option", Options(FrequencyOptions)),
        ("ucw_answer", Strings("A")),
        ("ucw_content_picPath", MediaPaths.PictureHelper)))
    { CorrectTimes = -1, OperateTimes = 1, Duration = 1 };
}
