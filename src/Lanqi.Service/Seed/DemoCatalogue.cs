/*
 * Holds the fixed demo content as static data: class types, coursewares with their exercises, and
 * classes made of chapters and lessons. The builders in DemoExercises supply the exercises, and
 * lessons point at coursewares by id instead of holding them. Static fields are initialised from
 * top to bottom, so AssessmentItems has to stay above Coursewares, which turns each item into a
 * question.
 */
using static Lanqi.Service.Seed.DemoExercises;

namespace Lanqi.Service.Seed;

/// <summary>
/// The demo catalogue. Ids are fixed so that records uploaded before a re-seed keep
/// pointing at the same classes, lessons and exercises.
/// </summary>
internal static class DemoCatalogue
{
    /// <summary>Raise when the content below changes: the next start re-seeds the catalogue.</summary>
    public const int Version = 3;

    public sealed record ClassType(int Id, string Name, string TwoName);

    /// <summary>
    /// The order of Exercises is part of the data, since ExerciseId works from the position:
    /// WordGrid, at index 1 of courseware 109, gets 109 * 100 + 1 + 1 = 10902. Inserting an
    /// exercise before others shifts their ids, so append instead. Beyond 100 exercises the ids
    /// would run into those of the next courseware.
    /// </summary>
    public sealed record Courseware(int Id, string Name, IReadOnlyList<Exercise> Exercises, bool IsAssessment = false);

    /// <summary>
    /// CoursewareId is a separate number range from Id: lesson 201 plays courseware 111. Several
    /// lessons may share one courseware, as 108, 502 and 602 do. Zero, used by lesson 203, matches
    /// no courseware.
    /// </summary>
    public sealed record Lesson(int Id, string Name, int CoursewareId);

    /// <summary>
    /// Ids follow the class: chapter 12 is the second of class 1, and lesson numbers run on across
    /// the chapters, so that chapter starts with lesson 104.
    /// </summary>
    public sealed record Chapter(int Id, string Name, IReadOnlyList<Lesson> Lessons);

    /// <summary>
    /// TypeId has to be the id of an entry in Types.
    /// </summary>
    public sealed record DemoClass(int Id, int TypeId, string Name, double Price, bool OwnedByDefault, string Synopsis,
        string StartTime, string EndTime, IReadOnlyList<Chapter> Chapters);

    public static readonly ClassType[] Types =
    [
        new(1, "注意力训练", "专注力"),
        new(2, "记忆力训练", "记忆力"),
        new(3, "思维力训练", "思维力"),
    ];

    /// <summary>
    /// Lies outside the range 101 to 112 that lessons refer to; no lesson points here. Its six
    /// questions get exercise ids 90001 to 90006.
    /// </summary>
    public const int AssessmentCoursewareId = 900;
    public const int AssessmentCode = 1;

    /// <summary>Questionnaire items with the class type each one speaks for.</summary>
    public static readonly (string Stem, int ClassType)[] AssessmentItems =
    [
        ("孩子写作业时，容易被周围的声音或动静吸引走吗？", 1),
        ("孩子听完大人交代的事情，转身就忘了要做什么吗？", 2),
        ("孩子做题时常常看错、漏看或者粗心出错吗？", 1),
        ("孩子很难安安静静地坐下来完成一件事吗？", 1),
        ("孩子背儿歌、记生字时比同龄孩子更吃力吗？", 2),
        ("孩子遇到需要动脑筋的题目时，很快就想放弃吗？", 3),
    ];

    /// <summary>
    /// Each entry calls its builder anew, so the VisualGrid in 109 and the one in 112 are separate
    /// objects with the ids 10901 and 11201. Assessment questions keep the order of
    /// AssessmentItems, which lets a position lead back to the class type of its item.
    /// </summary>
    public static readonly Courseware[] Coursewares =
    [
        new(101, "位置记忆", [PositionMemory(), ColorMemory()]),
        new(102, "图片记忆", [PictureSingle(), PictureMultiple()]),
        new(103, "听力小耳朵", [ListenSingle(), ListenMultiple()]),
        new(104, "数独入门", [SudokuIntro()]),
        new(105, "六宫数独", [Sudoku6()]),
        new(106, "九宫数独", [Sudoku9()]),
        new(107, "连线数独", [LineSudoku()]),
        new(108, "数字迷宫", [Maze("t1401"), Maze("t1402")]),
        new(109, "火眼金睛", [VisualGrid(), WordGrid()]),
        new(110, "看图选择", [ChoiceSingle(), ChoiceMultiple()]),
        new(111, "快速体验", [SudokuQuick(), VisualGridQuick(), ChoiceQuick()]),
        new(112, "专注进阶", [VisualGrid(), Sudoku9(), ListenMultiple()]),
        new(AssessmentCoursewareId, "注意力测评", AssessmentItems.Select(i => AssessmentQuestion(i.Stem)).ToArray(), IsAssessment: true),
    ];

    public static readonly DemoClass[] Classes =
    [
        new(1, 1, "注意力启蒙班", 0, true,
            "从记忆、数独、迷宫到找一找，每种训练都有，适合刚开始训练的小朋友。每节课十分钟左右。",
            "2025-09-01", "2027-12-31",
            [
                new(11, "第一单元 记忆小能手",
                [
                    new(101, "位置记忆", 101),
                    new(102, "图片记忆", 102),
                    new(103, "听力小耳朵", 103),
                ]),
                new(12, "第二单元 数独乐园",
                [
                    new(104, "数独入门", 104),
                    new(105, "六宫数独", 105),
                    new(106, "九宫数独", 106),
                    new(107, "连线数独", 107),
                ]),
                new(13, "第三单元 专注大挑战",
                [
                    new(108, "数字迷宫", 108),
                    new(109, "火眼金睛", 109),
                    new(110, "看图选择", 110),
                    new(111, "快速体验", 111),
                ]),
            ]),
        new(2, 2, "小小课堂体验班", 0, true,
            "两个单元的体验课，先热身再挑战，一起来试一试吧。",
            "2025-09-01", "2027-12-31",
            [
                new(21, "第一章 热身", [new(201, "数字小游戏", 111), new(202, "听一听", 103), new(203, "敬请期待", 0)]),
                new(22, "第二章 挑战", [new(204, "找一找", 109), new(205, "记一记", 101), new(206, "选一选", 110)]),
            ]),
        new(3, 2, "记忆力提升班", 0, false,
            "练习记住位置、图片和声音，让小朋友记得又快又牢。免费领取。",
            "2025-10-01", "2027-12-31",
            [new(31, "第一单元 记得牢", [new(301, "位置记忆", 101), new(302, "图片记忆", 102)])]),
        new(4, 3, "思维拓展班", 99, false,
            "九宫数独和连线数独，锻炼小朋友的推理能力。",
            "2025-10-01", "2027-12-31",
            [new(41, "第一单元 动脑筋", [new(401, "九宫数独", 106), new(402, "连线数独", 107)])]),
        new(5, 1, "专注力进阶班", 199, false,
            "更长时间的专注训练，帮助小朋友养成一心一意做事的好习惯。",
            "2025-11-01", "2027-12-31",
            [new(51, "第一单元 静下心", [new(501, "火眼金睛", 109), new(502, "数字迷宫", 108), new(503, "专注进阶", 112)])]),
        new(6, 3, "逻辑思维小达人", 0, false,
            "六宫数独和数字迷宫，一步一步学会有条理地思考。免费领取。",
            "2025-10-01", "2027-12-31",
            [new(61, "第一单元 想一想", [new(601, "六宫数独", 105), new(602, "数字迷宫", 108)])]),
    ];

    /// <summary>Exercise ids are the courseware id times 100 plus the position from 1.</summary>
    public static int ExerciseId(int coursewareId, int index) => coursewareId * 100 + index + 1;
}
