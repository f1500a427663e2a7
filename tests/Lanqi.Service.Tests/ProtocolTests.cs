/*
 * Sends requests that are wrong in form, size, content type, path or method to one running service
 * and checks the status and envelope of each refusal. The tests share the service of the class
 * fixture and make a client of their own. Where an endpoint needs a session, the client comes from
 * DemoAsync, so that a missing login cannot be the cause of the refusal. Two helpers check the
 * outcome: Refused takes the code of the envelope, Fault an HTTP status.
 */
using System.Net;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>What every caller can rely on: the envelope shape, and refusals instead of faults
/// for bodies that are malformed, mistyped, oversized or of the wrong kind.</summary>
public sealed class ProtocolTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    [Fact]
    public async Task Success_and_refusal_envelopes_keep_the_key_order()
    {
        using var client = service.Client();
        var versions = (await client.GetAsync("xl/dictData/courseApp")).Ok().EnumerateArray().ToArray();
        // iOS version, Android version, iOS switch, Android switch: all texts.
        Assert.Equal(new[] { "1.0.0", "1.0.0", "1", "1" }, versions.Select(e => e.GetProperty("code").GetString()!).ToArray());
        // The order of the keys is checked as well as their presence. Both "label" and "lable"
        // belong to the expected shape, so neither spelling may be dropped.
        foreach (var entry in versions)
            Keys.InOrder(entry, "id", "dictId", "code", "label", "lable", "sort", "disabled", "createUser", "updateUser", "createTime", "updateTime", "deleted");
        (await client.GetAsync("game/user/getUser")).Refused(401);
    }

    /// <summary>
    /// Pairs of path and raw body. The rows cover broken JSON, a root that is not an object,
    /// numbers sent as texts and texts as numbers, a fraction for a whole number, and objects and
    /// arrays in the wrong place. Raw text is used because a serializer would not produce the
    /// broken ones.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "xl/auth/login/pwd", "{not json" },
        { "xl/auth/login/pwd", "[]" },
        { "xl/auth/login/pwd", "null" },
        { "xl/auth/login/pwd", "{\"phone\":123,\"stuName\":\"13800138000\"}" },
        { "game/auth/captcha", "{\"phone\":\"13912345678\",\"type\":\"2\"}" },
        { "game/auth/captcha", "{\"phone\":\"13912345678\",\"type\":2.5}" },
        { "game/auth/signUp", "{\"code\":123456,\"password\":\"abcdef\",\"phone\":\"13912345678\"}" },
        { "game/user/record/page", "{\"capacity\":\"5\",\"model\":null,\"page\":1,\"sorts\":null}" },
        { "game/user/record/page", "{\"capacity\":5,\"model\":{\"classId\":\"x\"},\"page\":1,\"sorts\":null}" },
        { "game/user/record/create", "{\"accuracy\":\"high\"}" },
        { "game/user/record/create", "{\"detailsList\":{}}" },
        { "game/course/findClassByCePing", "{\"answers\":[{\"id\":\"1\",\"answer\":\"从不\"}],\"couId\":1,\"type\":1}" },
        { "game/user/setUser", "{\"creDate\":0,\"nikeName\":[\"a\"],\"picURL\":null}" },
        { "game/user/feedback/create", "{\"content\":\"好\",\"id\":null}" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Malformed_or_mistyped_bodies_are_refused_with_400(string path, string body)
    {
        using var client = await service.DemoAsync();
        using var answer = await client.PostRawAsync(path, body);
        answer.Fault(HttpStatusCode.BadRequest);
    }

    // Just over the cap of each endpoint (16 KB, 256 KB for a lesson record). Far larger bodies
    // are cut off by the server's connection limit before they are read.
    [Theory]
    [InlineData("xl/auth/login/pwd", 16 * 1024)]
    [InlineData("game/auth/signUp", 16 * 1024)]
    [InlineData("game/user/feedback/create", 16 * 1024)]
    [InlineData("game/user/record/create", 256 * 1024)]
    public async Task Oversized_bodies_are_refused_with_413(string path, int cap)
    {
        using var client = await service.DemoAsync();
        // The wrapper adds 14 characters to cap + 100 letters, each one byte, so the body is cap +
        // 114 bytes: 16,498 for the 16 KB cap and 262,258 for the 256 KB cap. It is well-formed
        // JSON, which leaves size as the reason for the refusal.
        var huge = "{\"content\":\"" + new string('a', cap + 100) + "\"}";
        using var answer = await client.PostRawAsync(path, huge);
        answer.Fault(HttpStatusCode.RequestEntityTooLarge);
    }

    /// <summary>
    /// The login data is wrong on purpose: 401 proves that the body was read and the login tried,
    /// 415 that it was turned away by its type. The refused rows hold near misses such as "jsonp"
    /// or "json" in a parameter, which a plain search for the word would let in. Upper and lower
    /// case make no difference.
    /// </summary>
    [Theory]
    [InlineData("application/json", true)]
    [InlineData("application/json;charset=utf-8", true)]
    [InlineData("Application/JSON; charset=UTF-8", true)]
    [InlineData("text/plain", false)]
    [InlineData("text/json", false)]
    [InlineData("application/jsonp", false)]
    [InlineData("application/problem+json", false)]
    [InlineData("text/plain; note=json", false)]
    [InlineData("multipart/form-data; boundary=json", false)]
    public async Task Only_a_body_declared_application_json_is_read(string contentType, bool read)
    {
        using var client = service.Client();
        using var answer = await client.PostRawAsync("xl/auth/login/pwd", "{\"phone\":\"nope\",\"stuName\":\"13900000000\"}", contentType);
        if (read) answer.Refused(401);
        else answer.Fault(HttpStatusCode.UnsupportedMediaType);
    }

    /// <summary>
    /// Covers an unknown route below a known prefix, and the name of a database file both directly
    /// and through the upload path. All must end in the JSON envelope and not in a file or a bare
    /// 404.
    /// </summary>
    [Theory]
    [InlineData("game/class/nothing-here")]
    [InlineData("upload/../lanqi.db")]
    [InlineData("lanqi.db")]
    public async Task Unknown_paths_answer_404_with_an_envelope(string path)
    {
        using var client = service.Client();
        using var answer = await client.GetAsync(path);
        answer.Fault(HttpStatusCode.NotFound);
    }

    /// <summary>
    /// The path exists for POST, so a GET must be told that the method is wrong and not that the
    /// path is unknown.
    /// </summary>
    [Fact]
    public async Task A_wrong_method_answers_405_with_an_envelope()
    {
        using var client = service.Client();
        using var answer = await client.GetAsync("xl/auth/login/pwd");
        answer.Fault(HttpStatusCode.MethodNotAllowed);
    }

    /// <summary>
    /// Besides texts and fractions, the rows hold a negative id, an empty one and a number of
    /// twenty digits, which is beyond the largest long (about 9.2e18). Each has to end as a 400
    /// refusal and not as an overflow or a query error.
    /// </summary>
    [Theory]
    [InlineData("game/class/all/v2/abc")]
    [InlineData("game/class/all/v2/-1")]
    [InlineData("game/class/findClassByA/1.5")]
    [InlineData("game/class/classReceive/")]
    [InlineData("game/class/classReceive/99999999999999999999")]
    [InlineData("game/class/hour?classId=")]
    [InlineData("game/class/hour?classId=1%27%20OR%201=1")]
    [InlineData("game/class/courseware?coursewareId=x")]
    [InlineData("game/class/cePingWare/one")]
    public async Task Ids_that_are_not_numbers_are_refusals(string path)
    {
        using var client = await service.DemoAsync();
        using var answer = await client.GetAsync(path);
        answer.Refused(400);
    }

    [Fact]
    public async Task Health_answers_once_ready()
    {
        using var client = service.Client();
        using var answer = await client.GetAsync("healthz");
        // Only the status is checked here; the body of the health answer is left open.
        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }
}
