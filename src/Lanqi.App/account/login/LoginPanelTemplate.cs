/*
 * Builds the login screen's object tree and puts the parts LoginPanel works with into its fields;
 * requests and consent rules stay in that class. PanelRoot makes the root and the panel together,
 * and the decoration, the welcome side and the card are then laid out under that root.
 * LoginPanel.Start uses the account field, keys and toggles without null checks, so they have to
 * be assigned before it runs.
 */
namespace Lanqi.App.Account;

/// <summary>The login screen's layout: a welcome side on the left, the login card on the right.</summary>
public static class LoginPanelTemplate
{
    [TemplateBuilder("UIPanel/LoginPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<LoginPanel>(UIPanelType.loginPanel, out var panel);

        // Background art: soft circles of the palette.
        Ui.Dot(root, "bubble1", Palette.SkyLight.WithAlpha(0.35f), 120, -120, 360, 0, 1);
        // The last two numbers pick the corner the offset counts from: 0, 0 is bottom left, 0, 1
        // top left and 1, 0 bottom right. Offsets from the top or right edge are therefore
        // negative to move inwards.
        Ui.Dot(root, "bubble2", Palette.Accent.WithAlpha(0.45f), 420, 90, 220, 0, 0);
        Ui.Dot(root, "bubble3", Palette.Secondary.WithAlpha(0.25f), -80, 120, 300, 1, 0);

        var welcome = Ui.Node(root, "welcome", -400, 40, 640, 520);
        Ui.Text(welcome, "appName", Product.Name, 0, 120, 640, 110, 80, Palette.SkyDeep).Bold = true;
        Ui.Text(welcome, "slogan", "每天一点点，专注又聪明", 0, 10, 640, 70, FontSizes.Heading, Palette.Primary);
        Ui.Text(welcome, "hint", "请家长陪同孩子一起登录", 0, -80, 640, 60, FontSizes.Small, Palette.TextMuted);

        // Measured from the root's centre, the welcome side spans -720 to -80 and this card -20 to
        // 740, so widening either one eats into a gap of 60.
        var card = Ui.Card(root, "loginCard", 360, 0, 760, 760).Owner;
        Ui.Text(card, "titleText", "账号登录", 0, 300, 680, 80, FontSizes.Title, Palette.Text).Bold = true;

        panel.userInput = Ui.Input(card, "userInput", "请输入手机号", 0, 190, 640);
        panel.userInput.ContentType = ContentType.IntegerNumber;
        panel.userInput.CharacterLimit = 11;

        panel.passwordInput = Ui.Input(card, "passwordInput", "请输入密码", 0, 80, 640, password: true);
        panel.passwordInput.CharacterLimit = 32;
        var eye = new UIObject("showPasswordBtn", panel.passwordInput.Owner);
        eye.Place(-44, 0, 56, 56, 1, 0.5f);
        var eyeImage = eye.AddComponent<Image>();
        eyeImage.Sprite = StyleArt.Eye(56, open: false);
        eyeImage.Color = Palette.TextMuted;
        var eyeKey = eye.AddComponent<Button>();
        Ui.ApplyKeyLook(eyeKey);
        var reveal = eye.AddComponent<ControlBtnEvent>();
        reveal.myInput = panel.passwordInput;
        reveal.openSprite = StyleArt.Eye(56, open: true);
        // The same sprite the image starts with, so the closed state matches the masked field.
        reveal.closedSprite = eyeImage.Sprite;
        reveal.BindTo(eyeKey);

        panel.loginText = Ui.Text(card, "loginText", "", 0, 10, 640, 50, FontSizes.Small, Palette.Danger);
        var clearMessage = panel.loginText.Owner.AddComponent<InputFiledManager>();
        clearMessage.myText = panel.loginText;
        // Shares the message line's place at 0, 10. The two do not overlap because LoginPanel
        // empties the text before Begin and calls End before it writes a message.
        panel.loginLoading = LoadingIndicator.Build(card, "loginLoading", 0, 10, fontSize: FontSizes.Small, size: 44);

        panel.rememberToggle = Ui.Toggle(card, "rememberToggle", "记住密码", -110, -50, 420);
        panel.registerBtn = Ui.LinkKey(card, "registerBtn", "注册新账号 >", 220, -50, 220, 64, FontSizes.Small);

        panel.loginBtn = Ui.Key(card, "loginBtn", "登  录", Palette.Primary, 0, -150, 640, 96, FontSizes.Heading);
        panel.loginBtn.Owner.AddComponent<BtnManager>();

        var consent = Ui.Node(card, "agreementRow", 0, -260, 700, 120);
        panel.privateTextToggle = Ui.Toggle(consent, "privateTextToggle", "我已阅读并同意", -180, 26, 300, 60, FontSizes.Hint, 44);
        AgreementManager.BuildLinks(consent, 0, -30);
        // Enter in the phone or password field presses the login key, as on any desktop form.
        card.AddComponent<KeyboardForm>().SubmitButton = panel.loginBtn;
        return root;
    }
}
