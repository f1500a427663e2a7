using System.Text.RegularExpressions;

namespace Lanqi.App.Account;

/// <summary>
/// The four checks of the registration form. Each gives the message to show under its field, the
/// empty text when the field passes. Digits are ASCII 0 to 9 only, as the service reads them, and a
/// trailing line break never passes (\z, not $).
/// </summary>
public static class RegisterChecks
{
    public const string PhoneEmpty = "手机号不能为空";
    public const string PhoneWrong = "该手机号不存在";
    public const string PasswordEmpty = "密码不能为空";
    public const string PasswordWrong = "密码格式不正确";
    public const string SureEmpty = "密码确认不能为空";
    public const string SureWrong = "与密码不一致";
    public const string CodeEmpty = "验证码不能为空";
    public const string CodeWrong = "验证码格式错误";

    public static readonly Regex phoneNumberMatch = new(@"^1[3-9][0-9]{9}\z", RegexOptions.CultureInvariant);
    public static readonly Regex passwordMatch = new(@"^[^\u4e00-\u9fa5]{6,20}\z", RegexOptions.CultureInvariant);
    public static readonly Regex codeMatch = new(@"^[0-9]{6}\z", RegexOptions.CultureInvariant);

    public static string Phone(string? text) =>
        string.IsNullOrEmpty(text) ? PhoneEmpty : phoneNumberMatch.IsMatch(text) ? "" : PhoneWrong;

    public static string Password(string? text) =>
        string.IsNullOrEmpty(text) ? PasswordEmpty : passwordMatch.IsMatch(text) ? "" : PasswordWrong;

    /// <summary>The confirmation is compared with the password as typed; the password pattern is not applied to it.</summary>
    public static string SurePassword(string? text, string? password) =>
        string.IsNullOrEmpty(text) ? SureEmpty : text == (password ?? "") ? "" : SureWrong;

    public static string Code(string? text) =>
        string.IsNullOrEmpty(text) ? CodeEmpty : codeMatch.IsMatch(text) ? "" : CodeWrong;
}
