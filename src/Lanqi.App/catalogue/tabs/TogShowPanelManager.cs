namespace Lanqi.App.Catalogue;

/// <summary>
/// Base of a row of one-of-many tabs: the study room's tab bar and the tabbed content panels (owned
/// courses, course shop, training report). Tab k reports its changes to <see cref="LoadNewPanelShow"/>
/// with its index. Each time the component becomes active no tab counts as loaded and every tab is
/// switched off; then the first tab is selected, which loads its content again.
/// </summary>
public class TogShowPanelManager : Component
{
    /// <summary>The tabs in tab order.</summary>
    public List<Toggle> togList = new();
    /// <summary>Content panel of each tab (same order as the tabs), where the tabs show panels.</summary>
    public List<UIObject> togOpenPanelList = new();
    public ToggleGroup? myTolGroup;
    /// <summary>Index of the tab whose content is loaded; -1 when none is.</summary>
    public int choiceIndex = -1;

    protected override void Awake() => AddToggleEvent();

    protected override void OnEnable()
    {
        choiceIndex = -1;
        SetFirstTogglePanel();
    }

    /// <summary>Attaches to every tab a handler that loads its content and colours its label.</summary>
    public virtual void AddToggleEvent()
    {
        for (var k = 0; k < togList.Count; k++)
        {
            var index = k;
            var tog = togList[k];
            tog.OnValueChanged.AddListener(isOn =>
            {
                LoadNewPanelShow(index, isOn);
                InitData(tog, isOn);
            });
        }
    }

    /// <summary>Loads the content of tab <paramref name="choiceTypeIndex"/>; nothing in the base.</summary>
    public virtual void LoadNewPanelShow(int choiceTypeIndex, bool isLoad) { }

    /// <summary>Removes every child of a container (cards, rows).</summary>
    public virtual void ClearAllCourseChild(UIObject? childBox)
    {
        if (childBox == null) return;
        foreach (var child in childBox.Children.ToArray()) UIObject.Destroy(child);
    }

    public void CloseAllToggle()
    {
        foreach (var tog in togList) tog.IsOn = false;
    }

    public List<Toggle> GetTogList() => togList;

    /// <summary>
    /// Switches every tab off (allowing it for a moment), forbids "all off" again and then selects
    /// the first tab itself, as the group would on its next check, so its content loads now.
    /// </summary>
    public void SetFirstTogglePanel()
    {
        if (myTolGroup != null) myTolGroup.AllowSwitchOff = true;
        CloseAllToggle();
        if (myTolGroup != null)
        {
            myTolGroup.AllowSwitchOff = false;
            myTolGroup.EnsureValidState();
        }
        else if (togList.Count > 0)
        {
            togList[0].IsOn = true;
        }
    }

    /// <summary>The tab's label is white while the tab is on and black while it is off.</summary>
    public void InitData(Toggle chooseToggle, bool isTrue)
    {
        var label = chooseToggle.Owner.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Color = isTrue ? Color.White : Color.Black;
    }
}
