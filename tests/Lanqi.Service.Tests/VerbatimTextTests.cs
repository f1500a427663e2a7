/*
 * Sends texts full of SQL metacharacters through the API and checks that they are kept unchanged
 * where free text is allowed and refused where a phone, a login or an answer is expected. The
 * first test writes over HTTP with a new account, then opens the service's database file to
 * compare what was stored. That direct look is why the class uses the SQLite fixture only. The
 * second test looks at nothing but the refusals.
 */
using Lanqi.Service.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanqi.Service.Tests;

/// <summary>Texts with SQL metacharacters are data: stored and returned exactly as sent.</summary>
public sealed class VerbatimTextTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// The first row would close a single-quoted literal and drop a table if pasted into SQL, the
    /// second does the like with double quotes, the third holds LIKE wildcards and comment marks,
    /// and the last is an ordinary name with a quote.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "小明'); DROP TABLE users; --",
        "\" OR \"1\"=\"1",
        "%_\\ ; -- /* */",
        "O'Brien",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task Nickname_feedback_and_record_type_keep_their_text(string text)
    {
        using var client = await service.NewAccountAsync();
        // Nicknames stop at 20 characters. Only the first text, with 26, is cut, to "小明'); DROP
        // TABLE use"; none holds a surrogate pair that the cut could split.
        var nickname = text.Length > 20 ? text[..20] : text;
        var before = (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString();
        // A picture is only ever the default one or the user's own upload: a path made of the text is refused.
        var picture = "/upload/head/" + text.Replace("/", "").Replace("\\", "").Replace(".", "") + ".png";
        (await client.PostAsync("game/user/setUser", new { creDate = 0, nikeName = nickname, picURL = picture })).Refused(400);
        (await client.PostAsync("game/user/setUser", new { creDate = 0, nikeName = nickname, picURL = (string?)null })).Ok();
        var user = (await client.GetAsync("game/user/getUser")).Ok();
        Assert.Equal(nickname.Trim(), user.GetProperty("nikeName").GetString());
        // Neither the refused picture nor the null one may have changed the path.
        Assert.Equal(before, user.GetProperty("picURL").GetString());

        var feedback = (await client.PostAsync("game/user/feedback/create", new
        {
            content = text, createBy = (string?)null, createTime = (string?)null, id = 0, name = "意见与反馈",
            reBy = (string?)null, reContent = (string?)null, reTime = (string?)null, studentId = 0, type = 0,
        })).Ok().GetProperty("id").GetInt64();

        (await client.PostAsync("game/user/record/create", RecordBodies.Lesson(1, 104, 104, DateTime.Now, [10401], usageType: text))).Ok();

        // Read-only mode keeps the test from altering the running service's data, and makes a
        // missing file an error instead of a new empty database.
        await using var db = new SqliteConnection($"Data Source={Path.Combine(service.DataDir, "lanqi.db")};Mode=ReadOnly");
        await db.OpenAsync();
        await using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT content FROM feedback WHERE id=$id";
        cmd.Parameters.AddWithValue("$id", feedback);
        Assert.Equal(text.Trim(), (string?)await cmd.ExecuteScalarAsync());
        // The newest record is the one just posted, because xUnit runs the tests of one class in
        // turn and this database belongs to this class's fixture.
        cmd.CommandText = "SELECT usage_type FROM records ORDER BY id DESC LIMIT 1";
        Assert.Equal(text, (string?)await cmd.ExecuteScalarAsync());
        cmd.CommandText = "SELECT COUNT(*) FROM users";
        // The users table must still exist and hold at least the demo account and the one
        // registered above.
        Assert.True((long)(await cmd.ExecuteScalarAsync())! >= 2);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task Metacharacters_in_keys_and_query_values_are_plain_refusals(string text)
    {
        using var client = service.Client();
        // Characters such as "%" and ";" must be escaped to arrive as part of the query value; the
        // JSON bodies carry the text as it is.
        var escaped = Uri.EscapeDataString(text);
        (await client.GetAsync("game/auth/signUp/phone?phone=" + escaped)).Refused(400);
        (await client.PostAsync("game/auth/captcha", new { phone = text, type = 2 })).Refused(400);
        (await client.PostAsync("xl/auth/login/pwd", new { phone = text, stuName = text })).Refused(401);
        // This call is made logged in, so the expected 400 concerns the answer sent and not a
        // missing login.
        using var demo = await service.DemoAsync();
        (await demo.PostAsync("game/course/findClassByCePing", new { answers = new[] { new { id = 90001, answer = text } }, couId = 1, type = 1 })).Refused(400);
    }
}
