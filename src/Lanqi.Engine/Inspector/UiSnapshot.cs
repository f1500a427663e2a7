using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanqi.Engine.Media;
using Lanqi.Engine.Web;

namespace Lanqi.Engine.Inspector;

/// <summary>Reads the visible part of a stage's tree into a flat list and writes it as JSON.</summary>
public static class UiSnapshot
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Chinese texts stay readable in the file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Every node that is active in the hierarchy and not hidden by canvas-group opacity, in tree order.</summary>
    public static List<UiElementInfo> Capture(Stage stage)
    {
        stage.EnsureLayout();
        var list = new List<UiElementInfo>();
        Visit(stage, stage.Root, list);
        return list;
    }

    private static void Visit(Stage stage, UIObject node, List<UiElementInfo> list)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (CanvasGroup.EffectiveAlpha(node) > 0) list.Add(Describe(stage, node));
        foreach (var child in node.Children) Visit(stage, child, list);
    }

    private static UiElementInfo Describe(Stage stage, UIObject node)
    {
        var kind = "node";
        string? text = null;
        bool? isOn = null;
        Selectable? control = null;
        if (node.GetComponent<InputField>() is { } input) { kind = "input"; text = input.DisplayText; control = input; }
        else if (node.GetComponent<Toggle>() is { } toggle) { kind = "toggle"; isOn = toggle.IsOn; control = toggle; }
        else if (node.GetComponent<Button>() is { } button) { kind = "button"; control = button; }
        else if (node.GetComponent<Slider>() is { } slider) { kind = "slider"; control = slider; }
        else if (node.GetComponent<ScrollRect>() != null) kind = "scroll";
        else if (node.GetComponent<WebView>() != null) kind = "web";
        else if (node.GetComponent<Label>() is { } label) { kind = "text"; text = label.Text; }
        else if (node.GetComponent<Image>() != null) kind = "image";
        else if (node.GetComponent<MeshGraphic>() != null) kind = "mesh";
        else if (node.GetComponent<AudioPlayer>() != null) kind = "audio";

        // What a click would do, not only what the control allows: covered or scrolled-out keys are not interactable.
        var interactable = control != null && control.Enabled && control.IsInteractable() && CanvasGroup.AllowsRaycasts(node)
            && FocusOrder.IsOnTop(node);
        var words = node.GetComponent<Label>();
        var colour = words?.Color ?? node.GetComponent<Image>()?.Color;
        return new UiElementInfo(node.Path, kind, text, PixelRectOf(stage, node), interactable, isOn, colour?.ToHex(),
            words != null ? DrawnFontSize(stage, words) : null, words != null ? Overflows(words) : null,
            node.GetComponent<ModalOverlay>()?.IsShown == true, node.GetComponent<Graphic>() is { Enabled: false });
    }

    /// <summary>
    /// Whether a label's text runs out of its box: a line wider than the box (an unwrapped text, or a
    /// word wider than the box), or more than one line and the lines taller than the box. A single
    /// line is never counted for height: its glyphs are smaller than its line height.
    /// </summary>
    public static bool Overflows(Label label)
    {
        if (label.Text.Length == 0) return false;
        var rect = label.Owner.Rect;
        var lines = label.Lines;
        foreach (var line in lines)
            if (line.Width > rect.Width + 1) return true;
        return lines.Count > 1 && lines.Count * label.LineHeight > rect.Height + 2;
    }

    /// <summary>The pixel size the renderer rasterises the label's glyphs at: font size x node scale x canvas scale, rounded.</summary>
    public static int DrawnFontSize(Stage stage, Label label)
    {
        var m = label.Owner.LocalToWorld;
        var unitsPerLocal = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return (int)MathF.Round(label.FontSize * unitsPerLocal * stage.ScaleFactor);
    }

    /// <summary>The node's bounding box in window pixels (top-left origin, y down).</summary>
    public static PixelRect PixelRectOf(Stage stage, UIObject node)
    {
        var world = node.WorldRect;
        var topLeft = stage.CanvasToScreen(new Vector2(world.X, world.YMax));
        var bottomRight = stage.CanvasToScreen(new Vector2(world.XMax, world.Y));
        return new PixelRect(Round(topLeft.X), Round(topLeft.Y), Round(bottomRight.X - topLeft.X), Round(bottomRight.Y - topLeft.Y));
    }

    private static float Round(float v) => float.IsFinite(v) ? MathF.Round(v, 1) : 0f;

    /// <summary>The list as a JSON array of objects with path, kind, text, rect {x, y, w, h}, interactable, (toggles) isOn, (texts, images) color and (labels) fontSize and, when the text runs out of its box, overflows; a shown modal overlay has modal, a node whose picture or text is switched off graphicOff.</summary>
    public static byte[] ToJson(IReadOnlyList<UiElementInfo> elements)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions)) WriteElements(w, elements);
        return ms.ToArray();
    }

    /// <summary>
    /// The file form: an object with the number of the frame the tree was read in ("frame") and the
    /// list as <see cref="ToJson(IReadOnlyList{UiElementInfo})"/> writes it ("nodes"). A reader that
    /// knows which frame showed its input's effect can tell a dump from before it from one after it.
    /// </summary>
    public static byte[] ToJson(IReadOnlyList<UiElementInfo> elements, long frame)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WritePropertyName("nodes");
            WriteElements(w, elements);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void WriteElements(Utf8JsonWriter w, IReadOnlyList<UiElementInfo> elements)
    {
        w.WriteStartArray();
        foreach (var e in elements)
        {
            w.WriteStartObject();
            w.WriteString("path", e.Path);
            w.WriteString("kind", e.Kind);
            if (e.Text != null) w.WriteString("text", e.Text); else w.WriteNull("text");
            w.WriteStartObject("rect");
            w.WriteNumber("x", e.Rect.X);
            w.WriteNumber("y", e.Rect.Y);
            w.WriteNumber("w", e.Rect.W);
            w.WriteNumber("h", e.Rect.H);
            w.WriteEndObject();
            w.WriteBoolean("interactable", e.Interactable);
            if (e.IsOn.HasValue) w.WriteBoolean("isOn", e.IsOn.Value);
            if (e.Color != null) w.WriteString("color", e.Color);
            if (e.FontSize.HasValue) w.WriteNumber("fontSize", e.FontSize.Value);
            if (e.Overflows == true) w.WriteBoolean("overflows", true);
            if (e.Modal) w.WriteBoolean("modal", true);
            if (e.GraphicOff) w.WriteBoolean("graphicOff", true);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
