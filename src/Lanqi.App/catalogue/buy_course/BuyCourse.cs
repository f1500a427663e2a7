namespace Lanqi.App.Catalogue;

/// <summary>
/// A shop card: cover, name, price and one key whose label is the card's state: "去学习" (owned),
/// "领取" (free, can be claimed) or "去购买" (must be bought).
/// </summary>
public sealed class BuyCourse : Component
{
    public const string TemplatePath = "Catalogue/BuyCourse";
    public const string StudyLabel = "去学习";
    public const string ClaimLabel = "领取";
    public const string BuyLabel = "去购买";
    /// <summary>Shown to the grown-up who passed the gate on "去购买": the app itself sells nothing.</summary>
    public const string BuyTip = "请联系客服购买这门课程";

    public Image? myImage;
    public Label? myCourseNameLevelText;
    public Label? coursePriceText;
    public Button? myBtn;
    public Label? myBtnText;
    /// <summary>Where to buy, shown after the parent gate on a priced class.</summary>
    public Label? buyTipText;

    /// <summary>The key label of a shop record: owned first, then free (the number 0), else to be bought.</summary>
    public static string KeyLabelFor(JNode record)
    {
        if (record["isHave"].AsBool) return StudyLabel;
        var price = record["price"];
        return price.IsNumber && price.AsDouble == 0 ? ClaimLabel : BuyLabel;
    }

    /// <summary>"¥" followed by the price as the service wrote it.</summary>
    public static string PriceText(JNode record) => "\u00A5" + record["price"].AsString;

    /// <summary>Sets the key label and gives the key the colour of its state.</summary>
    public void SetState(string label)
    {
        if (myBtnText != null) myBtnText.Text = label;
        if (myBtn?.TargetGraphic is { } face)
            face.Color = label switch
            {
                StudyLabel => Palette.Primary,
                ClaimLabel => Palette.Success,
                _ => Palette.SkyDeep,
            };
    }

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        const float height = 200;
        var root = CatalogueUi.CardRoot("BuyCourse", height);
        var card = root.AddComponent<BuyCourse>();
        card.myImage = CatalogueUi.Cover(root, "myImage", height - 40);
        const float textLeft = 24 + (height - 40) * 1.5f + 36;
        card.myCourseNameLevelText = CatalogueUi.CardText(root, "myCourseNameLevelText", FontSizes.Heading, Palette.Text, textLeft, 30, 640, 64, bold: true);
        card.coursePriceText = CatalogueUi.CardText(root, "coursePriceText", FontSizes.Heading, Palette.Danger, textLeft, -38, 400, 56, bold: true);
        card.myBtn = Ui.Key(root, "myBtn", "", Palette.Primary, -150, 0, 240, Metrics.KeyHeight, FontSizes.Key, 1, 0.5f);
        var keyText = card.myBtn.Owner.Find("Text")!;
        keyText.Name = "myBtnText";
        card.myBtnText = keyText.GetComponent<Label>();
        card.buyTipText = CatalogueUi.CardText(root, "buyTipText", FontSizes.Small, Palette.SkyDeep, textLeft + 200, -38, 420, 56);
        return root;
    }
}
