using Lanqi.Engine.Rendering;

namespace Lanqi.Engine;

public sealed partial class UIObject
{
    /// <summary>
    /// The window pixels this node and its subtree covered when the stage's renderer last drew it into
    /// a cached layer (the bounding box, clipped as drawn; never smaller than what it drew). The layer's
    /// partial redraw reads it as the old place of a part that changed, and skips parts whose box misses
    /// the pixels it redraws. Kept by the one renderer that draws the stage.
    /// </summary>
    internal PixelRect DrawnBox;
}
