namespace Lanqi.Engine;

public sealed partial class Stage
{
    private readonly List<UIObject> _warmUps = new();

    /// <summary>
    /// Asks the renderer to prepare what a subtree not yet on the stage will need to be drawn (its
    /// text-line pictures and its pictures' textures), in a frame before it is attached, so the frame
    /// that first shows it only draws. Nothing is drawn and the subtree is not touched; a renderer
    /// without such caches ignores it.
    /// </summary>
    public void WarmUp(UIObject subtree)
    {
        if (!_warmUps.Contains(subtree)) _warmUps.Add(subtree);
    }

    internal bool HasWarmUps => _warmUps.Count > 0;

    /// <summary>The subtrees asked for since the last call, in order.</summary>
    internal List<UIObject> TakeWarmUps()
    {
        var taken = new List<UIObject>(_warmUps);
        _warmUps.Clear();
        return taken;
    }
}
