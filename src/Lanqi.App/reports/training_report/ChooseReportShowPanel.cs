using Lanqi.App.Catalogue;

namespace Lanqi.App.Reports;

/// <summary>
/// The report page's tab panel: tab k shows content panel k (the record list's rows, the progress
/// chart) while it is on. Each time the page becomes visible no tab counts as loaded, the first tab
/// is chosen again and the study room's date chooser overlay is hidden.
/// </summary>
public sealed class ChooseReportShowPanel : TogShowPanelManager
{
    public override void AddToggleEvent()
    {
        foreach (var panel in togOpenPanelList) panel.SetActive(false);
        for (var k = 0; k < togList.Count; k++)
        {
            var tog = togList[k];
            var content = k < togOpenPanelList.Count ? togOpenPanelList[k] : null;
            tog.OnValueChanged.AddListener(isOn =>
            {
                InitData(tog, isOn);
                content?.SetActive(isOn);
            });
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameRoomPanel.instance?.ControlSetTimePanelShow(false);
    }
}
