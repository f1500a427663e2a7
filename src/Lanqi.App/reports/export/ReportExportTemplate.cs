namespace Lanqi.App.Reports;

/// <summary>The 导出报告 key at the right end of the report's tab row, and the notice that says where the file went.</summary>
internal static class ReportExportTemplate
{
    public static ReportExport Build(UIObject list, UIObject root, float rowTop, float rowHeight)
    {
        var export = list.AddComponent<ReportExport>();
        export.exportBtn = Ui.Key(list, "exportBtn", ReportExport.KeyText, Palette.Primary, -20 - 120, -(rowTop + rowHeight / 2), 240, rowHeight,
            FontSizes.Small, 1, 1);
        export.exportBtnText = export.exportBtn.Owner.Find("Text")!.GetComponent<Label>();

        var node = new UIObject("exportNotice", root);
        node.Stretch();
        Ui.DialogDimmer(node);
        var card = Ui.Card(node, "noticeCard", 0, 0, 900, 420).Owner;
        export.noticeTitleText = Ui.Text(card, "noticeTitleText", "", 0, 130, 820, 70, FontSizes.Heading, Palette.Primary);
        export.noticeTitleText.Bold = true;
        // A long path wraps within the card.
        export.noticeText = Ui.Text(card, "noticeText", "", 0, 10, 820, 160, FontSizes.Small, Palette.Text);
        export.noticeText.Wrap = true;
        export.noticeCloseBtn = Ui.Key(card, "noticeCloseBtn", "知道了", Palette.Primary, 0, -140, 260, 84);
        export.noticePanel = node;
        node.SetActive(false);
        return export;
    }
}
