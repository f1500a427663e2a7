/*
 * Tests the content command's check of a course folder by running it through
 * CourseFolders.RunAsync and reading back its exit status and text. The fault table pairs a change
 * to a fresh copy of the example folder with the message it must produce, and the small accessors
 * below reach into the JSON for those changes. Status 0 stands for a clean folder, 1 for reported
 * problems and 2 for a wrong command line, and the tests depend on that distinction. A second test
 * swaps odd values into the exercise contents one at a time, restoring the file between runs.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>The course folder check: the shipped folders are clean, and each fault put alone into
/// the small example folder fails the check with a message that names its file and place.</summary>
public sealed partial class CourseCheckTests
{
    /// <summary>
    /// Paths are relative to the course folder and written with forward slashes, the same form the
    /// expected messages start with.
    /// </summary>
    private const string Index = "course.json", Choice = "coursewares/7001.json", Puzzles = "coursewares/7002.json";

    /// <summary>
    /// Here n is the position in the array, counted from 0, not the exercise id: Exercise(w, 0) in
    /// 7001.json is exercise 700101. The node returned is a live part of the tree, so assigning to
    /// it changes the document being edited.
    /// </summary>
    private static JsonObject Exercise(JsonObject ware, int n) => ware["exercises"]![n]!.AsObject();
    private static JsonObject Content(JsonObject ware, int n) => Exercise(ware, n)["content"]!.AsObject();
    /// <summary>
    /// Reaches the first class only, which is class 7001 in the example; a second class in the
    /// folder would not be touched.
    /// </summary>
    private static JsonObject Class(JsonObject index) => index["classes"]![0]!.AsObject();
    /// <summary>
    /// Covers the first chapter of the first class. Positions 0 and 2 are lessons 700101 and
    /// 700103, and the third one carries the "upcoming" mark that a fault below removes.
    /// </summary>
    private static JsonArray Lessons(JsonObject index) => Class(index)["chapters"]![0]!["lessons"]!.AsArray();

    private static void EditContent(string dir, string file, int n, Action<JsonObject> change) =>
        CourseFolders.Edit(dir, file, w => change(Content(w, n)));

    /// <summary>
    /// The message is matched as a substring, so it may start partway into a line. Each fault
    /// should break one rule only. In the several-solutions sudoku the first two rows are forced to
    /// 1234 and 3412, but the empty lower half can be filled in four ways. The maze givens 1, 5 and
    /// 9 on a 3 x 3 grid allow a walk along the rows and its mirror along the columns; the stored
    /// answer 1 to 9 in reading order fails because 3 and 4 do not touch. The wide picture is one
    /// pixel over 4096.
    /// </summary>
    private static readonly Dictionary<string, (Action<string> Fault, string Message)> Faults = new()
    {
        ["unknown type code"] = (d => CourseFolders.Edit(d, Choice, w => Exercise(w, 0)["type"] = "t9999"),
            "coursewares/7001.json: exercise 700101: unknown type code t9999"),
        ["missing content key"] = (d => EditContent(d, Choice, 0, c => c.Remove("ucw_stem")),
            "coursewares/7001.json: exercise 700101: t9802: stem"),
        ["wrong-typed content key"] = (d => EditContent(d, Choice, 0, c => c["ucw_startRemarks_exist"] = "yes"),
            "coursewares/7001.json: exercise 700101: t9802: start panel switch"),
        ["missing class field"] = (d => CourseFolders.Edit(d, Index, i => Class(i).Remove("introduction")),
            "course.json: class 7001: introduction is missing"),
        ["wrong-typed class field"] = (d => CourseFolders.Edit(d, Index, i => Class(i)["price"] = "0"),
            "course.json: class 7001: price is not a number"),
        ["wrong-typed exercise standard"] = (d => CourseFolders.Edit(d, Choice, w => Exercise(w, 0)["standards"]!["duration"] = "1"),
            "coursewares/7001.json: exercise 700101 standards: duration is not a number"),
        ["not a date"] = (d => CourseFolders.Edit(d, Index, i => Class(i)["start"] = "2026-13-01"),
            "course.json: class 7001: start \"2026-13-01\" is not a date"),
        ["end before start"] = (d => CourseFolders.Edit(d, Index, i => Class(i)["end"] = "2025-01-01"),
            "course.json: class 7001: end 2025-01-01 is before the start"),
        ["grid side out of range"] = (d => EditContent(d, Choice, 1, c => c["ucw_content_rowMax"] = 11),
            "coursewares/7001.json: exercise 700102: t1702: ucw_content_rowMax is a whole number from 1 to 10"),
        ["answer not among the options"] = (d => EditContent(d, Choice, 0, c => c["ucw_answer"] = new JsonArray("D")),
            "coursewares/7001.json: exercise 700101: t9802: right labels are option labels"),
        ["sudoku with several solutions"] = (d => EditContent(d, Puzzles, 0, c => c["ucw_content_cellTextList"] = "1034040200000000"),
            "coursewares/7002.json: exercise 700201: t1201: the givens leave exactly one solution, found more"),
        ["sudoku givens against the answer"] = (d => EditContent(d, Puzzles, 0, c => c["ucw_content_cellTextList"] = "2034040223404003"),
            "coursewares/7002.json: exercise 700201: t1201: given cell 0 agrees with the solution"),
        ["maze with two walks"] = (d => EditContent(d, Puzzles, 1, c => c["ucw_content_cellTextList"] = new JsonArray(1, 0, 0, 0, 5, 0, 0, 0, 9)),
            "coursewares/7002.json: exercise 700202: t1401: the givens leave exactly one filling, found more"),
        ["maze answer that is not its walk"] = (d => EditContent(d, Puzzles, 1, c => c["ucw_answerList"] = new JsonArray(1, 2, 3, 4, 5, 6, 7, 8, 9)),
            "coursewares/7002.json: exercise 700202: t1401: the one filling 1,2,3,6,5,4,7,8,9 is the stored answer 1,2,3,4,5,6,7,8,9"),
        ["line sudoku answer breaking a rule"] = (d => EditContent(d, Puzzles, 2,
                c => c["ucw_answerList_other"] = new JsonArray(new JsonArray("1", "", "2", "1", "", "2"))),
            "coursewares/7002.json: exercise 700203: t1230: accepted solution 1: column 1 repeats a value"),
        ["line sudoku leaving out a filling"] = (d => EditContent(d, Puzzles, 2,
                c => c["ucw_content_cellTextList"] = new JsonArray("0", "*", "0", "0", "*", "0")),
            "coursewares/7002.json: exercise 700203: t1230: filling 2,,1,1,,2 follows the rules but is not accepted"),
        ["word grid text not in the cells"] = (d => EditContent(d, Choice, 1,
                c => c["ucw_content_articleWordList"] = new JsonArray("小猫", "在", "花园", "上", "晒", "太阳")),
            "coursewares/7001.json: exercise 700102: t1702: one word of the text per cell"),
        ["picture missing"] = (d => File.Delete(Path.Combine(d, "media", "stars.png")),
            "coursewares/7001.json: exercise 700101: t9802: picture media/stars.png: is missing"),
        ["picture undecodable"] = (d => File.WriteAllText(Path.Combine(d, "media", "cat.png"), "not a picture"),
            "coursewares/7001.json: exercise 700102: t1702: picture media/cat.png: cannot be decoded as PNG or JPEG"),
        ["picture cut off"] = (d => Truncate(Path.Combine(d, "media", "stars.png"), 200),
            "coursewares/7001.json: exercise 700101: t9802: picture media/stars.png: cannot be decoded as a picture"),
        ["picture larger than the app shows"] = (d => File.WriteAllBytes(Path.Combine(d, "media", "cat.png"), PngFiles.Flat(4097, 8, 8, 2)),
            "picture media/cat.png: is 4097 x 8 pixels, larger than the 4096 x 4096 the app shows"),
        ["cover missing"] = (d => File.Delete(Path.Combine(d, "media", "cover.png")),
            "course.json: class 7001: cover media/cover.png is missing"),
        ["packaged media missing"] = (d => EditContent(d, Puzzles, 0, c => c["ucw_startRemarks_audioPath"] = "/upload/audio/none.mp3"),
            "coursewares/7002.json: exercise 700201: t1201: start audio /upload/audio/none.mp3: is missing"),
        ["recording missing"] = (d => File.Delete(Path.Combine(d, "media", "start.mp3")),
            "coursewares/7001.json: exercise 700101: t9802: start audio media/start.mp3: is missing"),
        ["recording undecodable"] = (d => File.WriteAllText(Path.Combine(d, "media", "start.mp3"), "not a recording"),
            "start audio media/start.mp3: cannot be decoded as MP3"),
        ["recording too large"] = (d => Grow(Path.Combine(d, "media", "start.mp3"), 17 * 1024 * 1024),
            "start audio media/start.mp3: is 17825792 bytes, more than the 16777216 the app takes"),
        ["media path leaving the folder"] = (d => CourseFolders.Edit(d, Index, i => Class(i)["cover"] = "../cover.png"),
            "course.json: class 7001: cover ../cover.png is not a plain path"),
        ["duplicate exercise id"] = (d => CourseFolders.Edit(d, Puzzles, w => Exercise(w, 1)["id"] = 700201),
            "coursewares/7002.json: exercise 700201: duplicate exercise id 700201"),
        ["duplicate lesson id"] = (d => CourseFolders.Edit(d, Index, i => Lessons(i)[1]!["id"] = 700101),
            "course.json: class 7001 chapter 70011 lesson 700101: duplicate lesson id 700101"),
        ["lesson with no exercise"] = (d => CourseFolders.Edit(d, Choice, w => w["exercises"] = new JsonArray()),
            "course.json: class 7001 chapter 70011 lesson 700101: has no exercise"),
        ["lesson without a courseware"] = (d => CourseFolders.Edit(d, Index, i => Lessons(i)[2]!.AsObject().Remove("upcoming")),
            "course.json: class 7001 chapter 70011 lesson 700103: courseware is missing"),
        ["lesson naming a missing courseware"] = (d => CourseFolders.Edit(d, Index, i => Lessons(i)[0]!["courseware"] = 9999),
            "course.json: class 7001 chapter 70011 lesson 700101: courseware 9999 is not in coursewares/"),
        ["unknown class type"] = (d => CourseFolders.Edit(d, Index, i => Class(i)["type"] = 9),
            "course.json: class 7001: type 9 is not one of the class types"),
        ["courseware file named after another id"] = (d => File.Move(Path.Combine(d, Choice), Path.Combine(d, "coursewares", "7009.json")),
            "coursewares/7009.json: courseware 7001: id does not match the file name"),
        ["not JSON"] = (d => File.WriteAllText(Path.Combine(d, Index), "{ \"types\": [ }"),
            "course.json: line 1: is not JSON"),
        ["a key given twice"] = (d => File.WriteAllText(Path.Combine(d, Puzzles), File.ReadAllText(Path.Combine(d, Puzzles)).Replace("\"ucw_stem\"", "\"ucw_options\"")),
            "coursewares/7002.json: (file): an object names a key twice"),
    };

    /// <summary>
    /// Test cases carry just the name, and the test looks the delegate and message up again. Built
    /// from the keys, so a new entry in the table becomes a test case without further wiring.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    /// <summary>
    /// Status and message are both needed: the status alone would also accept a folder that failed
    /// for some other reason than the planted fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultNames))]
    public async Task A_single_fault_fails_the_check_with_its_message(string fault)
    {
        // The fault edits files in place, so it works on a copy; otherwise it would spoil the
        // example folder for the other cases.
        var dir = CourseFolders.Copy(CourseFolders.Example);
        try
        {
            Faults[fault].Fault(dir);
            var (status, text) = await CourseFolders.RunAsync("check", dir);
            Assert.Equal(1, status);
            Assert.Contains(Faults[fault].Message, text);
            // Every problem line names its file and place.
            foreach (var line in text.Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0 && !l.StartsWith("checking ", StringComparison.Ordinal)
                                                                                   && !l.EndsWith("nothing imported", StringComparison.Ordinal)))
                Assert.Matches(ProblemLine(), line);
        }
        finally
        {
            // Runs after a failed assertion too, so broken folders do not pile up in the temp
            // directory.
            TempDir.Delete(dir);
        }
    }

    /// <summary>Values of every other kind put in place of each content key of each example exercise:
    /// the check reports the folder, it never stops on one.</summary>
    [Fact]
    public async Task A_content_key_of_any_kind_gives_problems_or_none_but_never_stops_the_check()
    {
        // The first entry is a JSON null: assigning it keeps the key with a null value, which is a
        // different case from removing the key. The nested arrays reach code that expects plain
        // elements inside a list.
        JsonNode?[] odd = [null, "x", -1, 1.5, new JsonObject(), new JsonArray(new JsonObject()), new JsonArray(new JsonArray("a")), new JsonArray("a", null)];
        var dir = CourseFolders.Copy(CourseFolders.Example);
        try
        {
            foreach (var file in new[] { Choice, Puzzles })
            {
                // Kept as text so that the file can be put back exactly after each value.
                var original = File.ReadAllText(Path.Combine(dir, file));
                // This parsed copy only supplies the exercise count and the key names. The edits
                // go to the file, so the loops are not disturbed by them.
                var ware = JsonNode.Parse(original)!.AsObject();
                for (var n = 0; n < ware["exercises"]!.AsArray().Count; n++)
                    foreach (var key in Content(ware, n).Select(p => p.Key).ToList())
                        foreach (var value in odd)
                        {
                            // A JSON node can have only one parent, and the same odd value is
                            // reused for many keys, so each use needs its own clone.
                            EditContent(dir, file, n, c => c[key] = value?.DeepClone());
                            var (status, text) = await CourseFolders.RunAsync("check", dir);
                            // Both results are allowed because some values may be acceptable for
                            // some keys. Any other status fails, and the message then names the
                            // file, the exercise position, the key and the value to repeat the
                            // case with.
                            Assert.True(status is 0 or 1, $"{file} exercise {n} {key} = {value?.ToJsonString() ?? "null"}: {text}");
                            // Without this the odd values would add up, and a later failure could
                            // come from an earlier key.
                            File.WriteAllText(Path.Combine(dir, file), original);
                        }
            }
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }

    [Theory]
    [InlineData("example")]
    [InlineData("demo")]
    public async Task The_shipped_course_folders_are_clean(string name)
    {
        // Checks the shipped folder itself rather than a copy, since no fault is planted here.
        var (status, text) = await CourseFolders.RunAsync("check", name == "demo" ? CourseFolders.Demo : CourseFolders.Example);
        // Passing the output as the assertion message shows the reported problems directly when a
        // shipped folder stops being clean.
        Assert.True(status == 0, text);
        Assert.Contains("clean:", text);
    }

    /// <summary>
    /// The cases are no arguments at all, an unknown command, a command without its folder, and an
    /// option given where the folder is still missing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("verify dir")]
    [InlineData("check")]
    [InlineData("import --data-dir x")]
    public async Task A_wrong_command_line_prints_the_usage(string line)
    {
        // Dropping empty entries turns the empty line into zero arguments; a plain split would
        // pass one empty argument instead.
        var (status, text) = await CourseFolders.RunAsync(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Differs from the 1 used for faulty folders, so a script can tell a mistyped command from
        // a bad course.
        Assert.Equal(2, status);
        Assert.Contains("usage: content check|import|export DIR", text);
    }

    /// <summary>
    /// Keeps the first bytes of the file, which must be at least that long or the range throws. A
    /// picture cut at 200 bytes still starts like a picture, so it gets a different message from
    /// the text file posing as cat.png.
    /// </summary>
    private static void Truncate(string path, int bytes) => File.WriteAllBytes(path, File.ReadAllBytes(path)[..bytes]);

    /// <summary>
    /// Pads with zero bytes after the original content, so the recording keeps its genuine start
    /// and the size is what changes. 17 * 1024 * 1024 gives 17825792 bytes, over the 16777216 limit
    /// in the message. The target must not be smaller than the file, or the copy throws.
    /// </summary>
    private static void Grow(string path, int bytes)
    {
        var start = File.ReadAllBytes(path);
        var all = new byte[bytes];
        start.CopyTo(all, 0);
        File.WriteAllBytes(path, all);
    }

    [GeneratedRegex(@"^[^:\s][^:]*: [^:]+: \S.*$")]
    private static partial Regex ProblemLine();
}
