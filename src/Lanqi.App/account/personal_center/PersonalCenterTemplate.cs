/*
 * Builds the page's object tree and hands its parts to the components that run it. Build creates
 * PersonalCenterPanel first, then the helpers store each label, key and dialog in its fields;
 * clicks are attached later, in the components' own Start methods. Those methods take most fields
 * for granted, so a part left out here fails there with a null reference. The four dialogs share
 * one frame, made by Dialog, and stay hidden until PersonalCenterPanel shows them. Positions are
 * offsets from the parent's centre, with y growing upwards.
 */
using Lanqi.Engine.Web;

namespace Lanqi.App.Account;

/// <summary>
/// Layout of the personal centre inside the study room's content area: the profile card on the left
/// (head picture, nickname, days), the column of account keys and today's practice time on the
/// right, and its dialogs over both.
/// </summary>
public static class PersonalCenterTemplate
{
    /// <summary>
    /// The placeholder page is registered under the same path with IsPlaceholder set, so the two
    /// paths must stay equal for this page to take its place.
    /// </summary>
    [TemplateBuilder(PersonalCenterPanel.TemplatePath)]
    private static UIObject Build()
    {
        var root = new UIObject("PersonalCenterPanel");
        root.Stretch();
        var panel = root.AddComponent<PersonalCenterPanel>();
        BuildProfile(root, panel);
        BuildMenu(root, panel);
        panel.changeAppNamePanel = BuildNameDialog(root);
        panel.userFeedBackPanel = BuildFeedbackDialog(root);
        panel.destoryUserPanel = BuildCancellation(root);
        panel.parentSettingsPanel = ParentSettingsPanel.Build(root);
        // Looks the card up by name, so BuildProfile has to run first and keep the name
        // "profileCard".
        StarWall.Build(root, root.Find("profileCard")!);
        return root;
    }

    /// <summary>
    /// The card spans x from -610 to -50 and the menu card from -10 to 610, which leaves a gap of
    /// 40; widening one means moving the other.
    /// </summary>
    private static void BuildProfile(UIObject root, PersonalCenterPanel panel)
    {
        var card = Ui.Card(root, "profileCard", -330, 0, 560, 660).Owner;
        // The 224 disc behind the 200 picture leaves a rim of 12 all round.
        var frame = Ui.Dot(card, "headFrame", Palette.BackgroundDeep, 0, 195, 224);
        var head = new UIObject("myHeadImage", frame.Owner);
        head.Place(0, 0, 200, 200);
        panel.myHeadImage = head.AddComponent<Image>();
        panel.myHeadImage.PreserveAspect = true;
        panel.myHeadImage.RaycastTarget = false;
        // Off while there is no sprite to draw. PersonalCenterPanel enables it when it sets an
        // uploaded picture, and other code that sets the sprite has to do the same.
        panel.myHeadImage.Enabled = false;
        // The picture shows as a disc inside its round frame, whatever its shape.
        panel.myHeadImage.CircleMask = true;
        panel.electHeadIcon_btn = Ui.Key(card, "electHeadIcon_btn", "更换头像", Palette.Secondary, 0, 44, 250, 68, FontSizes.Small);
        panel.headTipText = Ui.Text(card, "headTipText", "", 0, -8, 520, 36, FontSizes.Hint, Palette.TextMuted);

        panel.myAppNameText = Ui.Text(card, "myAppNameText", "", 0, -68, 500, 66, FontSizes.Heading, Palette.Text);
        panel.myAppNameText.Bold = true;
        // A long nickname stays on one line instead of growing down into the key below.
        panel.myAppNameText.Wrap = false;
        panel.changeNameBtn = Ui.Key(card, "changeNameBtn", "修改昵称", Palette.Primary, 0, -146, 250, 68, FontSizes.Small);

        Ui.Text(card, "createDayCaption", "已经加入澜启专注力", 0, -222, 500, 40, FontSizes.Small, Palette.TextMuted);
        panel.createDayText = Ui.Text(card, "createDayText", "", 0, -272, 500, 60, FontSizes.Heading, Palette.Primary);
        panel.createDayText.Bold = true;
    }

    /// <summary>
    /// Makes the keys without their actions. PersonalCenterPanel.Start puts the parent gate before
    /// the parent settings, cancellation and logout keys, and its OnEnable hides feedback and
    /// cancellation on iOS.
    /// </summary>
    private static void BuildMenu(UIObject root, PersonalCenterPanel panel)
    {
        var card = Ui.Card(root, "menuCard", 300, 0, 620, 660).Owner;
        Ui.Text(card, "menuTitle", "账号与设置", 0, 262, 560, 70, FontSizes.Heading, Palette.Text).Bold = true;
        var column = Ui.Node(card, "menuKeys", 0, -14, 500, 456);
        // The group stacks the keys, hence their 0, 0 positions. Five keys need 5 * 78 + 4 * 16 =
        // 454 of the 456 height, so a sixth calls for a taller column or smaller keys.
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.ControlChildCrossSize = true;
        panel.fanKuiBtn = Ui.Key(column, "fanKuiBtn", "意见反馈", Palette.Secondary, 0, 0, 500, 78);
        panel.privateBtn = Ui.Key(column, "privateBtn", "隐私协议", Palette.SkyDeep, 0, 0, 500, 78);
        panel.parentSettingsBtn = Ui.Key(column, "parentSettingsBtn", ParentSettingsPanel.Title, Palette.Primary, 0, 0, 500, 78);
        panel.destoryUserBtn = Ui.Key(column, "destoryUserBtn", "注销账号", Palette.Danger, 0, 0, 500, 78);
        panel.quitBtn = Ui.Key(column, "quitBtn", "退出登录", Palette.Neutral, 0, 0, 500, 78);
        panel.practiceTodayText = Ui.Text(card, "practiceTodayText", "", 0, -280, 560, 44, FontSizes.Small, Palette.SkyDeep);
    }

    /// <summary>A hidden dialog over the whole personal centre: a dimmer and a card with a title.</summary>
    internal static UIObject Dialog(UIObject root, string name, string title, float w, float h, out UIObject card)
    {
        var dialog = new UIObject(name, root);
        dialog.Stretch();
        Ui.DialogDimmer(dialog);
        card = Ui.Card(dialog, "card", 0, 0, w, h).Owner;
        // The title's centre sits 60 below the card's top edge whatever the height: y is 160 on a
        // card 440 high and 270 on one of 660.
        Ui.Text(card, "titleText", title, 0, h / 2 - 60, w - 80, 70, FontSizes.Heading, Palette.Text).Bold = true;
        // Hidden before the caller adds its component, so the fields can be filled before the
        // first showing, when OnEnable resets the dialog's texts and keys.
        dialog.SetActive(false);
        return dialog;
    }

    private static ChangeAppNamePanel BuildNameDialog(UIObject root)
    {
        var dialog = Dialog(root, "changeAppNamePanel", "修改昵称", 780, 440, out var card);
        var manager = dialog.AddComponent<ChangeAppNamePanel>();
        manager.changeNameInput = Ui.Input(card, "changeNameInput", "请输入新的昵称", 0, 40, 640);
        // The limit counts surrounding spaces too; ClickSureBtn trims them afterwards, so the name
        // sent can be shorter than what was typed.
        manager.changeNameInput.CharacterLimit = ChangeAppNamePanel.MaxLength;
        manager.tishiText = Ui.Text(card, "tishiText", "", 0, -34, 640, 40, FontSizes.Hint, Palette.Danger);
        manager.falseBtn = Ui.Key(card, "falseBtn", "取消", Palette.Neutral, -165, -140, 280);
        manager.sureBtn = Ui.Key(card, "sureBtn", "确定", Palette.Primary, 165, -140, 280);
        return manager;
    }

    private static UserFeedBackPanelManager BuildFeedbackDialog(UIObject root)
    {
        var dialog = Dialog(root, "userFeedBackPanel", "意见与反馈", 1000, 640, out var card);
        var manager = dialog.AddComponent<UserFeedBackPanelManager>();
        manager.userInput = Ui.Input(card, "userInput", "请写下你的意见或建议（最多300字）", 0, 60, 880, 290, fontSize: FontSizes.Small);
        manager.userInput.CharacterLimit = UserFeedBackPanelManager.MaxLength;
        // A tall field: the text wraps from the top left, like a note.
        foreach (var part in new[] { "Text", "Placeholder" })
        {
            // Relies on the child names "Text" and "Placeholder" inside the input field. Both
            // labels get the same layout, so the hint and the typed text begin at the same spot.
            var label = manager.userInput.Owner.Find(part)!.GetComponent<Label>()!;
            label.Wrap = true;
            label.Alignment = TextAnchor.UpperLeft;
            label.Owner.Stretch(28, 20, 28, 20);
        }
        // The 300 is written out here and in the prompt above, while the field's limit comes from
        // MaxLength; a change of that constant has to reach both texts.
        manager.inputFontNum = Ui.Text(card, "inputFontNum", "0/300", 330, -112, 220, 40, FontSizes.Hint, Palette.TextMuted, TextAnchor.MiddleRight);
        manager.showResultText = Ui.Text(card, "showResultText", "", 0, -160, 880, 40, FontSizes.Small, Palette.Success);
        manager.closeBtn = Ui.Key(card, "closeBtn", "关闭", Palette.Neutral, -180, -250, 300);
        manager.finishBtn = Ui.Key(card, "finishBtn", "提交", Palette.Primary, 180, -250, 300);
        return manager;
    }

    private static UIObject BuildCancellation(UIObject root)
    {
        var dialog = Dialog(root, "destoryUserPanel", "注销账号", 1200, 690, out var card);
        var manager = dialog.AddComponent<DestoryPanelManager>();
        var frame = Ui.Card(card, "webFrame", 0, 36, 1110, 430).Owner;
        var view = new UIObject("webView", frame);
        view.Stretch(16, 16, 16, 16);
        manager.webView = view.AddComponent<WebView>();
        manager.webView.BodyFontSize = FontSizes.Small;
        // Starts hidden: DestoryPanelManager loads the agreement and shows the view 0.1 seconds
        // after the dialog opens, and hides it again in OnClose.
        view.SetActive(false);
        manager.destoryTipText = Ui.Text(card, "destoryTipText", "", 0, -204, 1000, 40, FontSizes.Small, Palette.Danger);
        manager.quitPanelBtn = Ui.Key(card, "quitPanelBtn", "再想想", Palette.Neutral, -200, -278, 320);
        manager.sureDestoryBtn = Ui.Key(card, "sureDestoryBtn", "确认注销", Palette.Danger, 200, -278, 320);
        // Stands just right of the confirm key, whose edge is at 200 + 160 = 360. It counts down
        // from "5s" at each opening and disappears when the key becomes usable.
        manager.countTimeText = Ui.Text(card, "countTimeText", "", 420, -278, 120, 60, FontSizes.Key, Palette.Danger);
        // Returns the dialog object, not its manager, since the page just shows and hides it.
        return dialog;
    }
}
