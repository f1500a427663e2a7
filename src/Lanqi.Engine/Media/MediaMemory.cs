using System.Collections;
using System.Diagnostics;
using System.Reflection;

namespace Lanqi.Engine.Media;

/// <summary>
/// Keeps track of pictures and clips the app loads (downloads) and releases those that nothing in the
/// UI tree refers to any more: a released picture frees its GPU texture and pixels, a released clip
/// its device buffer. Packaged resources are pinned and never released.
/// </summary>
/// <remarks>
/// "Referred to" means held by a component of a node in the stage's tree, active or not: an image's
/// picture, a control's pressed/disabled pictures, a mesh's texture, a player's clip, or any field of
/// a component that holds a picture or clip (also inside a list, array or dictionary). Freshly
/// tracked media get a short grace period, so a download decoded on another thread is not released
/// before its callback has put it into its element.
/// </remarks>
public static class MediaMemory
{
    private sealed class Entry(IDisposable item)
    {
        public readonly IDisposable Item = item;
        public readonly long TrackedAt = Stopwatch.GetTimestamp();
        public bool Pinned;
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<IDisposable, Entry> Entries = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>How long a newly tracked item is kept even when nothing refers to it yet.</summary>
    public static TimeSpan GracePeriod { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Number of tracked items (pinned included).</summary>
    public static int TrackedCount { get { lock (Gate) return Entries.Count; } }

    /// <summary>Registers a loaded picture so it is released once unused; returns it for chaining.</summary>
    public static Sprite Track(Sprite sprite) { Add(sprite, pinned: false); return sprite; }

    /// <summary>Registers a loaded clip so it is released once unused; returns it for chaining.</summary>
    public static AudioClip Track(AudioClip clip) { Add(clip, pinned: false); return clip; }

    /// <summary>Marks a packaged resource as never to be released (tracked or not).</summary>
    public static Sprite Pin(Sprite sprite) { Add(sprite, pinned: true); return sprite; }

    public static AudioClip Pin(AudioClip clip) { Add(clip, pinned: true); return clip; }

    public static bool IsTracked(object item) { lock (Gate) return item is IDisposable d && Entries.ContainsKey(d); }

    /// <summary>Stops tracking an item without disposing it (its owner takes care of it).</summary>
    public static void Forget(object item)
    {
        lock (Gate) if (item is IDisposable d) Entries.Remove(d);
    }

    private static void Add(IDisposable item, bool pinned)
    {
        lock (Gate)
        {
            if (!Entries.TryGetValue(item, out var e)) Entries[item] = e = new Entry(item);
            e.Pinned |= pinned;
        }
    }

    /// <summary>Disposes tracked media that no component of the stage's tree refers to; returns how many were freed.</summary>
    public static int ReleaseUnused(Stage? stage = null)
    {
        stage ??= Stage.Current;
        if (stage == null) return 0;

        List<Entry> candidates;
        var graceTicks = (long)(GracePeriod.TotalSeconds * Stopwatch.Frequency);
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            candidates = Entries.Values.Where(e => !e.Pinned && now - e.TrackedAt >= graceTicks).ToList();
        }
        if (candidates.Count == 0) return 0;

        var inUse = new HashSet<object>(ReferenceEqualityComparer.Instance);
        CollectReferences(stage.Root, inUse);

        var freed = 0;
        foreach (var e in candidates)
        {
            if (inUse.Contains(e.Item)) continue;
            lock (Gate)
            {
                if (!Entries.TryGetValue(e.Item, out var current) || current.Pinned) continue;
                Entries.Remove(e.Item);
            }
            try { e.Item.Dispose(); }
            catch (Exception ex) { EngineLog.Debug($"media release failed: {ex.GetType().Name}"); }
            freed++;
        }
        // Drop entries of items that were disposed by their owners meanwhile.
        lock (Gate)
        {
            foreach (var key in Entries.Keys.Where(IsDisposed).ToList()) Entries.Remove(key);
        }
        if (freed > 0) EngineLog.Debug($"released {freed} unused media item(s)");
        return freed;
    }

    private static bool IsDisposed(IDisposable d) => d switch
    {
        Sprite s => s.IsDisposed,
        AudioClip c => c.IsDisposed,
        _ => false,
    };

    private static void CollectReferences(UIObject node, HashSet<object> inUse)
    {
        foreach (var c in node.Components)
        {
            if (c.IsDestroyed) continue;
            foreach (var f in FieldsOf(c.GetType())) AddValue(f.GetValue(c), inUse);
        }
        foreach (var child in node.Children) CollectReferences(child, inUse);
    }

    private static void AddValue(object? value, HashSet<object> inUse)
    {
        switch (value)
        {
            case null:
                return;
            case Sprite or AudioClip:
                inUse.Add(value);
                return;
            case IDictionary dict:
                foreach (var v in dict.Values) if (v is Sprite or AudioClip) inUse.Add(v);
                return;
            // Only materialised collections are walked: enumerating a lazy sequence could run app code.
            case ICollection or IReadOnlyCollection<Sprite> or IReadOnlyCollection<AudioClip> or IReadOnlyCollection<object>:
                foreach (var v in (IEnumerable)value) if (v is Sprite or AudioClip) inUse.Add(v);
                return;
        }
    }

    /// <summary>Instance fields (of the type and its bases) that can hold a picture or a clip.</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (CanHoldMedia(f.FieldType)) list.Add(f);
            return FieldCache[type] = list.ToArray();
        }
    }

    private static bool CanHoldMedia(Type t)
    {
        if (t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(object)) return true;
        if (t == typeof(string) || t.IsPrimitive || t.IsEnum) return false;
        if (t.IsArray) return CanHoldMedia(t.GetElementType()!);
        if (!typeof(IEnumerable).IsAssignableFrom(t)) return false;
        foreach (var arg in t.IsGenericType ? t.GetGenericArguments() : [])
            if (arg == typeof(Sprite) || arg == typeof(AudioClip) || arg == typeof(object)) return true;
        return false;
    }
}
