using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Engine.Desktop;

/// <summary>Growable vertex and 16-bit index arrays for one draw call, reused from frame to frame.</summary>
internal sealed class VertexStream
{
    public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[8192];
    public short[] Indices = new short[16384];
    public int VertexCount;
    public int IndexCount;

    public bool IsEmpty => IndexCount == 0;

    /// <summary>Makes room for this many more vertices and indices (the caller keeps within 16-bit indices).</summary>
    public void Reserve(int vertices, int indices, int maxVertices)
    {
        if (VertexCount + vertices > Vertices.Length)
            Array.Resize(ref Vertices, Math.Min(maxVertices, Math.Max(Vertices.Length * 2, VertexCount + vertices)));
        if (IndexCount + indices > Indices.Length)
            Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
    }

    public void Clear() => VertexCount = IndexCount = 0;

    public void Draw(GraphicsDevice device) =>
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, Vertices, 0, VertexCount, Indices, 0, IndexCount / 3);
}
