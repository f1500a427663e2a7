/*
 * Keeps no settings of its own: both key rows write to and read back from PracticeTime.Current.
 * Build makes the hidden dialog and fills the two key dictionaries, which Start then walks once to
 * attach the clicks, so a key added after Start gets no listener. Each opening and each choice
 * ends in ShowChoices, which repaints both rows from the stored values.
 */
namespace Lanqi.App.Account;

/// <summary>
/// The parent settings of the personal centre (opened behind the parent gate): the daily practice
/// limit, the break reminder and today's practised time. A choice is saved at once; the chosen key
/// shows in the main colour.
/// </summary>
public sealed class ParentSettingsPanel : Component
{
    public const string Title = "家长设置";
    public const string LimitCaption = "每天练习时间";
    public const string BreakCaption = "休息提醒";
    public const string TodayCaption = "今天已练习：";

    /// <summary>
    /// Keyed by minutes, the value passed to SetLimit; the keys of breakBtns go to SetBreak in the
    /// same way, with 0 for no reminder.
    /// </summary>
    public readonly Dictionary<int, Button> limitBtns = new();
    public readonly Dictionary<int, Button> breakBtns = new();
    public Label? todayText;
    public Button? closeBtn;

    protected override void Start()
    {
        // Each pass has its own minutes, so every key keeps its own value, while
        // PracticeTime.Current is looked up at the click.
        foreach (var (minutes, key) in limitBtns) key.OnClick.AddListener(() => Choose(() => PracticeTime.Current.SetLimit(minutes)));
        foreach (var (minutes, key) in breakBtns) key.OnClick.AddListener(() => Choose(() => PracticeTime.Current.SetBreak(minutes)));
        closeBtn?.OnClick.AddListener(Close);
    }

    protected override void OnEnable() => ShowChoices();

    private void Choose(Action set)
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        set();
        // Must follow set(), because the marks are read back from PracticeTime.
        ShowChoices();
    }

    /// <summary>Marks the chosen limit and reminder and shows today's time.</summary>
    public void ShowChoices()
    {
        var practice = PracticeTime.Current;
        Mark(limitBtns, practice.LimitMinutes);
        Mark(breakBtns, practice.BreakMinutes);
        // PractisedToday is in seconds. The text is a snapshot and does not count on while the
        // dialog stays open.
        if (todayText != null) todayText.Text = TodayCaption + PracticeRules.MinutesText(practice.PractisedToday);
    }

    private static void Mark(Dictionary<int, Button> keys, int chosen)
    {
        // A stored value that matches no key leaves the whole row neutral.
        foreach (var (minutes, key) in keys)
            if (key.TargetGraphic is { } face) face.Color = minutes == chosen ? Palette.Primary : Palette.Neutral;
    }

    public void Close()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        Owner.SetActive(false);
    }

    /// <summary>The dialog, hidden, over the personal centre.</summary>
    public static ParentSettingsPanel Build(UIObject root)
    {
        var dialog = PersonalCenterTemplate.Dialog(root, "parentSettingsPanel", Title, 1240, 660, out var card);
        var panel = dialog.AddComponent<ParentSettingsPanel>();
        ChoiceRow(card, "limit", LimitCaption, 170, PracticeRules.LimitChoices, m => PracticeRules.ChoiceText(m), 172, panel.limitBtns);
        ChoiceRow(card, "break", BreakCaption, -10, PracticeRules.BreakChoices, m => m == 0 ? "关闭" : "每" + m + "分钟", 250, panel.breakBtns);
        panel.todayText = Ui.Text(card, "todayText", "", 0, -170, 1000, 50, FontSizes.Body, Palette.SkyDeep);
        panel.closeBtn = Ui.Key(card, "closeBtn", "完成", Palette.Primary, 0, -258, 300);
        dialog.AddComponent<CancelHook>().CancelButton = panel.closeBtn;
        return panel;
    }

    // A caption and a row of choice keys under it, centred.
    private static void ChoiceRow(UIObject card, string name, string caption, float y, int[] choices, Func<int, string> text,
        float keyWidth, Dictionary<int, Button> into)
    {
        Ui.Text(card, name + "Caption", caption, 0, y, 1000, 50, FontSizes.Body, Palette.Text).Bold = true;
        const float gap = 14;
        var width = choices.Length * keyWidth + (choices.Length - 1) * gap;
        for (var i = 0; i < choices.Length; i++)
        {
            // x is a key's centre. Four keys of 172 make a row of 4 * 172 + 3 * 14 = 730, so they
            // stand at -279, -93, 93 and 279. The 1240 card holds at most six such keys, or four
            // of 250.
            var x = -width / 2 + keyWidth / 2 + i * (keyWidth + gap);
            into[choices[i]] = Ui.Key(card, name + "Btn_" + choices[i], text(choices[i]), Palette.Neutral, x, y - 76, keyWidth, 80, FontSizes.Small);
        }
    }
}
