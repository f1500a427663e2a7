/*
 * Runs the content command's import and export against the store of a service that is running at
 * the same time, then looks at the result both through the service's API and by dumping the
 * tables. Comparing dumps taken before and after a command is how the tests prove that nothing
 * changed. The long test is one sequence in which each step builds on the store left by the step
 * before, so its order matters. The refusal test plants one fault, and expects the dump and the
 * imported media folder to stay untouched.
 */
using System.Data.Common;
using System.Net;
using System.Text.Json.Nodes;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Lanqi.Service.Tests;

/// <summary>
/// Importing a course folder into a running service's store with the content command, on both
/// store kinds: the class reaches the shop with its media, a second import of the same folder changes
/// nothing, a changed folder updates by id and hides what it dropped while every record stays, and
/// an export imports back to the same store.
/// </summary>
public sealed class CourseImportTests
{
    /// <summary>
    /// The dump sees only these tables, so a change elsewhere goes unnoticed. The names also become
    /// row prefixes, which the tests filter on: "record" selects both records and record_details.
    /// </summary>
    private static readonly string[] Tables =
    [
        "class_types", "classes", "chapters", "lessons", "coursewares", "courseware_items", "assessment_codes",
        "assessment_questions", "dict_entries", "ownership", "records", "record_details",
    ];

    /// <summary>Every row of the catalogue and of the children's data, as text in a stable order.</summary>
    private static Task<List<string>> DumpAsync(EmbeddedService service) =>
        service.Services.GetRequiredService<Database>().ReadAsync(async c =>
        {
            var rows = new List<string>();
            foreach (var table in Tables)
            {
                // The query gives no order, so two reads of the same data may return rows
                // differently; sorting the text below makes the dumps comparable.
                await using var cmd = c.Command($"SELECT * FROM {table}");
                await using var r = await cmd.ExecuteReaderAsync();
                var list = new List<string>();
                // Each row becomes its table name and its column values in table order. The
                // invariant culture keeps numbers and dates the same on every machine, and a
                // database null turns into an empty text.
                while (await r.ReadAsync())
                    list.Add(table + ": " + string.Join(" | ", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
                // Sorts within one table, so the tables themselves stay in the order of the list
                // above.
                rows.AddRange(list.Order(StringComparer.Ordinal));
            }
            return rows;
        });

    /// <summary>
    /// Reads the exercise straight from the store, so the test sees what import wrote without going
    /// through the API.
    /// </summary>
    private static Task<string> ExerciseDataAsync(EmbeddedService service, long id) =>
        service.Services.GetRequiredService<Database>().ReadAsync(async c =>
        {
            await using var cmd = c.Command("SELECT data FROM courseware_items WHERE id=$i", null, ("$i", id));
            return (string)(await cmd.ExecuteScalarAsync())!;
        });


    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Import_reimport_changed_import_and_export_keep_every_record(string kind)
    {
        var dataDir = TempDir.Create("lanqi-import");
        var folder = CourseFolders.Copy(CourseFolders.Example);
        // Names a subfolder that does not exist yet, leaving it to the export to create. The
        // cleanup therefore deletes its parent.
        var exported = Path.Combine(TempDir.Create("lanqi-export"), "course");
        var settings = await Stores.SettingsAsync(kind, ServiceFixture.RelaxedLimits);
        // Points the command at the same store the service uses; with another store, the API
        // checks below would not see the import.
        var store = CourseFolders.StoreArgs(dataDir, settings);
        try
        {
            await using var service = await EmbeddedService.StartAsync(dataDir, 0, settings);
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
            // A plain client for the media files, whose raw bytes and status codes are compared.
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            // A fixed time keeps the records repeatable. This first record exists before any
            // import, so the later comparisons also cover data that has nothing to do with the
            // imported course.
            var start = new DateTime(2026, 3, 2, 17, 0, 0);
            (await client.PostAsync("game/user/record/create", RecordBodies.SudokuIntro(start))).Ok();

            // First import: the class is in the shop, its media are served under content-addressed names.
            var (status, text) = await CourseFolders.RunAsync(["import", folder, .. store]);
            Assert.True(status == 0, text);
            Assert.Contains("import: media media/cover.png -> /upload/course/", text);
            Assert.Contains("4 media files stored", text);
            var shop = (await client.GetAsync("game/class/findClassByA/0")).Ok().EnumerateArray().ToArray();
            // Also fails if the class is listed twice.
            var added = Assert.Single(shop, c => c.GetProperty("id").GetInt64() == 7001);
            Assert.Equal("小小推理家", added.GetProperty("name").GetString());
            // Two hours although three lessons are listed further down; the third is the one
            // without a courseware yet.
            Assert.Equal(2, added.GetProperty("classHour").GetInt32());
            var cover = added.GetProperty("coverUrl").GetString()!;
            // The file name is 64 hex digits followed by the extension, so the name used in the
            // folder no longer appears.
            Assert.Matches("^/upload/course/[0-9a-f]{64}\\.png$", cover);
            // Without its leading slash the path is resolved relative to the service's base
            // address.
            using (var picture = await http.GetAsync(cover.TrimStart('/')))
            {
                Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
                Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(folder, "media", "cover.png")), await picture.Content.ReadAsByteArrayAsync());
            }
            (await client.GetAsync("game/class/classReceive/7001")).Ok();
            var lessonIds = await LessonsAsync(client);
            Assert.Equal(new long[] { 700101, 700102, 700103 }, lessonIds);
            var items = (await client.GetAsync("game/class/courseware?coursewareId=7001")).Ok().EnumerateArray().ToArray();
            Assert.Equal([700101L, 700102L], items.Select(i => i.GetProperty("id").GetInt64()).ToArray());
            // The exercise data is a JSON text inside the JSON reply, so it needs a second parse.
            var content = JsonNode.Parse(items[0].GetProperty("data").GetString()!)!;
            // The stored content must point to the served copy, not to the media path written in
            // the course folder.
            Assert.StartsWith("/upload/course/", content["ucw_content_picPath"]!.GetValue<string>());
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(content["ucw_startRemarks_audioPath"]!.GetValue<string>().TrimStart('/'))).StatusCode);
            (await client.PostAsync("game/user/record/create", RecordBodies.Lesson(7001, 7001, 700101, start.AddHours(1), [700101, 700102]))).Ok();

            // The same folder again changes nothing.
            var before = await DumpAsync(service);
            (status, text) = await CourseFolders.RunAsync(["import", folder, .. store]);
            Assert.True(status == 0, text);
            // The files are already stored, so none is written again.
            Assert.Contains("0 media files stored", text);
            // Equal row for row, which also rules out new ids or duplicated rows.
            Assert.Equal(before, await DumpAsync(service));

            // A changed folder: a renamed class and lesson, a changed exercise, a dropped lesson.
            CourseFolders.Edit(folder, "course.json", i =>
            {
                var cls = i["classes"]![0]!;
                cls["name"] = "小小推理家（新版）";
                var lessons = cls["chapters"]![0]!["lessons"]!.AsArray();
                // Drops lesson 700101, the one the second record was made for. The remaining
                // lessons move up, so position 0 is now 700102 and gets the new name.
                lessons.RemoveAt(0);
                lessons[0]!["name"] = "数独和迷宫挑战";
            });
            CourseFolders.Edit(folder, "coursewares/7002.json", w => w["exercises"]![0]!["content"]!["ucw_stem"] = "四宫数独：新的题目");
            (status, text) = await CourseFolders.RunAsync(["import", folder, .. store]);
            Assert.True(status == 0, text);
            Assert.Contains("1 lessons hidden", text);
            Assert.Equal("小小推理家（新版）", (await client.GetAsync("game/class/findClassByA/0")).Ok().EnumerateArray()
                .Single(c => c.GetProperty("id").GetInt64() == 7001).GetProperty("name").GetString());
            var chapters = (await client.GetAsync("game/class/hour?classId=7001")).Ok();
            var names = chapters.EnumerateArray().SelectMany(ch => ch.GetProperty("children").EnumerateArray()).Select(l => l.GetProperty("name").GetString()!).ToArray();
            // The hidden lesson is gone from the list, and the two left keep their order.
            Assert.Equal(new[] { "数独和迷宫挑战", "敬请期待" }, names);
            Assert.Contains("四宫数独：新的题目", await ExerciseDataAsync(service, 700201));
            var after = await DumpAsync(service);
            // The earlier dump was taken after both records were made, so this proves that neither
            // was altered or lost when the lesson was dropped.
            Assert.Equal(before.Where(r => r.StartsWith("record", StringComparison.Ordinal)), after.Where(r => r.StartsWith("record", StringComparison.Ordinal)));
            Assert.Equal(before.Where(r => r.StartsWith("ownership", StringComparison.Ordinal)), after.Where(r => r.StartsWith("ownership", StringComparison.Ordinal)));
            // The dropped lesson keeps its row, now ending in 1, instead of being deleted. This
            // relies on the id being the first column of the table and the hidden mark the last.
            Assert.Contains(after, r => r.StartsWith("lessons: 700101 | ", StringComparison.Ordinal) && r.EndsWith(" | 1", StringComparison.Ordinal));
            var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null))).Ok().GetProperty("records");
            // One record from before the first import and one for the lesson that is now hidden.
            Assert.Equal(2, page.GetArrayLength());

            // The export is a clean folder that imports back to the same store.
            (status, text) = await CourseFolders.RunAsync(["export", exported, .. store]);
            Assert.True(status == 0, text);
            Assert.True(File.Exists(Path.Combine(exported, "coursewares", "7002.json")));
            // Compares by content, because the exported file need not be called cover.png.
            Assert.Single(Directory.GetFiles(Path.Combine(exported, "media"), "*.png"), f => File.ReadAllBytes(f).SequenceEqual(File.ReadAllBytes(Path.Combine(folder, "media", "cover.png"))));
            (status, text) = await CourseFolders.RunAsync(["check", exported]);
            Assert.True(status == 0, text);
            (status, text) = await CourseFolders.RunAsync(["import", exported, .. store]);
            Assert.True(status == 0, text);
            // Compared with the dump after the changed import, so the hidden lesson must survive
            // the round trip as well.
            Assert.Equal(after, await DumpAsync(service));
        }
        finally
        {
            // The service is declared inside the try block, so it has been disposed by the time
            // its folder is deleted here.
            TempDir.Delete(dataDir);
            TempDir.Delete(folder);
            TempDir.Delete(Path.GetDirectoryName(exported)!);
        }
    }

    /// <summary>
    /// The message is matched as a substring. The first fault shows in the folder alone, while the
    /// other two show only when its ids are compared with those in the store.
    /// </summary>
    private static readonly Dictionary<string, (Action<string> Fault, string Message)> Refusals = new()
    {
        // One sound courseware and one faulty one: neither may reach the store.
        ["a faulty exercise"] = (d => CourseFolders.Edit(d, "coursewares/7002.json",
                w => w["exercises"]![1]!["content"]!["ucw_answerList"] = new JsonArray(1, 2, 3, 4, 5, 6, 7, 8, 9)),
            "coursewares/7002.json: exercise 700202: t1401: the one filling"),
        // Clean on its own, but the store holds lesson 101 in the demo's class 1: importing it would move that lesson.
        ["a lesson id of another course"] = (d => CourseFolders.Edit(d, "course.json", i => i["classes"]![0]!["chapters"]![0]!["lessons"]![0]!["id"] = 101),
            "course.json: class 7001 chapter 70011 lesson 101: id 101 is a lesson of class 1 in the store"),
        ["an exercise id of another course"] = (d => CourseFolders.Edit(d, "coursewares/7001.json", w => w["exercises"]![0]!["id"] = 10401),
            "coursewares/7001.json: exercise 10401: id 10401 is an exercise of courseware 104 in the store"),
    };

    /// <summary>
    /// Pairs every store kind with every refusal, 2 x 3 = 6 cases, since the id conflicts depend on
    /// what each store holds.
    /// </summary>
    public static TheoryData<string, string> KindsAndRefusals
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var kind in new[] { Stores.Sqlite, Stores.Postgres })
                foreach (var refusal in Refusals.Keys) data.Add(kind, refusal);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(KindsAndRefusals))]
    public async Task A_folder_that_cannot_be_imported_imports_nothing(string kind, string refusal)
    {
        var dataDir = TempDir.Create("lanqi-import");
        var folder = CourseFolders.Copy(CourseFolders.Example);
        var settings = await Stores.SettingsAsync(kind, ServiceFixture.RelaxedLimits);
        try
        {
            // Starting the service first provides a store with the demo courses in it, whose
            // lesson 101 and exercise 10401 the id faults collide with.
            await using var service = await EmbeddedService.StartAsync(dataDir, 0, settings);
            var before = await DumpAsync(service);
            Refusals[refusal].Fault(folder);
            var (status, text) = await CourseFolders.RunAsync(["import", folder, .. CourseFolders.StoreArgs(dataDir, settings)]);
            Assert.Equal(1, status);
            Assert.Contains(Refusals[refusal].Message, text);
            Assert.Contains("nothing imported", text);
            // A partly written import would show up here, even though the command reported
            // failure.
            Assert.Equal(before, await DumpAsync(service));
            var imported = Path.Combine(dataDir, "media", "course");
            // A missing folder and an empty one are both fine. A file here would mean that media
            // were copied before the refusal.
            Assert.False(Directory.Exists(imported) && Directory.EnumerateFiles(imported).Any());
        }
        finally
        {
            TempDir.Delete(dataDir);
            TempDir.Delete(folder);
        }
    }

    /// <summary>
    /// Flattens the lessons of all chapters in the order the service returns them, so comparing
    /// with a list checks the order too.
    /// </summary>
    private static async Task<long[]> LessonsAsync(ApiClient client) =>
        (await client.GetAsync("game/class/hour?classId=7001")).Ok().EnumerateArray()
            .SelectMany(ch => ch.GetProperty("children").EnumerateArray()).Select(l => l.GetProperty("id").GetInt64()).ToArray();
}
