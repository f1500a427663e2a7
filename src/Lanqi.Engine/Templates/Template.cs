namespace Lanqi.Engine;

/// <summary>
/// A template is a builder that makes a fresh, detached UI tree; instantiating it attaches the tree
/// under a parent (keeping its local layout), which wakes its components.
/// </summary>
public sealed class Template(string path, Func<UIObject> build)
{
    public string Path { get; } = path;

    public UIObject Instantiate(UIObject parent)
    {
        var root = build();
        root.SetParent(parent);
        return root;
    }

    /// <summary>Instantiates and returns the component <typeparamref name="T"/> on the new root.</summary>
    public T Instantiate<T>(UIObject parent) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template {Path} has no {typeof(T).Name} on its root");

    /// <summary>Builds the tree without attaching it (for inspection).</summary>
    public UIObject BuildDetached() => build();
}

/// <summary>The registry of templates by resource path.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByPath = new(StringComparer.Ordinal);

    public static Template Register(string path, Func<UIObject> build)
    {
        var t = new Template(path, build);
        lock (ByPath) ByPath[path] = t;
        return t;
    }

    public static Template? Get(string path)
    {
        lock (ByPath) return ByPath.TryGetValue(path, out var t) ? t : null;
    }

    public static bool Has(string path) => Get(path) != null;

    public static UIObject? Instantiate(string path, UIObject parent) => Get(path)?.Instantiate(parent);
}
