/*
 * Renders one scene of small boxes, groups, masks and a mesh, then compares single pixels with the
 * colours the drawing rules demand. The first row to run builds and captures the scene through
 * window.Run, and the later rows read the same stored frame. The table of probes and
 * BuildAndCapture belong together: both use canvas coordinates counted from the bottom left, so
 * moving a box means moving its probes too. Group, Mask and Box are the helpers that place the
 * nodes.
 */
using System.Numerics;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>
/// What the renderer draws and leaves out: canvas-group opacity, disabled graphics, inactive nodes,
/// clipping by (nested) masks, rotation, sibling order and straight-alpha pictures. One scene holds
/// every case on a white page; each row probes one pixel of it.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class RenderRulesWindowTests(WindowThread window)
{
    /// <summary>
    /// Static because xunit creates a new instance of the class for each row; an instance field
    /// would render the scene again every time.
    /// </summary>
    private static FrameCapture? _scene;

    /// <summary>
    /// Blended colours are worked out over the white page: red at 0.5 leaves 255 * 0.5, about 128,
    /// in green and blue, giving #FF8080. Two such groups give 0.25 and leave 191, which is
    /// #FFBFBF.
    /// </summary>
    public static TheoryData<string, float, float, string> Probes => new()
    {
        { "plain image", 100, 800, "#FF0000" },
        { "half-transparent group", 250, 800, "#FF8080" },
        { "nested groups multiply", 400, 800, "#FFBFBF" },
        { "group ignoring its parents", 550, 800, "#FF0000" },
        { "fully transparent group", 700, 800, "#FFFFFF" },
        { "disabled graphic", 850, 800, "#FFFFFF" },
        { "inactive node", 1000, 800, "#FFFFFF" },
        { "inside a mask", 100, 600, "#FF0000" },
        { "child outside its mask", 180, 600, "#FFFFFF" },
        { "inside both nested masks", 400, 600, "#0000FF" },
        { "inside the outer mask only", 470, 600, "#FFFFFF" },
        { "inside the inner mask only", 400, 670, "#FFFFFF" },
        { "rotated bar, along it", 700, 640, "#00A000" },
        { "rotated bar, across it", 740, 600, "#FFFFFF" },
        { "later sibling in front", 1000, 600, "#0000FF" },
        { "earlier sibling where uncovered", 940, 600, "#FF0000" },
        { "half-transparent picture", 1200, 600, "#80FF80" },
        { "mesh triangle", 1400, 580, "#000000" },
        { "beside the mesh triangle", 1440, 640, "#FFFFFF" },
        // Opaque plain boxes are drawn ahead of blended ones only where they cannot overlap.
        { "opaque box over an earlier rounded edge", 1255, 450, "#00A000" },
        { "rounded box beside the later box", 1320, 450, "#FF0000" },
        { "opaque box over an earlier half-transparent one", 1530, 450, "#0000FF" },
        { "half-transparent box where uncovered", 1470, 450, "#FF8080" },
        { "fully transparent part of a picture", 1090, 450, "#FFFFFF" },
        { "opaque part of a half-clear picture", 1150, 450, "#FF0000" },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Scene_pixel_matches(string what, float canvasX, float canvasY, string expected)
    {
        var frame = _scene ??= window.Run(BuildAndCapture);
        // Flips y, as canvas y counts up and pixel rows count down: canvas 800 becomes row 100.
        // This relies on a 1600x900 window, where one canvas unit is one pixel.
        var p = ((int)canvasX, 900 - (int)canvasY);
        Assert.True(Pixels.Near(frame, p, Color.Hex(expected), 8), $"{what}: expected {expected} at {Pixels.Describe(frame, p)}");
    }

    private static FrameCapture BuildAndCapture(DesktopWindow w)
    {
        var stage = WindowThread.FreshStage(w);
        var root = stage.Root;
        // Added first so that all later siblings are drawn over it.
        new UIObject("page", root).Stretch().AddComponent<Image>().Color = Color.White;
        var red = Color.Red;

        Box(root, 100, 800, red);
        Box(Group(root, 0.5f), 250, 800, red);
        Box(Group(Group(root, 0.5f), 0.5f), 400, 800, red);
        // The inner group has alpha 1 inside a parent at 0.5, so the probe shows full red only if
        // the parent's opacity is really skipped.
        var ignoring = Group(Group(root, 0.5f), 1f);
        ignoring.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        Box(ignoring, 550, 800, red);
        Box(Group(root, 0f), 700, 800, red);
        Box(root, 850, 800, red).Enabled = false;
        Box(root, 1000, 800, red).Owner.SetActive(false);

        // The mask spans x 50 to 150 and its child would reach 250, so the probe at x 180 hits the
        // child but lies outside the mask.
        var mask = Mask(root, 100, 600, 100, 100);
        Box(mask, 0, 0, red, 300, 300, anchored: false);

        // The outer mask covers x 300 to 500 and y 550 to 650, the inner one x 350 to 450 and y
        // 500 to 700. Blue may show only where they overlap; the probes at x 470 and y 670 each
        // lie in just one of them.
        var outer = Mask(root, 400, 600, 200, 100);
        var inner = Mask(outer, 0, 0, 100, 200, anchored: false);
        Box(inner, 0, 0, Color.Hex("#0000FF"), 400, 400, anchored: false);

        var bar = Box(root, 700, 600, Color.Hex("#00A000"), 100, 20);
        // Upright, the bar covers y 550 to 650 at x 690 to 710. Without the turn, the probe at y
        // 640 would miss it and the one at x 740 would hit it, so both rows would fail.
        bar.Owner.LocalRotation = 90;

        // Red spans x 910 to 1010 and blue 960 to 1060, so x 1000 tests the overlap and x 940 the
        // part where red lies bare.
        Box(root, 960, 600, red, 100, 100);
        Box(root, 1010, 600, Color.Hex("#0000FF"), 100, 100);

        var picture = Box(root, 1200, 600, Color.White);
        picture.Sprite = Sprite.Solid(8, 8, new Color(0, 1, 0, 0.5f));

        var mesh = new UIObject("mesh", root).Place(1400, 600, 100, 100, 0, 0).AddComponent<MeshGraphic>();
        mesh.Color = Color.Black;
        // The long side runs from the lower right to the upper left corner. The probe at (0, -20)
        // from the centre is inside it and the one at (40, 40) is outside.
        mesh.Vertices.AddRange([new Vector2(-50, -50), new Vector2(50, -50), new Vector2(-50, 50)]);
        mesh.Triangles.AddRange([0, 1, 2]);
        mesh.Rebuild();

        var rounded = Box(root, 1300, 450, red);
        rounded.Sprite = Shapes.RoundedBox(20);
        rounded.Type = ImageType.Sliced;
        // Covers x 1250 to 1280, the left edge of the rounded box. Drawn too early, it would be
        // painted over with red at the probe on x 1255.
        Box(root, 1265, 450, Color.Hex("#00A000"), 30, 100);
        // Spans x 1450 to 1550, and the blue box after it starts at 1500: x 1530 must be pure
        // blue, x 1470 half red over white.
        Box(root, 1500, 450, new Color(1, 0, 0, 0.5f));
        Box(root, 1550, 450, Color.Hex("#0000FF"));

        // A picture whose left half is clear: that half draws nothing, the right half draws red.
        var halfPixels = new byte[8 * 8 * 4];
        // i % 8 is the column, so columns 4 to 7 become opaque red and the others keep alpha 0.
        for (var i = 0; i < 64; i++)
            if (i % 8 >= 4) { halfPixels[i * 4] = 255; halfPixels[i * 4 + 3] = 255; }
        Box(root, 1120, 450, Color.White).Sprite = new Sprite(8, 8, halfPixels, "half clear");

        w.RunFrames(1);
        var frame = w.CaptureFrame();
        frame.SavePng(Path.Combine(Pixels.ScreenshotDir, "render-rules.png"));
        return frame;
    }

    private static UIObject Group(UIObject parent, float alpha)
    {
        var node = new UIObject("group", parent).Stretch();
        node.AddComponent<CanvasGroup>().Alpha = alpha;
        return node;
    }

    /// <summary>
    /// Anchored nodes are placed from the parent's bottom left corner. With anchored false the
    /// position counts from the parent's centre, so 0, 0 centres a node in its mask.
    /// </summary>
    private static UIObject Mask(UIObject parent, float x, float y, float w, float h, bool anchored = true)
    {
        var node = new UIObject("mask", parent).Place(x, y, w, h, anchored ? 0 : 0.5f, anchored ? 0 : 0.5f);
        node.AddComponent<RectMask>();
        return node;
    }

    /// <summary>
    /// Returns the image and not the node, so callers can change its sprite or enabled state and
    /// still reach the node through Owner.
    /// </summary>
    private static Image Box(UIObject parent, float x, float y, Color color, float w = 100, float h = 100, bool anchored = true)
    {
        var node = new UIObject("box", parent).Place(x, y, w, h, anchored ? 0 : 0.5f, anchored ? 0 : 0.5f);
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
