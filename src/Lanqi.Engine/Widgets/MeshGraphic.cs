using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// A graphic that draws the triangles it is given (positions in the node's own space, optional
/// per-vertex colours). Subclasses can override <see cref="BuildMesh"/> to compute them.
/// </summary>
public class MeshGraphic : Graphic
{
    public List<Vector2> Vertices { get; } = new();
    /// <summary>Per-vertex colours; missing entries use <see cref="Graphic.Color"/>.</summary>
    public List<Color> VertexColors { get; } = new();
    public List<int> Triangles { get; } = new();
    public Sprite? Texture { get => _texture; set { if (_texture != value) { _texture = value; SetMeshDirty(); } } }
    private Sprite? _texture;

    /// <summary>Call after changing the lists so the renderer picks them up.</summary>
    public void Rebuild() => SetMeshDirty();

    protected virtual void BuildMesh(MeshData mesh, RectF rect)
    {
        var baseColor = EffectiveColor;
        for (var i = 0; i < Vertices.Count; i++)
        {
            var c = i < VertexColors.Count ? VertexColors[i] * Tint : baseColor;
            var uv = rect.Width > 0 && rect.Height > 0
                ? new Vector2((Vertices[i].X - rect.X) / rect.Width, 1 - (Vertices[i].Y - rect.Y) / rect.Height)
                : Vector2.Zero;
            mesh.AddVertex(Vertices[i], uv, c);
        }
        for (var i = 0; i + 2 < Triangles.Count; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            if ((uint)a < Vertices.Count && (uint)b < Vertices.Count && (uint)c < Vertices.Count) mesh.AddTriangle(a, b, c);
        }
    }

    protected sealed override void PopulateMesh(MeshData mesh, RectF rect)
    {
        mesh.Texture = _texture;
        BuildMesh(mesh, rect);
    }

    /// <summary>Hit inside any triangle.</summary>
    public override bool HitTest(Vector2 local)
    {
        var mesh = GetMesh();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Count; i += 3)
            if (InTriangle(local, v[idx[i]].Position, v[idx[i + 1]].Position, v[idx[i + 2]].Position)) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 w) => (u.X - o.X) * (w.Y - o.Y) - (u.Y - o.Y) * (w.X - o.X);
        var d1 = Cross(p, a, b); var d2 = Cross(p, b, c); var d3 = Cross(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
