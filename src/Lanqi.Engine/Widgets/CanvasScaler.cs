using System.Numerics;

namespace Lanqi.Engine;

/// <summary>Scales the canvas from a reference resolution to the screen, matching width (0) or height (1) or a blend.</summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _reference = new(1600, 900);
    private float _match = 1f;

    public Vector2 ReferenceResolution { get => _reference; set { if (_reference != value) { _reference = value; Rescaled(); } } }

    /// <summary>0 scales by width, 1 by height; values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight { get => _match; set { var v = Math.Clamp(value, 0, 1); if (v != _match) { _match = v; Rescaled(); } } }

    // The scale factor changes every node's place on screen.
    private void Rescaled()
    {
        MarkChanged();
        Stage?.Root.MarkChanged();
        Stage?.MarkLayoutDirty();
    }

    /// <summary>
    /// The match that keeps the whole reference area on screen: screens narrower than the reference
    /// (4:3 tablets) match the width, wider ones (16:9 and longer phones) match the height.
    /// </summary>
    public float MatchForScreen(Vector2 screen) =>
        screen.Y > 0 && _reference.Y > 0 && screen.X / screen.Y < _reference.X / _reference.Y ? 0f : 1f;

    /// <summary>Canvas units to pixels for a screen of this size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (_reference.X <= 0 || _reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        // The plain ratios for a pure match keep canvas sizes exact (no round trip through logarithms).
        if (_match <= 0) return screen.X / _reference.X;
        if (_match >= 1) return screen.Y / _reference.Y;
        var logW = MathF.Log2(screen.X / _reference.X);
        var logH = MathF.Log2(screen.Y / _reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * _match);
    }
}
