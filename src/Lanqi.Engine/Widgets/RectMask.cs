namespace Lanqi.Engine;

/// <summary>Clips drawing and pointer input of everything below its node to the node's rect.</summary>
public sealed class RectMask : Component
{
}
