using Lanqi.App.Catalogue;

namespace Lanqi.App.Reports;

/// <summary>
/// The class filter dialog of the training report: "全部课程" and the child's classes as
/// one-of-many entries, the report's current filter preselected. Confirming hands the chosen class
/// to the report, which reloads its first page. The list is rebuilt from a fresh request on every
/// opening; only the latest opening's answer fills it.
/// </summary>
public sealed class ChoiceClassTypeManager : Component
{
    /// <summary>The entry template.</summary>
    public Template? choiceToggle;
    /// <summary>The entry list; its one-of-many group holds every entry.</summary>
    public UIObject? classNamePos;
    public List<ChoiceToggle> choiceToggleList = new();
    public Button? sureBtn;
    public Button? closeBtn;
    public Label? loadingText;

    private int loadNumber;

    private ToggleGroup? Group => classNamePos?.GetComponent<ToggleGroup>();

    protected override void Start()
    {
        sureBtn?.OnClick.AddListener(ClickSureToggle);
        closeBtn?.OnClick.AddListener(() =>
        {
            GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
            Owner.SetActive(false);
        });
    }

    protected override void OnEnable() => LoadAllCourseType();

    /// <summary>Builds the list: "全部课程" at once, the classes when the answer comes.</summary>
    public void LoadAllCourseType()
    {
        ClearAllChoice();
        CloneChoice(OldReportPanelManager.AllClasses, null);
        var number = ++loadNumber;
        loadingText?.Owner.SetActive(true);
        if (sureBtn != null) sureBtn.Interactable = false;
        StartTask(HttpReceive.Get(ClassLists.OwnedPath(0), ret =>
        {
            if (number != loadNumber) return;
            loadingText?.Owner.SetActive(false);
            if (sureBtn != null) sureBtn.Interactable = true;
            foreach (var record in ClassLists.Records(ret) ?? [])
            {
                var id = record["id"];
                CloneChoice(record["name"].AsString ?? "", id.IsNull ? null : id.AsInt);
            }
            FindNeedOpenToggle();
            // A touch on an entry sounds; the preselection above is silent.
            foreach (var entry in choiceToggleList)
                entry.myToggle!.OnValueChanged.AddListener(isOn => { if (isOn) GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey); });
        }));
    }

    public void ClearAllChoice()
    {
        choiceToggleList.Clear();
        if (classNamePos == null) return;
        foreach (var child in classNamePos.Children.ToArray()) UIObject.Destroy(child);
    }

    public void CloneChoice(string name, int? courseNum)
    {
        if (choiceToggle == null || classNamePos == null) return;
        var entry = choiceToggle.Instantiate<ChoiceToggle>(classNamePos)!;
        // Each entry its own name, so the inspector tells them apart.
        entry.Owner.Name = "choiceToggle_" + choiceToggleList.Count;
        entry.choiceText!.Text = name;
        entry.myCourseIndex = courseNum;
        // Until the preselection, no entry has to be on.
        if (Group is { } group)
        {
            group.AllowSwitchOff = true;
            entry.myToggle!.Group = group;
        }
        choiceToggleList.Add(entry);
    }

    /// <summary>Switches on the first entry named as the report's filter; none when no entry is.</summary>
    public void FindNeedOpenToggle()
    {
        var label = OldReportPanelManager.instance?.chooseClassTypeNameText?.Text;
        var match = choiceToggleList.FirstOrDefault(e => e.choiceText!.Text == label);
        if (match != null) match.myToggle!.IsOn = true;
        // Once one is on, a touch can only move the choice, never leave none.
        if (Group is { } group) group.AllowSwitchOff = match == null;
    }

    /// <summary>The confirm key: the chosen class becomes the report's filter and its first page reloads.</summary>
    public void ClickSureToggle()
    {
        var chosen = choiceToggleList.FirstOrDefault(e => e.myToggle!.IsOn);
        if (chosen == null) return;
        var report = OldReportPanelManager.instance;
        if (report != null)
        {
            report.chooseClassTypeIndex = chosen.myCourseIndex;
            if (report.chooseClassTypeNameText != null) report.chooseClassTypeNameText.Text = chosen.choiceText!.Text;
            report.InitTextShow(1, true);
        }
        Owner.SetActive(false);
    }
}
