/*
 * Checks the two sides of access: calls without a session are refused, and calls with one touch
 * only the data of the logged-in user. The first test walks through a table of endpoints with a
 * client that has not logged in. The second lets one new user write under another's id and then
 * looks at both accounts. As with the record tests, an abstract class holds the tests and two
 * classes at the end run them on each database.
 */
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>Every user endpoint needs a session and answers for its own user only.</summary>
public abstract class SessionTests(ServiceFixture service)
{
    /// <summary>
    /// A null body means the endpoint is called with GET, any other text is posted as it stands. A
    /// new endpoint that needs a session has to be added here by hand to be covered.
    /// </summary>
    public static TheoryData<string, string?> UserEndpoints => new()
    {
        { "game/user/getUser", null },
        { "game/user/setUser", "{\"creDate\":0,\"nikeName\":\"小明\",\"picURL\":null}" },
        { "game/user/feedback/create", "{\"content\":\"好\",\"name\":\"意见与反馈\"}" },
        { "game/user/applyForCancellation", null },
        { "game/class/all/v2/0", null },
        { "game/class/findClassByA/0", null },
        { "game/class/classReceive/3", null },
        { "game/course/courseEvaluation", null },
        { "game/class/cePingWare/1", null },
        { "game/class/hour?classId=1", null },
        { "game/class/courseware?coursewareId=104", null },
        { "game/user/record/create", "{}" },
        { "game/user/record/page", "{\"capacity\":5,\"model\":null,\"page\":1,\"sorts\":null}" },
        { "game/course/findClassByCePing", "{\"answers\":[],\"couId\":1,\"type\":1}" },
    };

    [Theory]
    [MemberData(nameof(UserEndpoints))]
    public async Task Without_a_session_every_user_endpoint_refuses(string path, string? body)
    {
        // This client has no login. Even the empty object for a new record must give 401, so the
        // session is checked before the content of the body.
        using var client = service.Client();
        using var answer = body is null ? await client.GetAsync(path) : await client.PostRawAsync(path, body);
        answer.Refused(401);
    }

    [Fact]
    public async Task One_user_never_sees_or_changes_another_users_data()
    {
        // Two fresh accounts, so that neither has records or claimed classes of its own before the
        // test acts.
        using var alice = await service.NewAccountAsync();
        using var bob = await service.NewAccountAsync();
        var aliceId = (await alice.GetAsync("game/user/getUser")).Ok().GetProperty("id").GetInt64();
        var bobId = (await bob.GetAsync("game/user/getUser")).Ok().GetProperty("id").GetInt64();

        // Bob names Alice as the student of his record and changes his own nickname.
        (await bob.PostAsync("game/user/record/create", RecordBodies.Lesson(1, 104, 104, DateTime.Now.AddHours(-1), [10401], studentId: aliceId))).Ok();
        (await bob.PostAsync("game/user/setUser", new { creDate = 0, nikeName = "鲍勃", picURL = (string?)null })).Ok();
        (await bob.GetAsync("game/class/classReceive/3")).Ok();

        var alicePage = (await alice.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null))).Ok();
        // Bob's upload succeeded although it named Alice, yet her report stays empty: the owner
        // comes from the session and not from the student id in the body.
        Assert.Equal(0, alicePage.GetProperty("records").GetArrayLength());
        Assert.NotEqual("鲍勃", (await alice.GetAsync("game/user/getUser")).Ok().GetProperty("nikeName").GetString());
        var aliceOwned = (await alice.GetAsync("game/class/all/v2/0")).Ok().EnumerateArray().Select(c => c.GetProperty("id").GetInt64());
        // Class 3 was claimed by Bob alone, so it must not turn up among Alice's classes.
        Assert.DoesNotContain(3L, aliceOwned);
        var aliceLessons = (await alice.GetAsync("game/class/hour?classId=1")).Ok();
        // Bob's record was for lesson 104 of class 1, which Alice also has. None of her lessons
        // may be marked as over because of it.
        Assert.All(aliceLessons.EnumerateArray().SelectMany(ch => ch.GetProperty("children").EnumerateArray()),
            l => Assert.False(l.GetProperty("isOver").GetBoolean()));

        var bobPage = (await bob.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null))).Ok();
        // Shows that the record was stored under Bob, so Alice's empty page does not merely mean
        // that it was lost.
        Assert.Equal(1, bobPage.GetProperty("records").GetArrayLength());
        // With equal ids the checks above would say nothing about two users.
        Assert.NotEqual(aliceId, bobId);
    }
}

/// <summary>
/// Gives the inherited tests their run on SQLite, with one service for the whole class.
/// </summary>
public sealed class SessionTestsOnSqlite(ServiceFixture service) : SessionTests(service), IClassFixture<ServiceFixture>;

/// <summary>
/// Repeats them on PostgreSQL, so the limits between users are proved for the queries of both
/// stores.
/// </summary>
public sealed class SessionTestsOnPostgres(PostgresServiceFixture service) : SessionTests(service), IClassFixture<PostgresServiceFixture>;
