using System.Numerics;

namespace Lanqi.Engine.Rendering;

/// <summary>
/// What a renderer remembers about one subtree it may keep as a cached layer: the picture it holds
/// (a render target of the renderer's own kind), what that picture shows, and how often the subtree
/// changed between drawn frames.
/// </summary>
public sealed class LayerState
{
    internal LayerState(UIObject node) => Node = node;

    public UIObject Node { get; }

    /// <summary>The renderer's picture of the subtree (null while it has none).</summary>
    public object? Target { get; set; }

    /// <summary>The window pixels the layer covers: its background's rect, clipped.</summary>
    public PixelRect Region { get; private set; }

    /// <summary>Whether <see cref="Target"/> holds the subtree as it is now, except inside <see cref="Pending"/>.</summary>
    public bool Valid { get; internal set; }

    /// <summary>
    /// Where the picture is out of date: the pixels of parts that changed since it was drawn. Each frame
    /// draws them over the copied picture; they are drawn into the picture itself once the subtree is
    /// still again (or they grow large), so a frame never waits for a picture it has just drawn into.
    /// </summary>
    public DamageRegion Pending { get; } = new();

    /// <summary>Times the subtree was drawn into the picture, whole or in part.</summary>
    public int Renders { get; internal set; }
    /// <summary>Of <see cref="Renders"/>, those that drew only the changed parts into the kept picture.</summary>
    public int Patches { get; internal set; }
    public int Reuses { get; internal set; }

    // What the subtree looked like when last drawn: its change version and everything from outside
    // it that changes its pixels (place on screen, clip, inherited opacity, the target's size).
    private bool _hasKey;
    private Stage? _stage;
    private long _version;
    private Matrix3x2 _toScreen;
    private PixelRect _clip, _screen;
    private float _alpha;

    internal int Stable, Changed, Graphics;
    internal long LastSeen, BlockedUntil;

    internal bool Matches(Stage stage, long version, Matrix3x2 toScreen, PixelRect clip, float alpha, PixelRect region, PixelRect screen) =>
        _hasKey && ReferenceEquals(stage, _stage) && version == _version && toScreen == _toScreen && clip == _clip &&
        alpha == _alpha && region == Region && screen == _screen;

    /// <summary>Everything but the version matches: the picture is of this place, clip, opacity and size.</summary>
    internal bool MatchesPlace(Stage stage, Matrix3x2 toScreen, PixelRect clip, float alpha, PixelRect region, PixelRect screen) =>
        _hasKey && ReferenceEquals(stage, _stage) && toScreen == _toScreen && clip == _clip && alpha == _alpha && region == Region && screen == _screen;

    /// <summary>The subtree's change version the picture shows.</summary>
    internal long Version => _version;

    internal void Remember(Stage stage, long version, Matrix3x2 toScreen, PixelRect clip, float alpha, PixelRect region, PixelRect screen)
    {
        _hasKey = true;
        _stage = stage;
        _version = version;
        _toScreen = toScreen;
        _clip = clip;
        _alpha = alpha;
        Region = region;
        _screen = screen;
    }

    internal bool HasKey => _hasKey;
}

/// <summary>
/// The layers a renderer keeps. A subtree is a layer when it starts with an opaque plain background
/// over whole pixels (a panel, a list, a card of text) that covers everything the subtree draws: its
/// picture then replaces exactly those pixels. It is cached where that pays: once it was unchanged
/// between two drawn frames, and only when it draws enough for its size, at least
/// <see cref="MinGraphics"/> graphics and one per <see cref="PixelsPerGraphic"/> pixels of its region,
/// since copying the picture costs in proportion to its area. A change of a few parts redraws only
/// their pixels in the kept picture (see DrawWalk.Damage.cs). It is dropped when it had to be drawn
/// whole in two drawn frames running (drawing it into its picture and copying that would then cost
/// more than drawing it directly). At most <see cref="MaxLayers"/> pictures are kept; one not drawn for
/// <see cref="ForgetAfterFrames"/> frames is released.
/// </summary>
public sealed class LayerCache
{
    private readonly Dictionary<UIObject, LayerState> _states = new();
    private readonly List<LayerState> _sweep = new();

    /// <summary>Off: every frame draws every graphic from the tree (a full redraw).</summary>
    public bool Enabled { get; set; } = true;
    public int MaxLayers { get; set; } = 6;
    public int MinGraphics { get; set; } = 12;

    /// <summary>
    /// Pixels of a layer's region per graphic its subtree must draw for its picture to pay. With Mesa's
    /// software rasteriser, copying a pixel costs about 3 ns of CPU time and drawing a graphic of a busy
    /// screen about 26 us, so a copy pays from one graphic per 8000 pixels (a GPU copies far cheaper).
    /// </summary>
    public int PixelsPerGraphic { get; set; } = 8000;

    internal bool Pays(int graphics, PixelRect region) =>
        graphics >= MinGraphics && graphics >= (long)region.Width * region.Height / Math.Max(1, PixelsPerGraphic);
    public int ForgetAfterFrames { get; set; } = 120;

    /// <summary>Layers drawn into their pictures in the last frame.</summary>
    public int Rendered { get; internal set; }
    /// <summary>Layers whose pictures were drawn again only where parts changed, in the last frame.</summary>
    public int Patched { get; internal set; }
    public long TotalPatched { get; internal set; }
    /// <summary>Layers whose pictures were reused in the last frame.</summary>
    public int Reused { get; internal set; }
    public long TotalRendered { get; internal set; }
    public long TotalReused { get; internal set; }

    /// <summary>Pictures held now.</summary>
    public int Pictures { get; private set; }

    public IReadOnlyCollection<LayerState> States => _states.Values;

    /// <summary>Subtrees remembered (with or without a picture).</summary>
    public int Count => _states.Count;

    public LayerState? Find(UIObject node) => _states.GetValueOrDefault(node);

    internal LayerState Get(UIObject node)
    {
        if (!_states.TryGetValue(node, out var s)) _states[node] = s = new LayerState(node);
        return s;
    }

    internal void BeginFrame() => Rendered = Reused = Patched = 0;

    internal void CountPicture(int delta) => Pictures += delta;

    /// <summary>The states not drawn for a while (or all), removed from the cache.</summary>
    internal List<LayerState> TakeStale(long frame, bool all)
    {
        _sweep.Clear();
        foreach (var s in _states.Values)
            if (all || s.LastSeen < frame - ForgetAfterFrames || s.Node.IsDestroyed) _sweep.Add(s);
        foreach (var s in _sweep) _states.Remove(s.Node);
        return _sweep;
    }
}
