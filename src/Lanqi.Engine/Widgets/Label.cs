using System.Numerics;

namespace Lanqi.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One laid-out line of a label: a slice of its text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text element: string, colour, size, alignment and wrapping. Chinese and Latin mix freely in one
/// string; lines break at any CJK character, at spaces, or inside a word that is wider than the box.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private int _fontSize = 28;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private readonly List<TextLine> _lines = new();
    private int _linesKey;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set { value ??= ""; if (_text != value) { _text = value; Invalidate(); } } }
    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(1, value); Invalidate(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetMeshDirty(); } } }
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Invalidate(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Invalidate(); } } }
    /// <summary>Drawn thicker when the font system can embolden.</summary>
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; SetMeshDirty(); } } }
    private bool _bold;

    private void Invalidate()
    {
        _linesKey = 0;
        SetMeshDirty();
        Stage?.MarkLayoutDirty();
    }

    private ITextMeasurer Measurer => Stage?.TextMeasurer ?? DefaultMeasurer;
    private static readonly ITextMeasurer DefaultMeasurer = new ApproximateTextMeasurer();

    public float LineHeight => Measurer.LineHeight(_fontSize) * _lineSpacing;

    /// <summary>The lines for the current width (recomputed only when text, size or width change).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            var width = Owner.Rect.Width;
            var key = HashCode.Combine(_text, _fontSize, _wrap, width, Measurer, _lineSpacing);
            if (key != _linesKey || _linesKey == 0)
            {
                TextLayout.BreakLines(_text, _fontSize, _wrap ? width : float.PositiveInfinity, Measurer, _lines);
                _linesKey = key == 0 ? 1 : key;
            }
            return _lines;
        }
    }

    public float PreferredWidth
    {
        get
        {
            float w = 0;
            TextLayout.BreakLines(_text, _fontSize, float.PositiveInfinity, Measurer, _scratch);
            foreach (var l in _scratch) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    private readonly List<TextLine> _scratch = new();

    public float PreferredHeight => Lines.Count * LineHeight;

    /// <summary>Top-left corner (in the node's space, y up) of each line's first glyph box.</summary>
    public Vector2 LineOrigin(int lineIndex)
    {
        var rect = Owner.Rect;
        var lines = Lines;
        var total = lines.Count * LineHeight;
        var line = lines[lineIndex];
        var col = (int)_alignment % 3;
        var row = (int)_alignment / 3;
        var x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) / 2, _ => rect.XMax - line.Width };
        var top = row switch { 0 => rect.YMax, 1 => rect.Y + (rect.Height + total) / 2, _ => rect.Y + total };
        return new Vector2(x, top - lineIndex * LineHeight);
    }

    protected override void PopulateMesh(MeshData mesh, RectF rect)
    {
        // Glyphs are drawn by the renderer's font system; the label has no mesh of its own.
    }

    public override string ToString() => $"Label({_text})";
}
