/*
 * Builds a small interactive screen and keeps references to its parts, so a caller can drive them
 * and read the results. Build creates the object and its root, runs one builder per part, and
 * attaches the finished tree to the stage as its last step. Each builder parents its nodes to Root
 * and fills the matching properties, so Root has to exist before any of them runs. After that the
 * only state kept here that changes is the click count, raised by the button's listener.
 */
using System.Numerics;
using Lanqi.Engine;

namespace Lanqi.Bench.Frames;

/// <summary>
/// A screen that shows every kind of thing the renderer draws: mixed Chinese and Latin text, a button,
/// a group of three toggles, a text input, a generated rounded picture, a filled pentagon mesh and a
/// clipped scroll list. Used by the window tests and as a visual check of the backend.
/// </summary>
public sealed class DemoScreen
{
    public const string Greeting = "你好，世界 Hello 123";

    /// <summary>
    /// Private, so an instance comes only from Build and the properties marked null! are filled
    /// before a caller sees it.
    /// </summary>
    private DemoScreen(Stage stage) => Stage = stage;

    public Stage Stage { get; }
    public UIObject Root { get; private set; } = null!;
    public Label Title { get; private set; } = null!;
    public Button Button { get; private set; } = null!;
    public Label ButtonLabel { get; private set; } = null!;
    /// <summary>
    /// Counts clicks since Build; the demo window prints it when its loop ends.
    /// </summary>
    public int ButtonClicks { get; private set; }
    public ToggleGroup Toggles { get; private set; } = null!;
    public InputField Input { get; private set; } = null!;
    public Image Picture { get; private set; } = null!;
    public MeshGraphic Pentagon { get; private set; } = null!;
    public ScrollRect List { get; private set; } = null!;

    public static readonly Color Background = Color.Hex("#F4F1E8");
    public static readonly Color Ink = Color.Hex("#22303C");
    public static readonly Color Accent = Color.Hex("#2F80ED");

    /// <summary>Builds the screen under the stage's root (scaled from a 1600 x 900 canvas).</summary>
    public static DemoScreen Build(Stage stage)
    {
        var d = new DemoScreen(stage);
        var scaler = stage.Root.GetOrAddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1600, 900);
        scaler.MatchWidthOrHeight = 1;

        // Built detached and attached at the end, as templates are, so every component wakes up
        // with its references (a toggle's check mark, an input's label) already set.
        d.Root = new UIObject("DemoScreen").Stretch();
        d.Root.AddComponent<Image>().Color = Background;

        d.Title = AddLabel(d.Root, "title", Greeting, 56, Ink);
        d.Title.Owner.Place(0, -70, 1200, 80, 0.5f, 1f);
        d.Title.Bold = true;

        d.BuildButton();
        d.BuildToggles();
        d.BuildInput();
        d.BuildPicture();
        d.BuildPentagon();
        d.BuildList();
        // Has to stay after all the builders: attaching earlier would wake components whose
        // references are still unset.
        d.Root.SetParent(stage.Root);
        return d;
    }

    private void BuildButton()
    {
        var node = new UIObject("demoButton", Root).Place(-560, 180, 280, 90);
        var bg = node.AddComponent<Image>();
        bg.Sprite = Shapes.RoundedBox(20);
        bg.Type = ImageType.Sliced;
        bg.Color = Accent;
        Button = node.AddComponent<Button>();
        ButtonLabel = AddLabel(node, "label", "按钮 Button", 32, Color.White);
        ButtonLabel.Owner.Stretch();
        // Changes both the count and the visible text, so a click can be checked from code and on
        // screen: the first one shows "点击 1 次".
        Button.OnClick.AddListener(() =>
        {
            ButtonClicks++;
            ButtonLabel.Text = $"点击 {ButtonClicks} 次";
        });
    }

    private void BuildToggles()
    {
        var row = new UIObject("toggles", Root).Place(-560, 40, 420, 70);
        Toggles = row.AddComponent<ToggleGroup>();
        string[] names = ["一", "二", "三"];
        for (var i = 0; i < names.Length; i++)
        {
            // Centres at -140, 0 and 140 with a width of 120 leave gaps of 20; the three span 400
            // of the row's 420 units.
            var node = new UIObject($"toggle{i + 1}", row).Place(-140 + i * 140, 0, 120, 64);
            var bg = node.AddComponent<Image>();
            bg.Sprite = Shapes.RoundedBox(14);
            bg.Type = ImageType.Sliced;
            bg.Color = Color.Hex("#D9DEE4");
            // The inset of 4 leaves a mark of 112 x 56 inside the 120 x 64 toggle, so a grey rim
            // stays visible around the green.
            var check = new UIObject("checkmark", node).Stretch(4, 4, 4, 4);
            var checkImage = check.AddComponent<Image>();
            checkImage.Sprite = Shapes.RoundedBox(12);
            checkImage.Type = ImageType.Sliced;
            checkImage.Color = Color.Hex("#27AE60");
            var label = AddLabel(node, "label", names[i], 30, Ink);
            label.Owner.Stretch();
            var toggle = node.AddComponent<Toggle>();
            // The check mark and the group are set before IsOn, so the toggle already has both
            // when its state is assigned. Only the first one starts on.
            toggle.Checkmark = checkImage;
            toggle.Group = Toggles;
            toggle.IsOn = i == 0;
        }
    }

    private void BuildInput()
    {
        var node = new UIObject("input", Root).Place(-560, -90, 420, 70);
        var bg = node.AddComponent<Image>();
        bg.Sprite = Shapes.RoundedBox(10);
        bg.Type = ImageType.Sliced;
        bg.Color = Color.White;
        // Clips text that grows wider than the box, which can happen because wrapping is turned
        // off for the typed text below.
        node.AddComponent<RectMask>();
        var placeholder = AddLabel(node, "placeholder", "请输入 Type here", 28, Color.Hex("#9AA5B1"));
        placeholder.Owner.Stretch(16, 0, 16, 0);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        var text = AddLabel(node, "text", "", 28, Ink);
        text.Owner.Stretch(16, 0, 16, 0);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        Input = node.AddComponent<InputField>();
        Input.TextComponent = text;
        Input.Placeholder = placeholder.Owner;
        // Comes after both references are set, since the update concerns the labels they point to.
        Input.ForceLabelUpdate();
    }

    private void BuildPicture()
    {
        var node = new UIObject("picture", Root).Place(-100, 120, 240, 240);
        Picture = node.AddComponent<Image>();
        // A 128-pixel sprite in a 240-unit node, turned a little, so the screen also exercises
        // scaling and rotation.
        Picture.Sprite = GradientPicture(128, 28);
        Picture.Owner.LocalRotation = 8;
    }

    private void BuildPentagon()
    {
        var node = new UIObject("pentagon", Root).Place(-100, -200, 220, 220);
        Pentagon = node.AddComponent<MeshGraphic>();
        Pentagon.Color = Color.Hex("#EB5757");
        // Vertex 0 is the centre and the corners follow as 1 to 5; the triangle indices below rely
        // on this order.
        Pentagon.Vertices.Add(Vector2.Zero);
        for (var i = 0; i < 5; i++)
        {
            // Starts at a quarter turn, so the first corner is (0, 105), and goes on in steps of
            // 72 degrees. The radius of 105 stays inside the node's half size of 110.
            var a = MathF.PI / 2 + i * 2 * MathF.PI / 5;
            Pentagon.Vertices.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 105);
        }
        for (var i = 0; i < 5; i++)
        {
            Pentagon.Triangles.Add(0);
            Pentagon.Triangles.Add(1 + i);
            // The remainder closes the fan: i = 4 gives the triangle 0, 5, 1.
            Pentagon.Triangles.Add(1 + (i + 1) % 5);
        }
        // Called once both lists are complete, so the mesh is built from all five triangles.
        Pentagon.Rebuild();
    }

    private void BuildList()
    {
        var view = new UIObject("list", Root).Place(420, -60, 560, 600);
        view.AddComponent<Image>().Color = Color.Hex("#E3E8EE");
        view.AddComponent<RectMask>();
        List = view.AddComponent<ScrollRect>();
        var content = new UIObject("content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.Padding = Padding.All(10);
        layout.FitContent = true;
        layout.ControlChildCrossSize = true;
        // The rows need 30 x 64 + 29 x 8 + 2 x 10 = 2172 units against a view 600 high, so there
        // is plenty to scroll and clip.
        for (var i = 1; i <= 30; i++)
        {
            var row = new UIObject($"row{i}", content);
            row.SizeDelta = new Vector2(500, 64);
            var bg = row.AddComponent<Image>();
            bg.Sprite = Shapes.RoundedBox(10);
            bg.Type = ImageType.Sliced;
            bg.Color = i % 2 == 0 ? Color.White : Color.Hex("#F8FAFC");
            var label = AddLabel(row, "label", $"第 {i} 行  Row {i}", 28, Ink);
            label.Owner.Stretch(20, 0, 20, 0);
            label.Alignment = TextAnchor.MiddleLeft;
        }
        List.Content = content;
        List.Viewport = view;
    }

    private static Label AddLabel(UIObject parent, string name, string text, int size, Color color)
    {
        var node = new UIObject(name, parent);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>A picture with a diagonal colour gradient, a light ring and rounded, anti-aliased corners.</summary>
    public static Sprite GradientPicture(int size, int radius)
    {
        // Four bytes per pixel, row by row, in the order red, green, blue, alpha. The size must be
        // above 1, as the gradient divides by size - 1, and the radius at most half the size, or
        // Math.Clamp throws because its lower bound exceeds the upper.
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Runs from 0 in the first pixel to 1 in the last, along the diagonal.
            var t = (x + y) / (2f * (size - 1));
            // The nearest point of the square inset by the radius. Pixels within that square have
            // distance 0, so only those near the border can lose opacity.
            var cx = Math.Clamp(x + 0.5f, radius, size - radius);
            var cy = Math.Clamp(y + 0.5f, radius, size - radius);
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            // Fades over one pixel at the rounded edge. With size 128 and radius 28, pixel (0, 0)
            // is 38.9 from its nearest point and gets 0, while (0, 64) is 27.5 away and gets 1.
            var alpha = Math.Clamp(radius - d + 0.5f, 0, 1);
            var r = MathF.Sqrt((x - size / 2f) * (x - size / 2f) + (y - size / 2f) * (y - size / 2f));
            // A band 8 pixels wide around the centre: for size 128, distances between 34.4 and
            // 42.4.
            var ring = MathF.Abs(r - size * 0.3f) < 4 ? 1f : 0f;
            var i = (y * size + x) * 4;
            px[i] = (byte)(255 * (0.95f - 0.6f * t) + ring * 40 * t);
            // Only green needs the cap: on the ring at x = 94, y = 93, t is 0.736 and the sum is
            // about 256.6, too large for a byte. Red and blue stay below 243.
            px[i + 1] = (byte)Math.Min(255, 255 * (0.55f + 0.3f * t) + ring * 60);
            px[i + 2] = (byte)(255 * (0.35f + 0.6f * t));
            px[i + 3] = (byte)(alpha * 255);
        }
        return new Sprite(size, size, px, "demo-picture");
    }
}
