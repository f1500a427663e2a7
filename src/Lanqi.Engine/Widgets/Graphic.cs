using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// Base of everything drawn: a colour, a tint set by controls (pressed, disabled), and whether it
/// takes pointer input. Subclasses build their mesh in their own space; the renderer caches it
/// until the graphic or its size changes.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private readonly MeshData _mesh = new();
    private bool _meshDirty = true;
    private RectF _meshRect;

    public Color Color { get => _color; set { if (_color != value) { _color = value; SetMeshDirty(); } } }

    /// <summary>Multiplied into the colour; controls use it for their pressed and disabled looks.</summary>
    public Color Tint { get => _tint; set { if (_tint != value) { _tint = value; SetMeshDirty(); } } }

    /// <summary>Whether pointer input can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set { if (_raycastTarget != value) { _raycastTarget = value; MarkChanged(); } } }
    private bool _raycastTarget = true;

    /// <summary>Increases each time the mesh is rebuilt, so renderers can cache derived data.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Rebuilds the mesh before the next draw, and marks the node changed so that draw happens.</summary>
    public void SetMeshDirty()
    {
        _meshDirty = true;
        MarkChanged();
    }

    protected Color EffectiveColor => _color * _tint;

    /// <summary>The graphic's mesh for its current rect, rebuilt only when something changed.</summary>
    public MeshData GetMesh()
    {
        var rect = Owner.Rect;
        if (_meshDirty || rect != _meshRect || NeedsRebuild())
        {
            _mesh.Clear();
            PopulateMesh(_mesh, rect);
            _meshRect = rect;
            _meshDirty = false;
            MeshVersion++;
        }
        return _mesh;
    }

    protected virtual bool NeedsRebuild() => false;

    /// <summary>Fills <paramref name="mesh"/> for the node's rect (in the node's own space).</summary>
    protected abstract void PopulateMesh(MeshData mesh, RectF rect);

    /// <summary>Whether a point of the node's own space hits this graphic.</summary>
    public virtual bool HitTest(Vector2 local) => Owner.Rect.Contains(local);
}
