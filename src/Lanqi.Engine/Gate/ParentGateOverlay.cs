using System.Numerics;

namespace Lanqi.Engine.Gate;

/// <summary>
/// Builds the gate's dialog: a dimmer over the whole window that takes every touch meant for what
/// lies behind, a card with the question, the typed answer, a line for what went wrong, a pad of
/// digits with delete and confirm, and a cancel key. Texts are 32 canvas units or more.
/// </summary>
internal static class ParentGateOverlay
{
    public const string RootName = "ParentGate";
    private const float KeyW = 124, KeyH = 92, Gap = 16;

    public static void Show(Stage stage, GateState state, GateOptions options, Func<GateQuestion> next, Action passed, Action? cancelled)
    {
        var root = new UIObject(RootName);
        root.Stretch();
        root.AddComponent<Image>().Color = new Color(0.16f, 0.14f, 0.22f, 0.72f);
        // A modal overlay, last in the tree: in front of any dialog that asked for it, and the only
        // thing that takes input until it closes.
        root.AddComponent<ModalOverlay>();
        var dialog = root.AddComponent<ParentGateDialog>();

        var card = new UIObject("Panel", root).Place(0, 0, 760, 760);
        Rounded(card, Color.White, 28);

        Text(card, "Title", options.Title, 0, 330, 680, 56, 40, options.Ink, bold: true);
        Text(card, "Hint", options.Hint, 0, 276, 680, 44, 32, options.QuietKey, bold: false);
        var prompt = Text(card, "Prompt", "", 0, 206, 700, 72, 44, options.Accent, bold: true);

        var answerBox = new UIObject("AnswerBox", card).Place(0, 124, 320, 76);
        Rounded(answerBox, new Color(0.95f, 0.95f, 0.97f), 16);
        var answer = Text(answerBox, "Answer", "", 0, 0, 300, 76, 48, options.Ink, bold: true);
        var message = Text(card, "Message", "", 0, 56, 700, 44, 32, options.Warning, bold: false);

        var digits = new Button[10];
        for (var d = 0; d <= 9; d++)
        {
            // 1 to 5 on the first row, 6 to 9 and 0 on the second, as on a phone's row of keys.
            var slot = d == 0 ? 9 : d - 1;
            var x = (slot % 5 - 2) * (KeyW + Gap);
            var y = slot < 5 ? -36 : -36 - (KeyH + Gap);
            var digit = d;
            digits[d] = Key(card, "Key" + d, d.ToString(), options.KeyFace, x, y, KeyW, KeyH);
            digits[d].OnClick.AddListener(() => dialog.Type(digit));
        }
        var rowY = -36 - 2 * (KeyH + Gap);
        var wide = (5 * KeyW + 4 * Gap - 2 * Gap) / 3;
        var cancel = Key(card, "CancelKey", options.CancelText, options.QuietKey, -(wide + Gap), rowY, wide, KeyH);
        var delete = Key(card, "DeleteKey", options.DeleteText, options.QuietKey, 0, rowY, wide, KeyH);
        var confirm = Key(card, "ConfirmKey", options.ConfirmText, options.Accent, wide + Gap, rowY, wide, KeyH);
        cancel.OnClick.AddListener(() => dialog.Close(pass: false));
        delete.OnClick.AddListener(dialog.DeleteLast);
        confirm.OnClick.AddListener(dialog.Confirm);
        root.AddComponent<CancelHook>().CancelButton = cancel;

        dialog.Setup(state, options, next, passed, cancelled, prompt, answer, message, digits, delete, confirm);
        root.SetParent(stage.Root);
        root.SetAsLastSibling();
        dialog.NewQuestion();
        EngineLog.Debug("parent gate: asked");
    }

    private static void Rounded(UIObject node, Color color, int radius)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = Shapes.RoundedBox(radius);
        image.Type = ImageType.Sliced;
        image.Color = color;
    }

    private static Label Text(UIObject parent, string name, string text, float x, float y, float w, float h, int size, Color color, bool bold)
    {
        var node = new UIObject(name, parent).Place(x, y, w, h);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    private static Button Key(UIObject parent, string name, string text, Color color, float x, float y, float w, float h)
    {
        var node = new UIObject(name, parent).Place(x, y, w, h);
        Rounded(node, color, 18);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = node.GetComponent<Image>();
        button.PressedColor = new Color(0.82f, 0.82f, 0.86f, 1f);
        button.DisabledColor = new Color(0.78f, 0.78f, 0.8f, 0.5f);
        var label = Text(node, "Text", text, 0, 0, w - 8, h, 40, Color.White, bold: true);
        label.Owner.Stretch();
        return button;
    }
}
