using System.Numerics;

namespace Lanqi.App.Assessment;

/// <summary>
/// One recommended class: cover, name and one key, "领取" while the class can be claimed and a
/// disabled "已拥有" once the child owns it.
/// </summary>
public sealed class TuiJianCourse : Component
{
    public const string TemplatePath = "Assessment/TuiJianCourse";
    public const string ClaimLabel = "领取";
    public const string OwnedLabel = "已拥有";

    /// <summary>Size of one card; with the spacing a row of three takes 232 of the box's height.</summary>
    public static readonly Vector2 CardSize = new(453, 212);
    public static readonly Vector2 CardSpacing = new(20, 20);

    public Button? myBtn;
    public Label? myBtnText;
    public Label? myCourseNameText;
    public Image? myImage;

    /// <summary>"领取" and a usable key, or a disabled "已拥有".</summary>
    public void ShowOwned(bool owned)
    {
        if (myBtnText != null) myBtnText.Text = owned ? OwnedLabel : ClaimLabel;
        if (myBtn == null) return;
        myBtn.Interactable = !owned;
        if (myBtn.TargetGraphic is { } face) face.Color = owned ? Palette.Neutral : Palette.Success;
    }

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = new UIObject("TuiJianCourse");
        root.Size = CardSize;
        var card = root.AddComponent<TuiJianCourse>();
        var face = Ui.Card(root, "card", 0, 0, 100, 100);
        face.Owner.Stretch();

        // The cover on the left (3:2, as the covers are drawn), on a soft frame while it loads.
        const float coverW = 180, coverH = 120, left = 20;
        var frame = Ui.Box(root, "myImageFrame", Palette.BackgroundDeep, 20);
        frame.Owner.Place(left + coverW / 2, 0, coverW, coverH, 0, 0.5f);
        frame.RaycastTarget = false;
        var cover = new UIObject("myImage", frame.Owner);
        cover.Stretch();
        card.myImage = cover.AddComponent<Image>();
        card.myImage.RaycastTarget = false;
        card.myImage.PreserveAspect = true;
        card.myImage.Enabled = false;

        // Name above the key, right of the cover; a long name takes a second line.
        const float textLeft = left + coverW + 18;
        var textWidth = CardSize.X - textLeft - 18;
        card.myCourseNameText = Ui.Text(root, "myCourseNameText", "", FontSizes.Small, Palette.Text, TextAnchor.MiddleLeft);
        card.myCourseNameText.Owner.Place(textLeft + textWidth / 2, -24 - 40, textWidth, 80, 0, 1);
        card.myCourseNameText.Bold = true;

        card.myBtn = Ui.Key(root, "myBtn", ClaimLabel, Palette.Success, textLeft + 100, 24 + 32, 200, 64, FontSizes.Small, 0, 0);
        var keyText = card.myBtn.Owner.Find("Text")!;
        keyText.Name = "myBtnText";
        card.myBtnText = keyText.GetComponent<Label>();
        return root;
    }
}
