using System.Numerics;

namespace Lanqi.App.Reports;

/// <summary>
/// The date chooser overlay of the study room (<c>setTimePanel</c>): a dimmer over the whole
/// screen and a card with the year, month and day wheel, the confirm key (wired by the training
/// report's record list) and a cancel key that closes it without a change.
/// </summary>
internal static class SetTimePanelTemplate
{
    private const float ColumnWidth = 190, ItemHeight = 72;
    private static readonly (DateType Type, string Title)[] Columns = [(DateType._year, "年"), (DateType._month, "月"), (DateType._day, "日")];

    [TemplateBuilder("GameRoom/SetTimePanel")]
    private static UIObject Build()
    {
        var root = new UIObject("setTimePanel");
        root.Stretch();
        Ui.DialogDimmer(root);
        var card = Ui.Card(root, "timeCard", 0, 0, 780, 640).Owner;
        Ui.Text(card, "titleText", "选择日期", 0, 260, 600, 70, FontSizes.Heading, Palette.Primary).Bold = true;

        var wheel = Ui.Node(card, "datePickerGroup", 0, 10, 3 * ColumnWidth + 2 * 30, 5 * ItemHeight + 60);
        var group = wheel.AddComponent<DatePickerGroup>();
        var band = Ui.Box(wheel, "selectBand", Palette.BackgroundDeep, 20);
        band.Owner.Place(0, -30, 3 * ColumnWidth + 2 * 30 + 20, ItemHeight);
        band.RaycastTarget = false;
        for (var i = 0; i < Columns.Length; i++)
        {
            var x = (i - 1) * (ColumnWidth + 30);
            Ui.Text(wheel, "columnTitle_" + i, Columns[i].Title, x, 5 * ItemHeight / 2f, ColumnWidth, 50, FontSizes.Small, Palette.TextMuted);
            var column = Ui.Node(wheel, "datePicker_" + i, x, -30, ColumnWidth, 5 * ItemHeight);
            var hit = column.AddComponent<Image>();
            hit.Color = Color.Clear;
            column.AddComponent<RectMask>();
            var picker = column.AddComponent<DatePicker>();
            picker.type = Columns[i].Type;
            picker.itemHeight = ItemHeight;
            picker.myGroup = group;
            group._datePickerList.Add(picker);
        }

        Ui.Key(card, "sureBtn", "确定", Palette.Primary, 150, -250, 240, 84);
        var cancel = Ui.Key(card, "cancelBtn", "取消", Palette.Neutral, -150, -250, 240, 84);
        cancel.OnClick.AddListener(() =>
        {
            GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
            group.ClearAllItem();
            root.SetActive(false);
        });
        return root;
    }
}
