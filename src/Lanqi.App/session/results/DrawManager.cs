namespace Lanqi.App.Session;

/// <summary>A radar vertex's edge: a thin line image from the vertex towards its target node.</summary>
public sealed class DrawManager : Component
{
    /// <summary>The line; its pivot is at its foot, so it grows from the vertex.</summary>
    public Image? line;
    public UIObject? mTarget;

    public void Draw()
    {
        if (line == null || mTarget == null) return;
        var p = Owner.AnchoredPosition;
        var t = mTarget.AnchoredPosition;
        line.Owner.Size = new System.Numerics.Vector2(2, System.Numerics.Vector2.Distance(p, t));
        line.Owner.LocalRotation = MathF.Atan2(t.Y - p.Y, t.X - p.X) * 180f / MathF.PI + 270f;
    }
}
