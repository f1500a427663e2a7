/*
 * Runs the four layout checks over node lists built in memory. Each case takes the faultless room
 * from Room, lets a function append nodes to it, and passes the result through Faults, whose
 * messages are compared with an expected fragment. Appended nodes come last on purpose: the checks
 * take list order as drawing order, so a later bar can cover an earlier one.
 */
namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>The layout checks of the window walk on small dumps written by hand (no window needed).</summary>
public sealed class ScreenChecksTests
{
    /// <summary>
    /// The name is the path's last segment, as ReadNodes derives it: "Canvas/room/tab" gives "tab",
    /// and "Canvas", having no slash, stays whole because -1 + 1 is 0. A button counts as a key
    /// only when interactable is passed as true.
    /// </summary>
    private static ScreenChecks.Node N(string path, string kind, float x, float y, float w, float h,
        bool interactable = false, string? text = null, bool modal = false) =>
        new(path, path[(path.LastIndexOf('/') + 1)..], kind, x, y, w, h, interactable, text, modal);

    private static readonly ScreenChecks.Node Window = N("Canvas", "node", 0, 0, 1024, 768);

    /// <summary>A study room: a title bar, a side tab and a card with a text and a key.</summary>
    private static List<ScreenChecks.Node> Room() =>
    [
        Window,
        N("Canvas/room", "node", 0, 0, 1024, 768),
        N("Canvas/room/titleBar", "image", 0, 0, 1024, 80),
        N("Canvas/room/titleBar/Title", "text", 100, 0, 824, 80, text: "学习室"),
        N("Canvas/room/tab", "toggle", 10, 100, 120, 60, interactable: true),
        N("Canvas/room/classCard", "image", 150, 100, 800, 150),
        N("Canvas/room/classCard/name", "text", 170, 110, 400, 40, text: "注意力启蒙班"),
        N("Canvas/room/classCard/goBtn", "button", 800, 150, 130, 60, interactable: true),
    ];

    /// <summary>
    /// Joins the same four checks as AssertLaidOut, but returns the messages instead of asserting.
    /// </summary>
    private static List<string> Faults(List<ScreenChecks.Node> nodes) =>
        ScreenChecks.KeysOutside(nodes, Window).Concat(ScreenChecks.DialogFaults(nodes, Window))
            .Concat(ScreenChecks.CardTextFaults(nodes)).Concat(ScreenChecks.TitleBarFaults(nodes)).ToList();

    /// <summary>
    /// The third value is a fragment of the expected message, or null for no fault. For example,
    /// farBtn ends at 980 + 120 = 1100, past 1024, while the list's button at y 900 passes because
    /// its list ends at 700.
    /// </summary>
    public static TheoryData<string, Func<List<ScreenChecks.Node>, List<ScreenChecks.Node>>, string?> Cases => new()
    {
        { "a screen laid out right", n => n, null },
        { "a key off the window's right edge", n => [.. n, N("Canvas/room/farBtn", "button", 980, 400, 120, 60, interactable: true)], "key outside the window" },
        { "a key below a list's foot, the list inside", n => [.. n, N("Canvas/room/list", "scroll", 150, 300, 800, 400), N("Canvas/room/list/row/btn", "button", 800, 900, 100, 60, interactable: true)], null },
        { "a dialog whose dimmer covers the content only", n => [.. n, N("Canvas/room/dialog", "node", 0, 0, 1024, 768, modal: true), N("Canvas/room/dialog/dimmer", "image", 140, 80, 884, 688)], "short of the window" },
        { "a side tab taking clicks behind a dialog", n => [.. n, N("Canvas/room/dialog", "node", 0, 0, 1024, 768, modal: true), N("Canvas/room/dialog/dimmer", "image", 0, 0, 1024, 768)], "behind a dialog" },
        { "a card's text run out of its card", n => [.. n, N("Canvas/room/classCard/dates", "text", 170, 200, 900, 40, text: "开班时间:2025-09-01")], "out of its card" },
        { "a text lying under the title bar", n => [.. n, N("Canvas/room/hint", "text", 300, 60, 300, 40, text: "提示")], "title bar" },
        { "the bar covered by a later screen's own bar", n => [.. n, N("Canvas/web", "node", 0, 0, 1024, 768), N("Canvas/web/topBar", "image", 0, 0, 1024, 80), N("Canvas/web/topBar/closeBtn", "button", 10, 10, 110, 60, interactable: true)], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_the_fault_of_a_screen_and_nothing_on_a_right_one(string screen, Func<List<ScreenChecks.Node>, List<ScreenChecks.Node>> change, string? fault)
    {
        var faults = Faults(change(Room()));
        // Null demands an empty list, whereas a fragment tolerates further faults: the short
        // dimmer case also reports the tab and goBtn behind the dialog.
        if (fault == null) Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults));
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }
}
