using System.Numerics;

namespace Lanqi.Engine;

/// <summary>One vertex of a graphic's mesh, in the node's own space.</summary>
public record struct UIVertex(Vector2 Position, Vector2 UV, Color Color);

/// <summary>Triangles a graphic draws, with the picture they sample (null draws plain colour).</summary>
public sealed class MeshData
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();
    public Sprite? Texture;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Texture = null;
    }

    public int AddVertex(Vector2 pos, Vector2 uv, Color color)
    {
        Vertices.Add(new UIVertex(pos, uv, color));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Adds a quad from lower-left min to upper-right max with the given texture coordinates (v down).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var i = Vertices.Count;
        Vertices.Add(new UIVertex(new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMax.Y), color));
        Vertices.Add(new UIVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMin.Y), color));
        Vertices.Add(new UIVertex(new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMin.Y), color));
        Vertices.Add(new UIVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMax.Y), color));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }
}
