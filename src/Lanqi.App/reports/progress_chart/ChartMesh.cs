using System.Numerics;

namespace Lanqi.App.Reports;

/// <summary>
/// Mesh shapes of the progress chart: a polyline of even width through points in the node's own
/// space (one quad per segment, a small disc at each joint so bends stay closed), and a dot.
/// </summary>
public sealed class ChartMesh : MeshGraphic
{
    public List<Vector2> points = new();
    public float width = 5;
    /// <summary>Draw only a disc of <see cref="width"/> across at each point (a dot), not the segments.</summary>
    public bool dotsOnly;

    public void SetPoints(IEnumerable<Vector2> list)
    {
        points.Clear();
        points.AddRange(list);
        Rebuild();
    }

    protected override void BuildMesh(MeshData mesh, RectF rect)
    {
        var color = EffectiveColor;
        if (!dotsOnly)
        {
            for (var i = 0; i + 1 < points.Count; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                var d = b - a;
                if (d.LengthSquared() < 1e-6f) continue;
                var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
                var v = mesh.AddVertex(a + n, Vector2.Zero, color);
                mesh.AddVertex(b + n, Vector2.Zero, color);
                mesh.AddVertex(b - n, Vector2.Zero, color);
                mesh.AddVertex(a - n, Vector2.Zero, color);
                mesh.AddTriangle(v, v + 1, v + 2);
                mesh.AddTriangle(v, v + 2, v + 3);
            }
        }
        foreach (var p in points) Disc(mesh, p, width / 2, color);
    }

    private static void Disc(MeshData mesh, Vector2 centre, float radius, Color color)
    {
        const int Sides = 12;
        var c = mesh.AddVertex(centre, Vector2.Zero, color);
        for (var s = 0; s < Sides; s++)
        {
            var angle = s * MathF.Tau / Sides;
            mesh.AddVertex(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, Vector2.Zero, color);
        }
        for (var s = 0; s < Sides; s++) mesh.AddTriangle(c, c + 1 + s, c + 1 + (s + 1) % Sides);
    }
}
