using System.Numerics;
using Lanqi.Engine.Rendering;

namespace Lanqi.Engine.Headless;

/// <summary>
/// A renderer without a GPU for tests: it walks the tree exactly as the window's renderer does (layers
/// included) and counts what it would draw. Hook it to a host with <c>host.Drawing += r.Draw</c>.
/// A graphic's drawn pixels are taken to be its rect's screen box (a mesh's: its vertices' box).
/// </summary>
public sealed class CountingRenderer : DrawWalk
{
    private readonly List<Graphic> _drawn = new();

    /// <summary>Graphics drawn from the tree in the last frame (those inside a reused layer are not).</summary>
    public IReadOnlyList<Graphic> Drawn => _drawn;

    public int FramesDrawn { get; private set; }

    protected override PixelRect DrawnBounds { get; set; }

    public void Draw(Stage stage)
    {
        BeginWalk(stage, (int)stage.ScreenSize.X, (int)stage.ScreenSize.Y);
        _drawn.Clear();
        DrawnBounds = PixelRect.Empty;
        WalkTree();
        FramesDrawn++;
    }

    protected override void DrawGraphic(Graphic graphic, Matrix3x2 toScreen, float alpha, PixelRect clip)
    {
        if (!Measuring) _drawn.Add(graphic);
        var box = PixelRect.Bounds(graphic.Owner.Rect, toScreen);
        if (graphic is MeshGraphic mesh && mesh.GetMesh().Vertices.Count > 0)
        {
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var v in mesh.GetMesh().Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
            box = PixelRect.Bounds(RectF.FromMinMax(min, max), toScreen);
        }
        DrawnBounds = DrawnBounds.Union(box.Intersect(clip));
    }

    protected override void DrawCaret(InputField input, float alpha, PixelRect clip) { }

    protected override void BeginLayer(LayerState layer) => layer.Target ??= new object();

    protected override void EndLayer(LayerState layer) { }

    protected override void CopyLayer(LayerState layer, PixelRect region) { }

    protected override void ReleaseLayer(LayerState layer) { }
}
