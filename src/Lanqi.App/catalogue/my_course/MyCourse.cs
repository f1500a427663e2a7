namespace Lanqi.App.Catalogue;

/// <summary>A card of an owned class: cover, name, opening and closing dates and the enter key.</summary>
public sealed class MyCourse : Component
{
    public const string TemplatePath = "Catalogue/MyCourse";

    public Image? myImage;
    public Label? myCourseNameLevelText;
    public Label? courseTimeShowText;
    public Label? myCoursePrograssText;
    public Button? intoCourseBtn;

    /// <summary>The date line: "开班时间:" start, three spaces, "闭班时间:" end, as the service writes the dates.</summary>
    public static string DateLine(string? startTime, string? endTime) =>
        "开班时间:" + startTime + "   闭班时间:" + endTime;

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        const float height = 200;
        var root = CatalogueUi.CardRoot("MyCourse", height);
        var card = root.AddComponent<MyCourse>();
        card.myImage = CatalogueUi.Cover(root, "myImage", height - 40);
        const float textLeft = 24 + (height - 40) * 1.5f + 36;
        card.myCourseNameLevelText = CatalogueUi.CardText(root, "myCourseNameLevelText", FontSizes.Heading, Palette.Text, textLeft, 36, 640, 64, bold: true);
        card.courseTimeShowText = CatalogueUi.CardText(root, "courseTimeShowText", FontSizes.Hint, Palette.TextMuted, textLeft, -30, 700, 44);
        card.myCoursePrograssText = CatalogueUi.CardText(root, "myCoursePrograssText", FontSizes.Small, Palette.Secondary, textLeft, -70, 500, 40, bold: true);
        card.intoCourseBtn = Ui.Key(root, "intoCourseBtn", "去学习", Palette.Primary, -150, 0, 240, Metrics.KeyHeight, FontSizes.Key, 1, 0.5f);
        return root;
    }
}
