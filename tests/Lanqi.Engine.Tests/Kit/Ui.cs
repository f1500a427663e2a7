using System.Numerics;
using Lanqi.Engine.Headless;

namespace Lanqi.Engine.Tests.Kit;

/// <summary>Small builders for test trees: boxes with a picture, buttons and labels at fixed places.</summary>
public static class Ui
{
    /// <summary>A node centred at (x, y) of its parent's centre with the given size.</summary>
    public static UIObject Box(UIObject parent, string name, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var n = new UIObject(name, parent);
        n.Place(x, y, w, h);
        return n;
    }

    /// <summary>A box with a plain image that takes touches.</summary>
    public static Image Picture(UIObject parent, string name, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var img = Box(parent, name, x, y, w, h).AddComponent<Image>();
        return img;
    }

    public static Button Button(UIObject parent, string name, Action? onClick = null, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var img = Picture(parent, name, x, y, w, h);
        var b = img.Owner.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    public static Label Label(UIObject parent, string name, string text, float w = 200, float h = 50, int fontSize = 20)
    {
        var l = Box(parent, name, 0, 0, w, h).AddComponent<Label>();
        l.FontSize = fontSize;
        l.Text = text;
        return l;
    }

    /// <summary>A host with one frame run so that everything built before it has started.</summary>
    public static HeadlessHost Host(float width = 1600, float height = 900) => new(width, height);

    /// <summary>Window pixel of a canvas point.</summary>
    public static Vector2 Screen(HeadlessHost host, float x, float y) => host.Stage.CanvasToScreen(new Vector2(x, y));
}
