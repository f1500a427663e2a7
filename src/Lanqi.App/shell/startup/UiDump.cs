using System.Diagnostics;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanqi.Engine.Desktop;

namespace Lanqi.App.Shell;

/// <summary>
/// Writes the UI tree as JSON to a file a few times a second while the app runs, so scripts and
/// window tests can find elements by the names the code uses: every node's path, name, window
/// rect in pixels (x, y from the top-left corner, width, height), whether it is visible (active
/// and not faded out), and its text. Written to a temporary file and renamed, so readers never see
/// half a dump.
/// </summary>
public static class UiDump
{
    public static void Attach(DesktopWindow window, string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var clock = Stopwatch.StartNew();
        var last = -1.0;
        window.FrameStarting += w =>
        {
            if (clock.Elapsed.TotalSeconds - last < 0.2) return;
            last = clock.Elapsed.TotalSeconds;
            try { Write(w.Stage, full); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { EngineLog.Debug($"ui dump not written: {ex.GetType().Name}"); }
        };
    }

    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write(Stage stage, string file)
    {
        var nodes = new List<object>();
        foreach (var node in stage.Root.DescendantsAndSelf())
        {
            var r = node.WorldRect;
            var a = stage.CanvasToScreen(new Vector2(r.X, r.YMax));
            var b = stage.CanvasToScreen(new Vector2(r.XMax, r.Y));
            var label = node.GetComponent<Label>();
            var input = node.GetComponent<InputField>();
            var toggle = node.GetComponent<Toggle>();
            nodes.Add(new
            {
                path = node.Path,
                name = node.Name,
                rect = new[] { MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(b.X - a.X), MathF.Round(b.Y - a.Y) },
                visible = node.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(node) > 0,
                text = input != null ? input.DisplayText : label?.Text,
                isOn = toggle?.IsOn,
            });
        }
        var top = GameStudentManager.InstanceOrNull != null ? UIManager.Instance.Top?.Owner.Name : null;
        var json = JsonSerializer.Serialize(new { screen = new[] { stage.ScreenSize.X, stage.ScreenSize.Y }, topPanel = top, nodes }, Options);
        var tmp = file + ".tmp";
        File.WriteAllText(tmp, json);
        File.Move(tmp, file, overwrite: true);
    }
}
