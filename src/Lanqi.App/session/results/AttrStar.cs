using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>
/// The radar polygon: a filled pentagon through its child nodes (the five vertices), fanned from
/// the first. It redraws once each time the results panel has placed the vertices.
/// </summary>
public sealed class AttrStar : MeshGraphic
{
    public QuestionOverPanel? questionOverPanel;

    protected override void Update()
    {
        if (questionOverPanel is not { isStartShow: true }) return;
        SetMeshDirty();
        questionOverPanel.isStartShow = false;
    }

    protected override void BuildMesh(MeshData mesh, RectF rect)
    {
        var children = Owner.Children;
        if (children.Count == 0) return;
        var color = EffectiveColor;
        for (var i = 0; i < children.Count; i++) mesh.AddVertex(LocalPositionOf(children[i]), Vector2.Zero, color);
        for (var i = 1; i + 1 < children.Count && i <= 3; i++) mesh.AddTriangle(0, i, i + 1);
    }

    /// <summary>Where a child's pivot lies in this graphic's own space.</summary>
    private Vector2 LocalPositionOf(UIObject child) =>
        Owner.WorldToLocal(child.WorldPosition, out var local) ? local : child.AnchoredPosition;
}
