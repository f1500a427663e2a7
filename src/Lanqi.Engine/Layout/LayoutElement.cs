namespace Lanqi.Engine;

/// <summary>Per-child layout hints: a preferred size (negative = use the child's own size) or leave it out of layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
}
