namespace Lanqi.App.Shell;

/// <summary>
/// The panel stack. Creates each panel from its template on first use, keeps every panel it ever
/// created, and brings panels up by pushing them. Panels are never destroyed; the app leaves a
/// screen by the panel's own OnExit followed by a push of the next panel.
/// </summary>
public sealed class UIManager
{
    private static UIManager? _instance;

    private UIObject? canvasTransform;
    private Dictionary<UIPanelType, string> panelPathDict = new();
    private Dictionary<UIPanelType, BasePanel>? panelDict;
    private Stack<BasePanel>? panelStack;
    private Dictionary<UIPanelType, UIObject>? prebuilt;

    private UIManager() => ParseUIPanelTypeJson();

    public static UIManager Instance => _instance ??= new UIManager();

    /// <summary>Forgets the instance and its panels (a fresh stage in tests).</summary>
    internal static void Reset() => _instance = null;

    /// <summary>The UI root every panel is placed under: the node named "Canvas".</summary>
    public UIObject CanvasTransform
    {
        get
        {
            if (canvasTransform == null || canvasTransform.IsDestroyed || canvasTransform.Stage != Stage.Current)
            {
                var stage = Stage.Current ?? throw new InvalidOperationException("no stage");
                canvasTransform = stage.FindByName("Canvas") ?? stage.Root;
            }
            return canvasTransform;
        }
    }

    /// <summary>The panels in push order (top last pushed); the same panel may stand on it several times.</summary>
    public IReadOnlyCollection<BasePanel> Stack => panelStack ?? (IReadOnlyCollection<BasePanel>)Array.Empty<BasePanel>();

    public BasePanel? Top => panelStack is { Count: > 0 } s ? s.Peek() : null;

    /// <summary>Reads the packaged panel table into the map of template paths.</summary>
    public void ParseUIPanelTypeJson()
    {
        panelPathDict = new Dictionary<UIPanelType, string>();
        var text = AppResources.LoadText("UIPanelType")
                   ?? throw new InvalidOperationException("the panel table resource \"UIPanelType\" is missing");
        var table = JNode.Parse(text).To<UIPanelTypeJson>()
                    ?? throw new InvalidOperationException("the panel table is not a JSON object");
        foreach (var info in table.infoList ?? [])
        {
            if (!info.OnAfterDeserialize())
                throw new InvalidOperationException($"the panel table names no panel \"{info.panelTypeString}\"");
            if (!panelPathDict.TryAdd(info.panelType, info.path))
                throw new InvalidOperationException($"the panel table lists \"{info.panelTypeString}\" twice");
        }
    }

    /// <summary>Points a panel type at another template (tests use it with their own panels).</summary>
    internal void UsePathFor(UIPanelType panelType, string path) => panelPathDict[panelType] = path;

    /// <summary>The template path of a panel type (null when the table has no row for it).</summary>
    public string? PathOf(UIPanelType panelType) => panelPathDict.TryGet(panelType);

    /// <summary>Whether a panel of this type can be shown (its template exists in this build).</summary>
    public bool CanShow(UIPanelType panelType) =>
        panelDict?.TryGet(panelType) is { IsDestroyed: false } || (PathOf(panelType) is { } p && Templates.Has(p));

    /// <summary>The panel of this type, created from its template on first use and cached for the run.</summary>
    public BasePanel? GetPanel(UIPanelType panelType)
    {
        panelDict ??= new Dictionary<UIPanelType, BasePanel>();
        var panel = panelDict.TryGet(panelType);
        if (panel != null && !panel.IsDestroyed && !panel.Owner.IsDestroyed) return panel;

        var path = panelPathDict.TryGet(panelType);
        var template = path == null ? null : Templates.Get(path);
        if (template == null)
        {
            EngineLog.Error($"no template for panel {panelType} (path '{path}')");
            return null;
        }
        var root = prebuilt != null && prebuilt.Remove(panelType, out var early) ? early : template.BuildDetached();
        if (root.GetComponent<CanvasGroup>() == null) root.AddComponent<CanvasGroup>();
        // A new panel goes in front of its siblings, keeping its own local layout.
        root.SetParent(CanvasTransform);
        panel = root.GetComponent<BasePanel>();
        if (panel == null)
        {
            EngineLog.Error($"template {path} has no panel component on its root");
            UIObject.Destroy(root);
            return null;
        }
        panelDict[panelType] = panel;
        return panel;
    }

    /// <summary>
    /// Builds a panel's tree ahead of its first push, detached: none of it is on the stage and none
    /// of its components has woken, so it neither shows nor acts until <see cref="GetPanel"/> attaches
    /// it. The start-up uses it for the login panel while the version gate waits for the service.
    /// </summary>
    public void Prebuild(UIPanelType panelType)
    {
        if (panelDict?.TryGet(panelType) is { IsDestroyed: false }) return;
        prebuilt ??= new Dictionary<UIPanelType, UIObject>();
        if (prebuilt.ContainsKey(panelType)) return;
        var path = panelPathDict.TryGet(panelType);
        var template = path == null ? null : Templates.Get(path);
        if (template == null) return;
        try
        {
            prebuilt[panelType] = template.BuildDetached();
        }
        catch (Exception ex)
        {
            // The push builds it again and reports the fault there.
            EngineLog.Debug($"panel {panelType} could not be built ahead: {ex.GetType().Name}");
        }
    }

    public void PushPanel(UIPanelType panelType)
    {
        panelStack ??= new Stack<BasePanel>();
        if (panelStack.Count > 0) panelStack.Peek().OnPause();
        var panel = GetPanel(panelType);
        if (panel == null) return;
        panel.OnEnter();
        panelStack.Push(panel);
    }

    /// <summary>Pops the top panel (its OnExit) and resumes the one below. No screen of the app uses it.</summary>
    public void PopPanel()
    {
        panelStack ??= new Stack<BasePanel>();
        if (panelStack.Count == 0) return;
        panelStack.Pop().OnExit();
        if (panelStack.Count > 0) panelStack.Peek().OnResume();
    }

    /// <summary>The panel table as packaged: { "infoList": [ { "panelTypeString": ..., "path": ... } ] }.</summary>
    public sealed class UIPanelTypeJson
    {
        public List<UIPanelInfo>? infoList;
    }
}
