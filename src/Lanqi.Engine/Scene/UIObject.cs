using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// A node of the UI tree: a name, an optional tag, ordered children (last drawn in front),
/// an active switch, a rect layout and the components that give it behaviour.
/// </summary>
public sealed partial class UIObject
{
    private readonly List<UIObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;
    private long _changeVersion;
    private long _ownChangeVersion;
    // One counter for every tree, so a version never repeats, also for a node moved to another stage.
    private static long s_lastChange;

    public UIObject(string name = "UIObject", UIObject? parent = null)
    {
        _name = name;
        if (parent != null) SetParent(parent);
    }

    public string Name
    {
        get => _name;
        set { value ??= ""; if (_name != value) { _name = value; MarkChanged(); } }
    }

    /// <summary>A free label the app uses to mark elements (for example picture elements that get special sizing).</summary>
    public string Tag { get; set; } = "";

    public UIObject? Parent { get; private set; }
    public IReadOnlyList<UIObject> Children => _children;
    public int ChildCount => _children.Count;
    public UIObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The stage this node is attached to, or null while it is a detached tree (a template being built).</summary>
    public Stage? Stage { get; private set; }

    public bool IsDestroyed { get; private set; }

    // ---- change tracking ------------------------------------------------------------------

    /// <summary>
    /// Raised (to a new, larger number) whenever something at or below this node changes in a way that
    /// can change what is drawn or what the UI inspector reports: layout, activity, order, components,
    /// text, colour, pictures, opacity, scroll position. Renderers compare it with the version they last
    /// drew to skip drawing an unchanged tree or reuse a cached layer.
    /// </summary>
    public long ChangeVersion => _changeVersion;

    /// <summary>
    /// The version of the last change marked on this node itself (not below it). A renderer that keeps
    /// a picture of a subtree redraws the whole of a node whose own state changed (its place, size,
    /// opacity, order of children...), and only looks inside a node whose descendants alone changed.
    /// </summary>
    public long OwnChangeVersion => _ownChangeVersion;

    /// <summary>
    /// Records that what this node shows changed: it and every node above it get a new
    /// <see cref="ChangeVersion"/>. Widgets call this from their setters; a component that draws or
    /// changes something the tree cannot see calls it itself. Marking too often costs a drawn frame;
    /// marking too rarely leaves a frozen picture, so when in doubt, mark.
    /// </summary>
    public void MarkChanged()
    {
        var v = Interlocked.Increment(ref s_lastChange);
        _ownChangeVersion = v;
        for (var o = this; o != null; o = o.Parent) o._changeVersion = v;
    }

    // ---- activity -------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        MarkChanged();
        Stage?.MarkLayoutDirty();
        if (Stage == null) return;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    /// <summary>
    /// Runs the lifecycle of a subtree whose activity in the hierarchy changed. Becoming active wakes
    /// every component of the newly active nodes first (create), then enables them, so any enable
    /// handler can rely on the whole subtree having been created. Becoming inactive disables them and
    /// ends their frame tasks.
    /// </summary>
    private void PropagateActivation(bool active)
    {
        var stage = Stage;
        stage?.BeginActivation();
        try
        {
            if (active)
            {
                AwakeActiveSubtree();
                EnableActiveSubtree();
            }
            else DisableSubtree();
        }
        finally { stage?.EndActivation(); }
    }

    private void AwakeActiveSubtree()
    {
        if (!_activeSelf || Stage == null) return;
        for (var i = 0; i < _components.Count; i++) _components[i].InternalAwake();
        for (var i = 0; i < _children.Count; i++) _children[i].AwakeActiveSubtree();
    }

    private void EnableActiveSubtree()
    {
        // A create or enable handler may hide nodes again; only what is still active gets enabled.
        if (!_activeSelf || Stage == null || !ActiveInHierarchy) return;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Enabled) c.InternalEnable();
        }
        for (var i = 0; i < _children.Count; i++) _children[i].EnableActiveSubtree();
    }

    private void DisableSubtree()
    {
        for (var i = 0; i < _components.Count; i++) _components[i].InternalDisable(deactivated: true);
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._activeSelf) child.DisableSubtree();
        }
    }

    // ---- hierarchy ------------------------------------------------------------------------

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent == null) return;
            var list = Parent._children;
            var old = list.IndexOf(this);
            list.RemoveAt(old);
            var at = Math.Clamp(value, 0, list.Count);
            list.Insert(at, this);
            if (at == old) return;
            Parent.MarkChanged();
            Stage?.MarkLayoutDirty();
        }
    }

    public void SetAsLastSibling() { if (Parent != null) SiblingIndex = Parent._children.Count - 1; }
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves this node under <paramref name="parent"/> keeping its local layout. Attaching a detached
    /// tree to a live stage wakes its components (create, then enable for active ones).
    /// </summary>
    public void SetParent(UIObject? parent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed");
        if (parent == Parent)
        {
            if (index >= 0) SiblingIndex = index;
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");

        var wasActive = Stage != null && ActiveInHierarchy;
        var oldStage = Stage;
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.MarkChanged();
        }
        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        var newStage = parent?.Stage;
        var isActive = newStage != null && ActiveInHierarchy;

        if (oldStage != null && oldStage != newStage)
        {
            if (wasActive) PropagateActivation(false);
            SetStageRecursive(null);
        }
        if (newStage != null && oldStage != newStage)
        {
            SetStageRecursive(newStage);
            if (isActive) PropagateActivation(true);
        }
        else if (newStage != null && wasActive != isActive)
        {
            PropagateActivation(isActive);
        }
        MarkChanged();
        (newStage ?? oldStage)?.MarkLayoutDirty();
    }

    private void SetStageRecursive(Stage? stage)
    {
        Stage = stage;
        for (var i = 0; i < _children.Count; i++) _children[i].SetStageRecursive(stage);
    }

    /// <summary>Makes this node the root of a stage (used by <see cref="Engine.Stage"/> only).</summary>
    internal void AttachAsRoot(Stage stage)
    {
        SetStageRecursive(stage);
        if (ActiveInHierarchy) PropagateActivation(true);
    }

    /// <summary>Names of the nodes from the root down to this one, joined by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Finds a descendant by a relative path of names ("a/b/c"); inactive nodes are found too.</summary>
    public UIObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            UIObject? next = null;
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds the first descendant (depth first, in sibling order) with the given name.</summary>
    public UIObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<UIObject> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.DescendantsAndSelf())
                yield return d;
    }

    // ---- components -----------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        _components.Add(component);
        // On a live, active node the component is created (and enabled) at once; on a hidden node
        // that waits until the node first becomes active.
        var stage = Stage;
        if (stage != null && ActiveInHierarchy)
        {
            stage.BeginActivation();
            try
            {
                component.InternalAwake();
                if (component.Enabled) component.InternalEnable();
            }
            finally { stage.EndActivation(); }
        }
        MarkChanged();
        Stage?.MarkLayoutDirty();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component of type T on this node or below (depth first); without
    /// <paramref name="includeInactive"/> only nodes active in the hierarchy count.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInSubtree<T>(includeInactive);
    }

    private T? FindInSubtree<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var found = c.FindInSubtree<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c)) MarkChanged();
    }

    // ---- destruction ----------------------------------------------------------------------

    /// <summary>Destroys the node and its subtree: disable, then destroy on every component; then detaches it.</summary>
    public static void Destroy(UIObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var stage = obj.Stage;
        if (stage != null && obj.ActiveInHierarchy) obj.PropagateActivation(false);
        obj.DestroyRecursive();
        if (obj.Parent != null)
        {
            obj.Parent._children.Remove(obj);
            obj.Parent.MarkChanged();
        }
        obj.Parent = null;
        stage?.MarkLayoutDirty();
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.InternalDestroy();
        component.Owner.RemoveComponent(component);
    }

    private void DestroyRecursive()
    {
        foreach (var c in _children.ToArray()) c.DestroyRecursive();
        foreach (var comp in _components.ToArray()) comp.InternalDestroy();
        IsDestroyed = true;
        Stage = null;
    }

    public override string ToString() => $"UIObject({Path})";
}
