using System.Numerics;

namespace Lanqi.App.Reports;

/// <summary>
/// Layout of the page bar: previous key, seven page keys, next key, then the page-number field and
/// the jump key, in one centred row.
/// </summary>
public static class PageGridTemplate
{
    public const int KeyCount = 7;
    private const float KeySize = 68, Spacing = 10, ArrowWidth = 150, FieldWidth = 130, JumpWidth = 120;

    /// <summary>The bar as a row of the given height, stretched across its parent's foot.</summary>
    public static PageGrid Build(UIObject parent, float height)
    {
        var bar = new UIObject("pageGrid", parent) { Tag = PageGrid.TagName };
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, height);
        bar.AnchoredPosition = Vector2.Zero;
        var grid = bar.AddComponent<PageGrid>();
        // One centred row; empty page keys are hidden, so the arrows stay beside the pages shown.
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Spacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        grid.leftBtn = Ui.Key(bar, "leftBtn", "上一页", Palette.Secondary, 0, 0, ArrowWidth, KeySize, FontSizes.Hint);
        for (var k = 0; k < KeyCount; k++) grid.uiPageArray.Add(PageKey(bar, k));
        grid.rightBtn = Ui.Key(bar, "rightBtn", "下一页", Palette.Secondary, 0, 0, ArrowWidth, KeySize, FontSizes.Hint);
        new UIObject("gap", bar).Size = new Vector2(30, KeySize);
        grid.inputFieldFindPage = Ui.Input(bar, "inputFieldFindPage", "页码", 0, 0, FieldWidth, KeySize, fontSize: FontSizes.Hint);
        grid.inputFieldFindPage.ContentType = ContentType.IntegerNumber;
        grid.inputFieldFindPage.CharacterLimit = 5;
        grid.sureChangePage = Ui.Key(bar, "sureChangePage", "跳转", Palette.Primary, 0, 0, JumpWidth, KeySize, FontSizes.Hint);
        return grid;
    }

    /// <summary>A round key: the highlight picture first, the text second (the bar relies on that order).</summary>
    private static UIPage PageKey(UIObject bar, int index)
    {
        var face = Ui.Box(bar, "uiPage_" + index, Palette.Card, (int)(KeySize / 2));
        face.Owner.Place(0, 0, KeySize, KeySize);
        var highlight = Ui.Box(face.Owner, "highlight", Palette.SkyDeep, (int)(KeySize / 2));
        highlight.Owner.Stretch();
        highlight.RaycastTarget = false;
        highlight.Owner.SetActive(false);
        var text = Ui.Text(face.Owner, "Text", "", FontSizes.Hint, PageGrid.KeyTextColor);
        text.Owner.Stretch();
        text.Bold = true;
        text.Wrap = false;
        var key = face.Owner.AddComponent<UIPage>();
        key.Text = "";
        return key;
    }
}
