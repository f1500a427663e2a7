/*
 * Checks over HTTP which nicknames, pictures and feedback texts the service keeps and which it
 * refuses, and how it refuses the lessons of two classes. The tests sit in an abstract base that
 * works on whatever fixture it is given; two sealed classes at the end run them all, once on
 * SQLite and once on PostgreSQL. The tests of one such class share one running service and its
 * data. So a test that changes a profile registers its own account, and the demo account serves
 * where its profile stays as it is.
 */
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>The personal centre's calls: profile, nickname, feedback.</summary>
public abstract class UserTests(ServiceFixture service)
{
    /// <summary>
    /// A new account starts with creDate 0 and a picture under /upload/. The nickname is sent with
    /// spaces around it and must come back trimmed; a null picURL means "leave the picture", so the
    /// old path must still be there.
    /// </summary>
    [Fact]
    public async Task The_profile_carries_nickname_picture_and_days()
    {
        using var client = await service.NewAccountAsync();
        var user = (await client.GetAsync("game/user/getUser")).Ok();
        Keys.Has(user, "nikeName", "picURL", "creDate");
        Assert.Equal(0, user.GetProperty("creDate").GetInt32());
        Assert.StartsWith("/upload/", user.GetProperty("picURL").GetString());
        (await client.PostAsync("game/user/setUser", new { creDate = 0, nikeName = "  小明同学 ", picURL = (string?)null })).Ok();
        var after = (await client.GetAsync("game/user/getUser")).Ok();
        Assert.Equal("小明同学", after.GetProperty("nikeName").GetString());
        Assert.Equal(user.GetProperty("picURL").GetString(), after.GetProperty("picURL").GetString());
    }

    /// <summary>
    /// Each row breaks one rule. The two long rows have 21 characters, one over the limit; the
    /// emoji counts as one of them although it takes two UTF-16 units. The last three rows pair a
    /// plain nickname with a picture, so the picture is what gets refused.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一", null)]
    [InlineData("小明\u0007", null)]
    [InlineData("\u202E小明", null)]          // turns the text around it on screen
    [InlineData("小\u2066明\u2069", null)]
    [InlineData("小\u200B明", null)]          // zero-width: looks like another name
    [InlineData("小明\uFEFF", null)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十😀", null)]
    [InlineData("\u115F\u115F", null)]       // Hangul fillers: letters that draw nothing
    [InlineData("\u3164", null)]
    [InlineData("\u1160\uFFA0", null)]
    [InlineData("\u2800\u2800", null)]       // the blank Braille pattern
    [InlineData("\u0301\u0308\u0301", null)] // marks that combine with nothing
    [InlineData("小明", "https://elsewhere.example/x.png")]
    [InlineData("小明", "/upload/../lanqi.db")]
    [InlineData("小明", "/etc/passwd")]
    public async Task Nicknames_and_pictures_that_cannot_be_kept_are_refused(string nickname, string? picture)
    {
        // The shared demo account will do here, since a refused call must leave its profile
        // unchanged.
        using var client = await service.DemoAsync();
        (await client.PostAsync("game/user/setUser", new { creDate = 0, nikeName = nickname, picURL = picture })).Refused(400);
    }

    [Fact]
    public async Task A_nickname_with_a_lone_surrogate_is_refused()
    {
        // The doubled backslash puts the escape itself into the body, six ASCII characters. It
        // names a high surrogate with no low one after it, which is no character.
        using var client = await service.NewAccountAsync();
        // Written by hand: a JSON writer would put a replacement character in its place. The body
        // reader already refuses it as text that is not JSON.
        (await client.PostRawAsync("game/user/setUser", "{\"creDate\":0,\"nikeName\":\"小明\\ud800\",\"picURL\":null}")).Fault(System.Net.HttpStatusCode.BadRequest);
    }

    /// <summary>
    /// The limit counts what a reader sees as one character. The second row is 20 times "e" plus a
    /// combining accent: 40 code points, so counting UTF-16 units or code points would refuse it.
    /// </summary>
    [Theory]
    [InlineData("😀😁😂🤣😃😄😅😆😉😊😋😎😍😘🥰😗😙😚🙂🤗")]             // 20 characters, 40 UTF-16 units
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    [InlineData("一二三四五六七八九十一二三四五六七八九十")]
    public async Task Twenty_characters_are_counted_as_a_reader_counts_them(string nickname)
    {
        using var client = await service.NewAccountAsync();
        (await client.PostAsync("game/user/setUser", new { creDate = 0, nikeName = nickname, picURL = (string?)null })).Ok();
        // The comparison is exact, so a service that stored "e" plus accent as the single letter
        // "é" would fail here.
        Assert.Equal(nickname, (await client.GetAsync("game/user/getUser")).Ok().GetProperty("nikeName").GetString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public async Task Empty_feedback_is_refused(string content)
    {
        using var client = await service.DemoAsync();
        (await client.PostAsync("game/user/feedback/create", new { content, name = "意见与反馈" })).Refused(400);
    }

    /// <summary>
    /// The first two rows draw nothing; the other refused ones hold a NUL, a bidi character or an
    /// escape character beside visible text. Line feed and tab are control characters too, but must
    /// pass. After each row a plain content is sent with a bidi character in the name, to show that
    /// the name is checked as well.
    /// </summary>
    [Theory]
    [InlineData("\u115F\u3164", true)]
    [InlineData("\u0301\u0301", true)]
    [InlineData("好\u0000", true)]
    [InlineData("\u202E好评", true)]
    [InlineData("好\u2066评\u2069", true)]
    [InlineData("好\u001B[2J", true)]
    [InlineData("第一行\n第二行\t好", false)]   // a parent's line breaks stay
    [InlineData("很好用👍🏻", false)]
    public async Task Feedback_needs_a_visible_character_and_no_control_or_bidi_character(string content, bool refused)
    {
        using var client = await service.NewAccountAsync();
        var answer = await client.PostAsync("game/user/feedback/create", new { content, name = "意见与反馈" });
        if (refused) answer.Refused(400);
        else answer.Ok();
        (await client.PostAsync("game/user/feedback/create", new { content = "好", name = "\u202E馈反" })).Refused(400);
    }

    /// <summary>
    /// Tests both sides of the limit: 300 passes, 301 is refused. The character used is one UTF-16
    /// unit, so the test does not settle how longer characters count.
    /// </summary>
    [Fact]
    public async Task Feedback_is_kept_up_to_300_characters()
    {
        using var client = await service.DemoAsync();
        (await client.PostAsync("game/user/feedback/create", new { content = new string('好', 300), name = "意见与反馈" })).Ok();
        (await client.PostAsync("game/user/feedback/create", new { content = new string('好', 301), name = "意见与反馈" })).Refused(400);
    }

    /// <summary>
    /// An id that is not known answers 404, while class 4 answers 403 for the demo account, so the
    /// two cases must stay distinct.
    /// </summary>
    [Fact]
    public async Task Lessons_of_an_unknown_class_are_refused()
    {
        using var client = await service.DemoAsync();
        (await client.GetAsync("game/class/hour?classId=9999")).Refused(404);
        (await client.GetAsync("game/class/hour?classId=4")).Refused(403);
    }
}

/// <summary>
/// xUnit does not run the abstract base itself; it creates one fixture for each sealed class, so
/// the two runs share no service or data folder.
/// </summary>
public sealed class UserTestsOnSqlite(ServiceFixture service) : UserTests(service), IClassFixture<ServiceFixture>;

/// <summary>
/// The base sees only a ServiceFixture; the overridden Kind, read when the fixture starts, is what
/// puts the service on PostgreSQL.
/// </summary>
public sealed class UserTestsOnPostgres(PostgresServiceFixture service) : UserTests(service), IClassFixture<PostgresServiceFixture>;
