using System.Text.Json;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// Geometric checks of the screen on the window, read from the UI dump (window pixels): every
/// usable key lies inside the window; a dialog (a modal overlay) and its dimmer cover the whole
/// window and nothing outside a dialog takes a click while one is shown; a card's texts lie inside their card; no key or text
/// of the screen lies over a title bar. The window's size is the dump's root rect, so the checks
/// hold for a window of any size.
/// </summary>
public static class ScreenChecks
{
    /// <summary>A node of the dump with its kind (the shared reader leaves kinds out).</summary>
    /// <param name="Modal">A shown modal overlay (a dialog, the picture picker, the parent gate).</param>
    /// <param name="GraphicOff">Its picture or text is switched off (a downloaded picture still loading).</param>
    public sealed record Node(string Path, string Name, string Kind, float X, float Y, float W, float H, bool Interactable, string? Text, bool Modal,
        bool GraphicOff = false)
    {
        public bool Within(Node outer, float slack = 1) =>
            X >= outer.X - slack && Y >= outer.Y - slack && X + W <= outer.X + outer.W + slack && Y + H <= outer.Y + outer.H + slack;

        public bool Overlaps(Node other) =>
            X < other.X + other.W - 1 && other.X < X + W - 1 && Y < other.Y + other.H - 1 && other.Y < Y + H - 1;

        public bool IsBelow(Node ancestor) => Path.StartsWith(ancestor.Path + "/", StringComparison.Ordinal);

        public bool IsKey => Interactable && Kind is "button" or "toggle" or "input" or "slider";

        public override string ToString() => $"{Path} ({X}, {Y}, {W} x {H})";
    }

    /// <summary>Runs every check on the screen now shown; fails with each fault found, named by <paramref name="screen"/>.</summary>
    public static void AssertLaidOut(AppWindowProcess app, string screen)
    {
        var nodes = ReadNodes(app);
        var window = nodes.First(n => n.Path == "Canvas");
        var faults = KeysOutside(nodes, window).Concat(DialogFaults(nodes, window)).Concat(CardTextFaults(nodes)).Concat(TitleBarFaults(nodes)).ToList();
        Assert.True(faults.Count == 0, $"{screen} in a {window.W} x {window.H} window:\n" + string.Join("\n", faults));
    }

    /// <summary>The dump of the frame on the screen, kinds included.</summary>
    public static List<Node> ReadNodes(AppWindowProcess app)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                app.ReadDump(); // asks the window for a dump of the frame on the screen
                using var doc = JsonDocument.Parse(File.ReadAllText(app.DumpFile));
                return doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n =>
                {
                    var r = n.GetProperty("rect");
                    var path = n.GetProperty("path").GetString()!;
                    return new Node(path, path[(path.LastIndexOf('/') + 1)..], n.GetProperty("kind").GetString()!,
                        r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle(),
                        n.TryGetProperty("interactable", out var i) && i.ValueKind == JsonValueKind.True,
                        n.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
                        n.TryGetProperty("modal", out var m) && m.ValueKind == JsonValueKind.True,
                        n.TryGetProperty("graphicOff", out var o) && o.ValueKind == JsonValueKind.True);
                }).ToList();
            }
            catch (Exception ex) when (attempt < 5 && ex is IOException or JsonException)
            {
                // The window renames a whole dump into place; a read that met the swap tries again.
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// Keys outside the window; a key inside a scroll list needs only its list inside the window,
    /// since scrolling brings it into view.
    /// </summary>
    public static IEnumerable<string> KeysOutside(List<Node> nodes, Node window)
    {
        var scrolls = nodes.Where(n => n.Kind == "scroll").ToList();
        foreach (var key in nodes.Where(n => n.IsKey))
        {
            var placed = scrolls.LastOrDefault(key.IsBelow) ?? key;
            if (!placed.Within(window)) yield return $"key outside the window: {key.Path}, placed at {placed}";
        }
    }

    /// <summary>
    /// A shown dialog (a modal overlay) and its dimmer cover the whole window, and every key a click
    /// reaches is one of a dialog's: the tabs and keys behind it are out of reach.
    /// </summary>
    public static IEnumerable<string> DialogFaults(List<Node> nodes, Node window)
    {
        var dialogs = nodes.Where(n => n.Modal).ToList();
        if (dialogs.Count == 0) yield break;
        bool Covers(Node n) => n.X <= 1 && n.Y <= 1 && n.X + n.W >= window.W - 1 && n.Y + n.H >= window.H - 1;
        foreach (var cover in dialogs.Concat(nodes.Where(n => n.Name == "dimmer")).Where(n => !Covers(n)))
            yield return $"a dialog or dimmer short of the window: {cover}";
        foreach (var key in nodes.Where(n => n.IsKey && !dialogs.Any(n.IsBelow)))
            yield return $"a key behind a dialog takes clicks: {key}";
    }

    /// <summary>
    /// Texts inside a card (the nearest node whose name ends in "Card" or "card") lie inside it; a text
    /// in a scroll list inside the card needs only the list inside it.
    /// </summary>
    public static IEnumerable<string> CardTextFaults(List<Node> nodes)
    {
        var cards = nodes.Where(n => n.Name.EndsWith("Card", StringComparison.Ordinal) || n.Name.EndsWith("card", StringComparison.Ordinal)).ToList();
        var scrolls = nodes.Where(n => n.Kind == "scroll").ToList();
        foreach (var text in nodes.Where(n => n.Kind == "text" && !string.IsNullOrWhiteSpace(n.Text)))
        {
            if (cards.LastOrDefault(text.IsBelow) is not { } card) continue;
            var placed = scrolls.LastOrDefault(s => text.IsBelow(s) && s.IsBelow(card)) ?? text;
            if (!placed.Within(card, 2)) yield return $"text \"{text.Text}\" out of its card {card}: {placed}";
        }
    }

    /// <summary>
    /// No key or text of the screen lies over or under a title bar (the keys and texts of a title
    /// bar aside, and a dialog's, which lies in front of it by design); a title bar a later screen's
    /// own bar covers is that screen's to check. A scroll list's content counts by its list.
    /// </summary>
    public static IEnumerable<string> TitleBarFaults(List<Node> nodes)
    {
        var dialogs = nodes.Where(n => n.Modal).ToList();
        bool InDialog(Node n) => dialogs.Any(d => n == d || n.IsBelow(d));
        var scrolls = nodes.Where(n => n.Kind == "scroll").ToList();
        var bars = nodes.Where(n => n.Name is "titleBar" or "topBar" && !InDialog(n)).ToList();
        var shown = bars.Where(b => !bars.Any(later => nodes.IndexOf(later) > nodes.IndexOf(b) && b.Within(later))).ToList();
        foreach (var bar in shown)
        {
            foreach (var node in nodes.Where(n => (n.IsKey || n.Kind == "text" && !string.IsNullOrWhiteSpace(n.Text)) && !bars.Any(n.IsBelow) && !InDialog(n)))
            {
                var placed = scrolls.LastOrDefault(node.IsBelow) ?? node;
                if (placed.Overlaps(bar)) yield return $"{node.Path} lies over or under the title bar {bar.Path}: {placed}";
            }
        }
    }
}
