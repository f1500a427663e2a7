/*
 * Collects real answers from the shared demo service and keeps them as raw bytes, grouped by kind,
 * for use as fuzz seeds. The fetch runs in a fixed order: a refused login, a successful one, then
 * the requests made as that child, with the lesson lists before the coursewares because they
 * supply the ids. The finished set is checked once and then shared by the tests through a lazy
 * task.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Lanqi.App.Tests.Harness;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>The real answers of the bundled demo service, fetched once as the assessed demo child: the
/// seeds from which the readers' hostile inputs are made.</summary>
internal static class DemoAnswers
{
    /// <summary>
    /// Lazy starts the fetch once even when tests ask at the same time. A failed fetch is kept as
    /// well, so later callers get the same exception instead of a new attempt.
    /// </summary>
    private static readonly Lazy<Task<DemoAnswerSet>> Instance = new(FetchAsync);

    /// <summary>
    /// Blocks so that synchronous tests can use it, and throws the fetch's own exception without an
    /// AggregateException around it.
    /// </summary>
    public static DemoAnswerSet Get() => Instance.Value.GetAwaiter().GetResult();

    private static async Task<DemoAnswerSet> FetchAsync()
    {
        var service = await SharedService.GetAsync();
        // No token is passed by hand, so the session from the login can reach the later requests
        // only through this cookie container.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = service.BaseAddress };
        async Task<byte[]> Get(string path) => await http.GetByteArrayAsync(path);
        async Task<byte[]> Post(string path, string json)
        {
            using var content = new StringContent(json, Encoding.UTF8, "application/json");
            // The status is not checked here, so a refusal comes back as a body.
            // GetByteArrayAsync, by contrast, throws on an error status.
            using var answer = await http.PostAsync(path, content);
            return await answer.Content.ReadAsByteArrayAsync();
        }

        // The two logins differ only in the phone value, which decides between refusal and
        // success. Both bodies are kept as seeds.
        var refusal = await Post("xl/auth/login/pwd", """{"phone":"wrong-password","stuName":"13800138001"}""");
        var login = await Post("xl/auth/login/pwd", """{"phone":"lanqi123","stuName":"13800138001"}""");
        var set = new DemoAnswerSet
        {
            Dictionary = [await Get("xl/dictData/courseApp")],
            AssessmentDictionary = [await Get("xl/dictData/courseEvaluation")],
            ClassLists = [await Get("game/class/all/v2/0"), await Get("game/class/findClassByA/0"), await Get("game/class/findClassByA/2")],
            RecordPages = [await Post("game/user/record/page", """{"capacity":5,"model":{"queryEndTime":null,"queryStartTime":null,"classId":null},"page":1,"sorts":null}""")],
        };
        // Lessons may share a courseware, so the set drops repeats; its sorting keeps the order of
        // the seeds the same from run to run.
        var coursewareIds = new SortedSet<long>();
        foreach (var classId in new[] { 1, 2, 3 })
        {
            var hours = await Get("game/class/hour?classId=" + classId);
            set.LessonLists.Add(hours);
            // Walks from chapters to their children and takes coursewareId where it is above 0; a
            // lesson with 0 adds nothing. A missing property throws, so a changed answer shape
            // stops the fetch here.
            using var doc = JsonDocument.Parse(hours);
            foreach (var chapter in doc.RootElement.GetProperty("data").EnumerateArray())
            foreach (var lesson in chapter.GetProperty("children").EnumerateArray())
                if (lesson.GetProperty("coursewareId").GetInt64() is > 0 and var id) coursewareIds.Add(id);
        }
        foreach (var id in coursewareIds) set.Coursewares.Add(await Get("game/class/courseware?coursewareId=" + id));
        // 900 is the number that game/class/cePingWare/1 gives in the entry tests, so the
        // assessment's own courseware is requested by hand.
        set.Coursewares.Add(await Get("game/class/courseware?coursewareId=900"));
        set.Others.AddRange([refusal, login, await Get("game/user/getUser"), await Get("game/course/courseEvaluation"),
            await Get("game/class/cePingWare/1")]);
        // Each seed must be JSON with a code; 401 is allowed for the refused login.
        foreach (var answer in set.All) Assert.True(JsonDocument.Parse(answer).RootElement.GetProperty("code").GetInt32() is 200 or 401);
        return set;
    }
}

internal sealed class DemoAnswerSet
{
    public List<byte[]> Dictionary { get; init; } = [];
    public List<byte[]> AssessmentDictionary { get; init; } = [];
    public List<byte[]> ClassLists { get; init; } = [];
    public List<byte[]> LessonLists { get; } = [];
    public List<byte[]> Coursewares { get; } = [];
    public List<byte[]> RecordPages { get; init; } = [];
    public List<byte[]> Others { get; } = [];

    /// <summary>
    /// Builds a new list on each call, but the byte arrays in it are the stored ones. A caller must
    /// copy an array before changing it, or the seeds of other tests change too.
    /// </summary>
    public IReadOnlyList<byte[]> All =>
        [.. Dictionary, .. AssessmentDictionary, .. ClassLists, .. LessonLists, .. Coursewares, .. RecordPages, .. Others];

    /// <summary>Each courseware record on its own, in a courseware answer of one record: one lesson per input.</summary>
    public IReadOnlyList<byte[]> SingleRecordCoursewares()
    {
        var list = new List<byte[]>();
        foreach (var answer in Coursewares)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(answer)!;
            foreach (var record in root["data"]!.AsArray())
            {
                // Cloning the root keeps the envelope around the single record. The record is
                // cloned as well, because a JsonNode can have only one parent and adding an
                // attached one throws. An answer with three records gives three seeds, one with
                // none gives none.
                var one = root.DeepClone();
                one["data"] = new System.Text.Json.Nodes.JsonArray(record!.DeepClone());
                list.Add(Encoding.UTF8.GetBytes(one.ToJsonString()));
            }
        }
        return list;
    }
}
