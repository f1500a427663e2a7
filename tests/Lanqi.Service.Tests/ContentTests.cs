/*
 * Checks the seeded lessons and media of a running service against the rules in ContentModel. The
 * main test collects the records of each courseware, over HTTP where the account may read them and
 * from the SQLite file otherwise, and gathers the problems the model reports. A theory feeds that
 * model faulty puzzles, to prove that it notices them. The other tests look at the starter class,
 * the content types of media files, links inside the media folder and the pictures that classes
 * and users point to. The link test starts a service of its own, because it changes the media
 * folder.
 */
using System.Net;
using System.Text.Json;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>Every seeded courseware record fits the data model of its module, and every type
/// code of the type table is served at least once.</summary>
public sealed class ContentTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Returns the records by courseware id. It claims classes on the account it is given, so pass
    /// a new account and not one that other tests share.
    /// </summary>
    private async Task<Dictionary<long, JsonElement[]>> AllCoursewaresAsync(ApiClient client)
    {
        // Filled from the database and not from the shop's lessons, so a courseware that no class
        // uses is checked too.
        var ids = new HashSet<long>();
        var shop = (await client.GetAsync("game/class/findClassByA/0")).Ok();
        foreach (var cls in shop.EnumerateArray())
        {
            var id = cls.GetProperty("id").GetInt64();
            // Claims the classes the account already owns as well; a repeated claim succeeds, so
            // no check is needed.
            if (cls.GetProperty("price").GetDouble() == 0) (await client.GetAsync("game/class/classReceive/" + id)).Ok();
        }
        // Opens the file of the running service, read-only, so the test can't change the seed or
        // create an empty database when the path is wrong. This ties the test to the SQLite
        // fixture.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(service.DataDir, "lanqi.db")};Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id FROM coursewares";
        using (var r = cmd.ExecuteReader()) while (r.Read()) ids.Add(r.GetInt64(0));
        // With every free class claimed, a courseware still refused is only in priced classes;
        // those records are read from the store directly so that they are checked as well.
        var result = new Dictionary<long, JsonElement[]>();
        foreach (var id in ids)
        {
            // Disposed at the end of each turn, and its JSON elements become unusable with it;
            // that is why the elements are cloned before they go into the result.
            using var answer = await client.GetAsync("game/class/courseware?coursewareId=" + id);
            if (answer.Success)
                result[id] = answer.Data.EnumerateArray().Select(e => e.Clone()).ToArray();
            else
                result[id] = ReadFromStore(db, id);
        }
        return result;
    }

    /// <summary>
    /// Gives the records the same keys (id, type, data) that the main test reads from an HTTP
    /// answer, so it needn't know where a record came from.
    /// </summary>
    private static JsonElement[] ReadFromStore(Microsoft.Data.Sqlite.SqliteConnection db, long ware)
    {
        using var cmd = db.CreateCommand();
        // Sorted explicitly, because SQL promises no order without it.
        cmd.CommandText = "SELECT id, type, data FROM courseware_items WHERE courseware_id=$w ORDER BY sort";
        cmd.Parameters.AddWithValue("$w", ware);
        var list = new List<object>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) list.Add(new { id = r.GetInt64(0), type = r.GetString(1), data = r.GetString(2) });
        // The items are declared as object, and System.Text.Json then writes the properties of
        // their runtime type, so the anonymous objects keep their three keys.
        return JsonSerializer.SerializeToElement(list).EnumerateArray().ToArray();
    }

    [Fact]
    public async Task Every_courseware_record_is_valid_for_its_module_and_every_type_code_is_served()
    {
        using var client = await service.NewAccountAsync();
        var wares = await AllCoursewaresAsync(client);
        // Remembers each path already looked up, found or not, because many records can name the
        // same file.
        var media = new Dictionary<string, bool>();
        bool Exists(string path)
        {
            // The leading slash has to go: Path.Combine drops everything before a rooted part, so
            // "/upload/a.png" would be looked for at the root of the disk.
            if (!media.TryGetValue(path, out var ok))
                media[path] = ok = File.Exists(Path.Combine(AppContext.BaseDirectory, "media", path.TrimStart('/')));
            return ok;
        }

        // Problems are collected across all coursewares and reported together, so one run shows
        // everything that needs correcting in the seed.
        var problems = new List<string>();
        var seen = new HashSet<string>();
        foreach (var (ware, records) in wares)
        {
            // A courseware without records would otherwise pass unnoticed, as there would be
            // nothing to check.
            Assert.NotEmpty(records);
            foreach (var record in records)
            {
                var type = record.GetProperty("type").GetString()!;
                seen.Add(type);
                using var content = JsonDocument.Parse(record.GetProperty("data").GetString()!);
                // AddRange runs the query at once, while the parsed content is still open. Keeping
                // the query for later would read a disposed document.
                problems.AddRange(ContentModel.Check(type, content.RootElement, Exists)
                    .Select(p => $"courseware {ware} record {record.GetProperty("id")}: {p}"));
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        // The two comparisons cover both directions: a code in the table that no courseware uses,
        // then a code in the seed that the table lacks.
        Assert.Empty(ContentModel.TypeCodes.Except(seen));
        Assert.Empty(seen.Except(ContentModel.TypeCodes));
    }

    /// <summary>
    /// Says that each row and column holds 1 and 2 and that two numbers joined by a line add up to
    /// 3. The wording counts: the last two cases below change the sum to 4 or leave it out, and
    /// each must give a fault.
    /// </summary>
    private const string LineRule = "每一行、每一列都有1、2，被线连着的两个数字加起来等于3。";
    /// <summary>
    /// Line ends are row and column counted from 1, while the messages count places from 0. In this
    /// grid of 2 rows and 3 columns, [1,1] to [1,3] is place 0 to 2 and [2,1] to [2,3] is place 3
    /// to 5.
    /// </summary>
    private const string Lines2x3 = """ "ucw_lines":[[[1,1],[1,3]],[[2,1],[2,3]]],"ucw_options":["1","2"],"ucw_content_rowMax":2,"ucw_content_columnMax":3 """;

    /// <summary>Puzzles the content check must refuse: only the stored answers are marked right,
    /// so a second filling, no filling, or an accepted answer that breaks a rule is a fault.</summary>
    [Theory]
    // Two fillings: the walk and its mirror along the diagonal through the entrance and exit.
    [InlineData("t1401", """ "ucw_content_cellTextList":[1,0,0,0,5,0,0,0,9],"ucw_answerList":[1,2,3,6,5,4,7,8,9],"ucw_content_cellIn":["0","Left"],"ucw_content_cellOut":["8","Right"] """,
        "leave exactly one filling, found more")]
    [InlineData("t1402", """ "ucw_content_cellTextList":[1,0,0,0,2,0,0,0,9],"ucw_answerList":[1,2,3,6,5,4,7,8,9],"ucw_content_cellIn":["0","Left"],"ucw_content_cellOut":["8","Right"] """,
        "leave no filling")]
    [InlineData("t1401", """ "ucw_content_cellTextList":[1,0,3,0,5,0,0,0,9],"ucw_answerList":[1,2,3,4,5,6,7,8,9],"ucw_content_cellIn":["0","Left"],"ucw_content_cellOut":["8","Right"] """,
        "the one filling 1,2,3,6,5,4,7,8,9 is the stored answer 1,2,3,4,5,6,7,8,9")]
    [InlineData("t1401", """ "ucw_content_cellTextList":[1,2,3,6,5,0,0,0,9],"ucw_answerList":[1,2,3,6,5,4,7,8,9],"ucw_content_cellIn":["0","Left"],"ucw_content_cellOut":["8","Right"] """,
        "at least four cells to fill")]
    // The 1 and 2 in the first two cells of rows 1 and 3 can swap places.
    [InlineData("t1201", """ "ucw_content_cellTextList":"0034341200434321","ucw_answerList":"1234341221434321","ucw_options":["1","2","3","4"],"ucw_content_rowMax":4,"ucw_content_columnMax":4 """,
        "leave exactly one solution, found more")]
    [InlineData("t1201", """ "ucw_content_cellTextList":"1134341221434321","ucw_answerList":"1134341221434321","ucw_options":["1","2","3","4"],"ucw_content_rowMax":4,"ucw_content_columnMax":4 """,
        "leave no solution")]
    [InlineData("t1230", """ "ucw_content_cellTextList":["0","*","0","0","*","0"],"ucw_answerList_other":[["1","","2","2","","1"]],"ucw_startRemarks_text":"LINE_RULE", LINES """,
        "filling 2,,1,1,,2 follows the rules but is not accepted")]
    [InlineData("t1230", """ "ucw_content_cellTextList":["0","*","0","0","*","0"],"ucw_answerList_other":[["1","","2","1","","2"]],"ucw_startRemarks_text":"LINE_RULE", LINES """,
        "accepted solution 1: column 1 repeats a value")]
    [InlineData("t1230", """ "ucw_content_cellTextList":["1","*","0","0","*","0"],"ucw_answerList_other":[["1","1","2","2","","1"]],"ucw_startRemarks_text":"LINE_RULE", LINES """,
        "accepted solution 1: place 1 holds \"1\" where the grid has \"*\"")]
    [InlineData("t1230", """ "ucw_content_cellTextList":["1","*","0","0","*","0"],"ucw_answerList_other":[["1","","2","2","","1"]],"ucw_startRemarks_text":"被线连着的两个数字加起来等于4。", LINES """,
        "accepted solution 1: line from place 0 to 2 adds up to 3, not 4")]
    [InlineData("t1230", """ "ucw_content_cellTextList":["1","*","0","0","*","0"],"ucw_answerList_other":[["1","","2","2","","1"]],"ucw_startRemarks_text":"每一行、每一列都有1、2。", LINES """,
        "start text says what the two ends of a line add up to")]
    public void The_content_check_refuses_a_faulty_puzzle(string type, string keys, string fault)
    {
        // Supplies the keys shared by all cases, so that each case spells out only its puzzle and
        // the fault expected is not lost among missing keys.
        var common = """ "ucw_startRemarks_text":"请填好空格。","ucw_startRemarks_audioPath":"/a.mp3","ucw_stem":"题目","ucw_correctTimes_standard":2,"ucw_startRemarks_exist":true """;
        // LINES stands for whole properties and LINE_RULE for text inside a string. Neither name
        // contains the other, so the two replacements don't disturb each other.
        var json = keys.Replace("LINES", Lines2x3).Replace("LINE_RULE", LineRule);
        // Keys of the case come last, so that they win over the common ones.
        using var content = JsonDocument.Parse("{" + common + "," + json + "}");
        // Media lookups are answered with true, because the audio path in the common keys is made
        // up and must not add a fault. The grids go wrong in small ways: with 1 in place 0 and 2
        // in place 4 of a 3 × 3 grid, the two touch only at a corner, so no walk can join them.
        var problems = ContentModel.Check(type, content.RootElement, _ => true);
        // Looks for the expected text among the problems instead of comparing the whole list,
        // since one faulty puzzle may break several rules. For the grid 1,_,2 over 1,_,2 the rows
        // are fine, but column 1 holds 1 twice.
        Assert.Contains(problems, p => p.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_owned_starter_class_covers_every_type_code()
    {
        // Only reads, so the shared demo account will do.
        using var client = await service.DemoAsync();
        var chapters = (await client.GetAsync("game/class/hour?classId=1")).Ok();
        var types = new HashSet<string>();
        foreach (var lesson in chapters.EnumerateArray().SelectMany(ch => ch.GetProperty("children").EnumerateArray()))
        {
            // Each lesson of class 1 needs a courseware: the service refuses id 0, so a lesson
            // without one fails here.
            var records = (await client.GetAsync("game/class/courseware?coursewareId=" + lesson.GetProperty("coursewareId").GetInt64())).Ok();
            foreach (var r in records.EnumerateArray()) types.Add(r.GetProperty("type").GetString()!);
        }
        // Checks one direction only; codes that the table doesn't know are caught by the test over
        // all coursewares.
        Assert.Empty(ContentModel.TypeCodes.Except(types));
    }

    [Fact]
    public async Task The_sudoku_lesson_holds_exactly_one_4x4_classic_sudoku()
    {
        using var client = await service.DemoAsync();
        // Found by its name, so renaming the lesson in the seed breaks this test, as does a second
        // lesson of that name.
        var lesson = (await client.GetAsync("game/class/hour?classId=1")).Ok().EnumerateArray()
            .SelectMany(ch => ch.GetProperty("children").EnumerateArray())
            .Single(l => l.GetProperty("name").GetString() == "数独入门");
        var records = (await client.GetAsync("game/class/courseware?coursewareId=" + lesson.GetProperty("coursewareId").GetInt64())).Ok();
        // Assert.Single both checks that there is exactly one record and returns it.
        var record = Assert.Single(records.EnumerateArray());
        Assert.Equal("t1201", record.GetProperty("type").GetString());
        using var content = JsonDocument.Parse(record.GetProperty("data").GetString()!);
        // 4 rows of 4 cells make 16, so this pins the size of the grid along with the type.
        Assert.Equal(16, ContentModel.Strings(content.RootElement, "ucw_content_cellTextList")!.Count);
    }

    [Theory]
    [InlineData("upload/cover/class_1.png", "image/png")]
    [InlineData("upload/head/default.png", "image/png")]
    [InlineData("upload/pic/choice_stars.png", "image/png")]
    [InlineData("upload/audio/start_sudoku.mp3", "audio/mpeg")]
    [InlineData("upload/audio/listen_fruit_basket.mp3", "audio/mpeg")]
    [InlineData("upload/js/other/UserPrivacyAgreement_and.html", "text/html")]
    [InlineData("upload/js/other/UserPrivacyAgreement.html", "text/html")]
    [InlineData("upload/js/other/UserRegistrationAgreement.html", "text/html")]
    [InlineData("upload/js/other/ChildrensAgreement.html", "text/html")]
    [InlineData("upload/js/other/AccountCancellation.html", "text/html")]
    [InlineData("upload/xz/demo.html", "text/html")]
    public async Task Media_is_served_with_its_content_type(string path, string type)
    {
        // A plain client without an account, so the media must be readable before anyone has
        // signed in.
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        using var response = await http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // MediaType leaves out parameters such as the charset, so one comparison fits all three
        // kinds; the charset of the pages is checked separately below.
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // Looks at the first bytes as well, since a right header could still come with an error
        // page or a damaged file.
        if (type == "image/png") Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // An MP3 file begins either with an ID3 tag or directly with an audio frame, whose first
        // byte is 0xFF.
        if (type == "audio/mpeg") Assert.True(bytes[0] == 0xFF || bytes[..3].SequenceEqual("ID3"u8.ToArray()));
        if (type == "text/html") Assert.Contains("charset=utf-8", response.Content.Headers.ContentType!.ToString());
    }

    [Fact]
    public async Task Links_among_the_media_are_served_only_when_they_stay_inside_the_media()
    {
        // A packaged media folder of this test's own: links made in the shared one would be seen
        // by every other test's service start while they exist.
        var package = TempDir.Create("lanqi-links-media");
        var upload = Path.Combine(package, "upload");
        Directory.CreateDirectory(Path.Combine(upload, "pic"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "media", "upload", "pic", "choice_stars.png"), Path.Combine(upload, "pic", "choice_stars.png"));
        var data = TempDir.Create("lanqi-links-data");
        // Started before the links are made, so the answers below show how it treats links that
        // appear while it runs. Port 0 leaves the choice of a free port to the system.
        var own = await EmbeddedService.StartAsync(data, 0, new Dictionary<string, string?> { ["Media:PackageDir"] = package });
        var outside = TempDir.Create("lanqi-outside");
        // Has the name and first bytes of a PNG, so a refusal can only come from where the file
        // lies and not from its type.
        File.WriteAllBytes(Path.Combine(outside, "secret.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        var tag = Guid.NewGuid().ToString("N")[..8];
        // The order is used by index below: a file link leading out, a folder link leading out,
        // and a file link that stays inside.
        var links = new[]
        {
            Path.Combine(upload, "pic", $"out-{tag}.png"), Path.Combine(upload, $"dir-{tag}"), Path.Combine(upload, "pic", $"in-{tag}.png"),
        };
        try
        {
            File.CreateSymbolicLink(links[0], Path.Combine(outside, "secret.png"));
            Directory.CreateSymbolicLink(links[1], outside);
            // The counterpart to the other two: its target is within the media folder, so refusing
            // all links would fail the test.
            File.CreateSymbolicLink(links[2], Path.Combine(upload, "pic", "choice_stars.png"));
            using var http = new HttpClient { BaseAddress = own.BaseAddress };
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"upload/pic/out-{tag}.png")).StatusCode);
            // Here the requested file is no link itself; the link is a folder on the way to it, so
            // checking only the last part of the path would miss it.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"upload/dir-{tag}/secret.png")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"upload/pic/in-{tag}.png")).StatusCode);
        }
        finally
        {
            // Runs even when creating a link failed halfway: Directory.Exists is then false and
            // File.Delete does nothing for a missing file.
            foreach (var link in links)
            {
                // Exists follows the link to the folder, but Delete without the recursive option
                // removes only the link and leaves the target's files alone.
                if (Directory.Exists(link)) Directory.Delete(link);
                else File.Delete(link);
            }
            // The service is stopped before its folders are removed, so it no longer uses the
            // files in them.
            await own.DisposeAsync();
            TempDir.Delete(outside);
            TempDir.Delete(package);
            TempDir.Delete(data);
        }
    }

    [Fact]
    public async Task Every_class_cover_and_the_users_picture_exist()
    {
        using var client = await service.DemoAsync();
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        var shop = (await client.GetAsync("game/class/findClassByA/0")).Ok();
        // Takes the paths from the answers and not from a fixed list, so the cover of a class
        // added to the seed is checked without a change here.
        var paths = shop.EnumerateArray().Select(c => c.GetProperty("coverUrl").GetString()!)
            .Append((await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString()!);
        foreach (var path in paths)
        {
            // Without its leading slash the path is resolved against the base address instead of
            // the root of the host.
            using var response = await http.GetAsync(path.TrimStart('/'));
            // The path is the failure message, as the status alone would not tell which picture is
            // missing.
            Assert.True(response.StatusCode == HttpStatusCode.OK, path);
        }
    }
}
