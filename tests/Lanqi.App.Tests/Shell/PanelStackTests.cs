/*
 * Checks the panel stack: which calls a panel gets on push and pop, when its instance is reused,
 * and how names and types lead to a template. Stack order is observed through a recording panel,
 * registered as a template under a test path that the UI manager is told to use for the chosen
 * types. Other tests push packaged panels by type or by name. The UI manager is a singleton, so
 * path overrides must be set on the current instance before the first push of that type.
 */
namespace Lanqi.App.Tests.Shell;

public sealed class PanelStackTests
{
    /// <summary>A panel that writes down what the stack does to it.</summary>
    private sealed class CountingPanel : BasePanel
    {
        /// <summary>
        /// Shared by all instances and never reset by the panel itself, so a test that reads it has
        /// to set it to zero before the first push.
        /// </summary>
        public static int Created;
        public List<string> Calls { get; } = new();
        protected override void Awake() => Created++;
        /// <summary>
        /// Enter and exit still run the base behaviour, so shown state keeps working while the call
        /// is recorded; pause and resume are only recorded.
        /// </summary>
        public override void OnEnter() { base.OnEnter(); Calls.Add("enter"); }
        public override void OnPause() => Calls.Add("pause");
        public override void OnResume() => Calls.Add("resume");
        public override void OnExit() { base.OnExit(); Calls.Add("exit"); }
    }

    private static void UseCountingPanels(params UIPanelType[] types)
    {
        foreach (var type in types)
        {
            // One path per type keeps the panels apart, so two types pushed in one test yield two
            // instances with separate call lists.
            var path = "test/" + type;
            Templates.Register(path, () =>
            {
                var root = new UIObject(type.ToString());
                root.Stretch();
                root.AddComponent<CanvasGroup>();
                root.AddComponent<Image>();
                root.AddComponent<CountingPanel>();
                return root;
            });
            UIManager.Instance.UsePathFor(type, path);
        }
    }

    private static Task<AppHarness> StartAsync() => AppHarness.StartAsync(o => o.StartVersionGate = false);

    [Fact]
    public async Task Pushing_the_top_panel_again_pauses_and_enters_the_same_instance()
    {
        await using var app = await StartAsync();
        UseCountingPanels(UIPanelType.startStudyPanel);
        CountingPanel.Created = 0;
        var ui = UIManager.Instance;
        ui.PushPanel(UIPanelType.startStudyPanel);
        var first = (CountingPanel)ui.Top!;
        ui.PushPanel(UIPanelType.startStudyPanel);
        Assert.Same(first, ui.Top);
        Assert.Equal(1, CountingPanel.Created);
        // The second push pauses the current top and then enters the requested panel. Both are the
        // same object here, so it records a pause between two enters, and the stack holds it twice
        // although it was created once.
        Assert.Equal(new[] { "enter", "pause", "enter" }, first.Calls);
        Assert.Equal(2, ui.Stack.Count);
    }

    [Fact]
    public async Task Pop_on_an_empty_stack_does_nothing_and_the_last_pop_resumes_nobody()
    {
        await using var app = await StartAsync();
        UseCountingPanels(UIPanelType.startStudyPanel, UIPanelType.trainingReportPanel);
        var ui = UIManager.Instance;
        ui.PopPanel();
        Assert.Empty(ui.Stack);

        ui.PushPanel(UIPanelType.startStudyPanel);
        ui.PushPanel(UIPanelType.trainingReportPanel);
        var a = (CountingPanel)ui.GetPanel(UIPanelType.startStudyPanel)!;
        var b = (CountingPanel)ui.GetPanel(UIPanelType.trainingReportPanel)!;
        ui.PopPanel();
        // The upper panel exits first and only the one uncovered is resumed; the popped panel gets
        // no pause.
        Assert.Equal(new[] { "enter", "exit" }, b.Calls);
        Assert.Equal(new[] { "enter", "pause", "resume" }, a.Calls);
        ui.PopPanel();
        // Popping the last entry adds an exit and no resume, as nothing lies beneath it.
        Assert.Equal(new[] { "enter", "pause", "resume", "exit" }, a.Calls);
        Assert.False(a.IsShown);
        ui.PopPanel();
        Assert.Empty(ui.Stack);
    }

    [Fact]
    public async Task Panels_are_created_once_in_front_and_kept_hidden_with_their_fields()
    {
        await using var app = await StartAsync();
        var ui = UIManager.Instance;
        ui.PushPanel(UIPanelType.loginPanel);
        app.Host.Step(2);
        var login = app.Login;
        // A marker value: finding it again after the second push shows that the panel was not
        // rebuilt or reset.
        login.allowInto = 1;
        // Called directly, so the panel exits without being popped. Its entry stays, which is why
        // the stack counts three after two more pushes.
        login.OnExit();
        ui.PushPanel(UIPanelType.windowPanel);
        ui.PushPanel(UIPanelType.loginPanel);
        Assert.Same(login, app.Login);
        Assert.Equal(1, login.allowInto);
        Assert.Single(app.Stage.Root.Children, c => c.Name == "loginPanel");
        Assert.Equal(3, ui.Stack.Count);
    }

    [Fact]
    public async Task A_cached_overlay_comes_to_the_front_when_entered_again()
    {
        await using var app = await StartAsync();
        var gsm = app.Gsm;
        gsm.OnPushPanel("chooseAgreementPanel");
        var overlay = app.Stage.Find("Canvas/chooseAgreementPanel")!;
        overlay.GetComponent<BasePanel>()!.OnExit();
        gsm.OnPushPanel("loginPanel");            // created later, so in front
        gsm.OnPushPanel("windowPanel");
        // The last child of the root is the one in front, so reuse of a cached panel has to move
        // it to the end of the list.
        Assert.NotEqual(overlay, app.Stage.Root.Children[^1]);
        gsm.OnPushPanel("chooseAgreementPanel");
        Assert.Equal(overlay, app.Stage.Root.Children[^1]);
    }

    /// <summary>
    /// Wrong case, a number, an empty name and an unknown name. The number matters because
    /// Enum.TryParse accepts numeric text and would turn it into a value.
    /// </summary>
    [Theory]
    [InlineData("LoginPanel")]
    [InlineData("6")]
    [InlineData("")]
    [InlineData("noSuchPanel")]
    public async Task Push_by_name_takes_exact_member_names_only(string name)
    {
        await using var app = await StartAsync();
        app.Gsm.OnPushPanel(name);
        Assert.Empty(UIManager.Instance.Stack);
    }

    [Fact]
    public void The_packaged_table_names_a_template_path_for_every_pushed_panel()
    {
        // No harness is started here, so path overrides left by another test must be dropped
        // before the packaged table is read.
        AppHarness.ResetSingletons();
        var ui = UIManager.Instance;
        foreach (var type in Enum.GetValues<UIPanelType>())
        {
            var path = ui.PathOf(type);
            // These two types have no row in the table, so pushing them needs a path set by hand,
            // as the counting tests do.
            if (type is UIPanelType.startStudyPanel or UIPanelType.trainingReportPanel) Assert.Null(path);
            else Assert.False(string.IsNullOrEmpty(path), $"{type} has no row");
        }
    }

    [Fact]
    public void Panel_rows_are_typed_by_their_name_not_by_a_written_type()
    {
        // The two fields disagree on purpose: the name must win and overwrite the type already
        // set.
        var info = new UIPanelInfo { panelType = UIPanelType.windowPanel, panelTypeString = "loginPanel" };
        Assert.True(info.OnAfterDeserialize());
        Assert.Equal(UIPanelType.loginPanel, info.panelType);
        Assert.False(new UIPanelInfo { panelTypeString = "loginpanel" }.OnAfterDeserialize());
    }

    [Fact]
    public void TryGet_gives_the_default_for_absent_keys()
    {
        var d = new Dictionary<UIPanelType, string> { [UIPanelType.loginPanel] = "x" };
        Assert.Equal("x", d.TryGet(UIPanelType.loginPanel));
        Assert.Null(d.TryGet(UIPanelType.windowPanel));
    }
}
