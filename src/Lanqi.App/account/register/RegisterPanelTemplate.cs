/*
 * Lays out the registration screen and fills the fields of RegisterPanel, which attaches the
 * handlers in its Start and writes the message lines. The form's rows are placed by hand on one
 * card, and Message puts a line under four of the fields. The input limits set here merely
 * restrain typing; RegisterChecks decides whether a value passes.
 */
namespace Lanqi.App.Account;

/// <summary>The registration screen's layout: a title band with the way back, and one card with the form.</summary>
public static class RegisterPanelTemplate
{
    private const float FieldWidth = 700;
    /// <summary>
    /// Measured from the field's centre: the phone field at y = 300 gets its message at 248, clear
    /// of the next field at 180.
    /// </summary>
    private const float MessageOffset = 52;

    [TemplateBuilder("UIPanel/RegisterPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<RegisterPanel>(UIPanelType.registerPanel, out var panel);
        Ui.Dot(root, "bubble1", Palette.Sky.WithAlpha(0.3f), 110, 110, 300, 0, 0);
        Ui.Dot(root, "bubble2", Palette.Accent.WithAlpha(0.4f), -90, 160, 220, 1, 0);

        var title = Ui.TitleBar(root, "titleBar", "注册新账号", 110);
        // The key hangs on the object that holds the title, not on the title label.
        panel.closeBtn = Ui.Key(title.Owner.Parent!, "closeBtn", "返回", Palette.Neutral, 110, 0, 180, 76, FontSizes.Key, 0, 0.5f);

        var card = Ui.Card(root, "registerCard", 0, -62, 900, 756).Owner;

        panel.phoneNumberInput = Ui.Input(card, "phoneNumberInput", "请输入11位手机号", 0, 300, FieldWidth);
        panel.phoneNumberInput.ContentType = ContentType.IntegerNumber;
        // Digits and length match the phone pattern's upper bound, but a shorter number can still
        // be entered, so MatchPhoneNumber remains necessary.
        panel.phoneNumberInput.CharacterLimit = 11;
        panel.phoneTsText = Message(card, "phoneTsText", 300);

        // The code field covers x from -350 to 90 and its key from 110 to 350, so together they
        // fill FieldWidth with a gap of 20.
        panel.codeInput = Ui.Input(card, "codeInput", "请输入6位验证码", -130, 180, FieldWidth - 260);
        panel.codeInput.ContentType = ContentType.IntegerNumber;
        panel.codeInput.CharacterLimit = 6;
        panel.getCodeBtn = Ui.Key(card, "getCodeBtn", RegisterPanel.GetCodeText, Palette.Secondary, 230, 180, 240, Metrics.InputHeight, FontSizes.Small);
        panel.codeTsText = Message(card, "codeTsText", 180);

        panel.passwordInput = Ui.Input(card, "passwordInput", "请设置6-20位密码", 0, 60, FieldWidth, password: true);
        // Matches the pattern's maximum of 20; the minimum of 6 and the excluded characters are
        // left to the check.
        panel.passwordInput.CharacterLimit = 20;
        panel.matchPasswordText = Message(card, "matchPasswordText", 60);

        panel.passwordSureInput = Ui.Input(card, "passwordSureInput", "请再次输入密码", 0, -60, FieldWidth, password: true);
        panel.passwordSureInput.CharacterLimit = 20;
        panel.matchSurePasswordText = Message(card, "matchSurePasswordText", -60);

        var consent = Ui.Node(card, "agreementRow", 0, -168, FieldWidth + 60, 100);
        // Registration needs this toggle on: while it is off, RegisterUserData opens the consent
        // panel instead of sending.
        panel.agreeTog = Ui.Toggle(consent, "agreeTog", "我已阅读并同意", -180, 24, 300, 56, FontSizes.Hint, 44);
        AgreementManager.BuildLinks(consent, 0, -26);

        panel.registeBtn = Ui.Key(card, "registeBtn", "注  册", Palette.Primary, 0, -272, FieldWidth, 92, FontSizes.Heading);
        panel.registerResultText = Ui.Text(card, "registerResultText", "", 0, -346, FieldWidth, 50, FontSizes.Small, Palette.Danger);
        return root;
    }

    /// <summary>The message line under a field (left-aligned with it).</summary>
    private static Label Message(UIObject card, string name, float fieldY) =>
        Ui.Text(card, name, "", 0, fieldY - MessageOffset, FieldWidth - 40, 34, FontSizes.Hint, Palette.Danger, TextAnchor.MiddleLeft);
}
