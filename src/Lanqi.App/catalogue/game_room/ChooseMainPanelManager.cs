namespace Lanqi.App.Catalogue;

/// <summary>
/// The study room's tab bar: tab k shows content panel k while it is on and hides it while it is
/// off, so exactly one content panel is shown.
/// </summary>
public sealed class ChooseMainPanelManager : TogShowPanelManager
{
    protected override void Awake() => InitPanel();

    public void InitPanel()
    {
        foreach (var panel in togOpenPanelList) panel.SetActive(false);
        for (var k = 0; k < togList.Count; k++)
        {
            var tog = togList[k];
            var content = k < togOpenPanelList.Count ? togOpenPanelList[k] : null;
            tog.OnValueChanged.AddListener(isOn =>
            {
                content?.SetActive(isOn);
                InitData(tog, isOn);
            });
        }
    }
}
