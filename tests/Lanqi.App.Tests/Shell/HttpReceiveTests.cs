/*
 * Checks what callers of HttpReceive get back and what its requests look like on the wire. Each
 * test starts the call as a task of a probe component on the live stage, then steps the app until
 * a callback or the server's log shows progress. Scripted servers are paired with a disabled
 * version gate, so start-up's own version check does not mix with the requests under test; the
 * session test uses a normal start and login instead.
 */
namespace Lanqi.App.Tests.Shell;

public sealed class HttpReceiveTests
{
    /// <summary>Runs one call on a live component and returns what the callback got.</summary>
    private static (bool Called, string? Body) Run(AppHarness app, System.Collections.IEnumerator call)
    {
        var called = false;
        string? body = null;
        var probe = new UIObject("probe", app.Stage.Root).AddComponent<ProbeComponent>();
        probe.StartTask(Wrap(call, b => { called = true; body = b; }));
        app.WaitUntil(() => called, "the callback");
        return (called, body);

        static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action<string?> _) => inner;
    }

    /// <summary>
    /// Has no behaviour of its own; it exists because StartTask needs a component, whose node then
    /// decides whether the call lives on.
    /// </summary>
    private sealed class ProbeComponent : Component { }

    [Fact]
    public async Task An_error_status_with_a_json_body_gives_null_and_success_gives_the_body()
    {
        using var server = new ScriptedServer(r => r.Target.Contains("bad")
            ? (500, "{\"code\":500,\"success\":false}")
            : (200, "{\"code\":200,\"success\":true,\"data\":\"好\"}"));
        await using var app = await AppHarness.StartAsync(o => { o.ApiBaseUrl = server.BaseUrl; o.StartVersionGate = false; });
        // The failed call is expected to deliver null, so its variable starts as other text;
        // starting at null would not show whether the callback ran.
        string? bad = "unset", good = null;
        var probe = new UIObject("probe", app.Stage.Root).AddComponent<ProbeComponent>();
        probe.StartTask(HttpReceive.Get("bad", b => bad = b));
        probe.StartTask(HttpReceive.Get("good", b => good = b));
        app.WaitUntil(() => bad != "unset" && good != null, "both callbacks");
        Assert.Null(bad);
        Assert.Equal("{\"code\":200,\"success\":true,\"data\":\"好\"}", good);
    }

    [Fact]
    public async Task Paths_are_plain_concatenation_and_posts_carry_only_the_json_content_type()
    {
        using var server = new ScriptedServer(_ => (200, "{}"));
        await using var app = await AppHarness.StartAsync(o => { o.ApiBaseUrl = server.BaseUrl; o.StartVersionGate = false; });
        var done = 0;
        var probe = new UIObject("probe", app.Stage.Root).AddComponent<ProbeComponent>();
        // The path has no leading slash because the base address ends in one: base plus path gives
        // the target "/game/class/courseware?coursewareId=57".
        probe.StartTask(HttpReceive.Get("game/class/courseware?coursewareId=" + 57, _ => done++));
        probe.StartTask(HttpReceive.Post("xl/auth/login/pwd", "{\"phone\":\"p\"}", _ => done++));
        app.WaitUntil(() => done == 2, "both callbacks");
        // The two calls may arrive in either order, so they are told apart by method; Single also
        // fails if one was sent twice.
        var get = server.Seen.Single(r => r.Method == "GET");
        Assert.Equal("/game/class/courseware?coursewareId=57", get.Target);
        var post = server.Seen.Single(r => r.Method == "POST");
        Assert.Equal("application/json;charset=utf-8", post.Headers["Content-Type"]);
        Assert.Equal("{\"phone\":\"p\"}", post.BodyText);
        Assert.False(post.Headers.ContainsKey("Authorization"));
        Assert.False(post.Headers.ContainsKey("User-Agent"));
    }

    [Fact]
    public async Task A_task_of_a_deactivated_component_never_calls_back()
    {
        using var server = new ScriptedServer(_ => (200, "{}"));
        await using var app = await AppHarness.StartAsync(o => { o.ApiBaseUrl = server.BaseUrl; o.StartVersionGate = false; });
        var called = false;
        var node = new UIObject("probe", app.Stage.Root);
        node.AddComponent<ProbeComponent>().StartTask(HttpReceive.Get("x", _ => called = true));
        // Deactivated straight after the start, before the test steps the app to wait for
        // anything.
        node.SetActive(false);
        // Proves the request did go out, so a silent callback is not just a call that never
        // started.
        app.WaitUntil(() => server.Seen.Count == 1, "the request");
        // Gives the answer time to arrive; without this pause the check could pass merely by being
        // early.
        app.Settle(0.3);
        Assert.False(called);
    }

    [Fact]
    public async Task The_login_session_travels_with_later_calls()
    {
        await using var app = await AppHarness.StartAsync();
        app.LoginDemo();
        string? profile = null;
        var probe = new UIObject("probe", app.Stage.Root).AddComponent<ProbeComponent>();
        // A null body is turned into text so that the wait ends either way and the failure
        // surfaces in the assertion, not as a timeout.
        probe.StartTask(HttpReceive.Get("game/user/getUser", b => profile = b ?? "null"));
        app.WaitUntil(() => profile != null, "the profile");
        // The call passes no credentials, so success here depends on the session kept from the
        // login; the body is the failure message.
        Assert.True(ChooseClass.Parse(profile)!.success, profile);
    }
}
