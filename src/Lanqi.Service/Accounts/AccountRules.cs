using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lanqi.Service.Accounts;

/// <summary>The account rules shared with the app's registration form.</summary>
internal static partial class AccountRules
{
    // ASCII digits only: the app's pattern engine may accept other decimal digits, the
    // service does not, so an account name is always plain 11 ASCII digits.
    [GeneratedRegex("^1[3-9][0-9]{9}$")]
    private static partial Regex PhonePattern();

    [GeneratedRegex("^[0-9]{6}$")]
    private static partial Regex CodePattern();

    /// <summary>Longer account names are refused before any limiter or lookup: no account has one.</summary>
    public const int MaxAccountLength = 32;

    /// <summary>Longer passwords are never checked: no account has one.</summary>
    public const int MaxPasswordInput = 64;

    public static bool IsPhone(string? text) => text is not null && PhonePattern().IsMatch(text);

    public static bool IsCode(string? text) => text is not null && CodePattern().IsMatch(text);

    /// <summary>6 to 20 characters, none in U+4E00..U+9FA5, no control characters.</summary>
    public static bool IsPassword(string? text)
    {
        if (text is null || text.Length is < 6 or > 20) return false;
        foreach (var c in text)
            if (c is >= '\u4e00' and <= '\u9fa5' || char.IsControl(c)) return false;
        return true;
    }

    /// <summary>At most <paramref name="max"/> characters as a reader counts them (text elements: an
    /// emoji or a letter with its marks is one), and at most four UTF-16 units per character.</summary>
    public static bool IsNicknameLength(string nickname, int max) =>
        nickname.Length <= 4 * max && new System.Globalization.StringInfo(nickname).LengthInTextElements <= max;

    /// <summary>No control characters and no invisible format characters: bidirectional controls,
    /// which turn the text around others on screen, and zero-width characters, which let two names
    /// that look the same differ.</summary>
    public static bool IsNicknameText(string nickname)
    {
        var rest = nickname.AsSpan();
        while (!rest.IsEmpty)
        {
            // A lone surrogate is no character at all.
            if (System.Text.Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done) return false;
            rest = rest[used..];
            if (System.Text.Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Control
                or System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator)
                return false;
        }
        return true;
    }

    /// <summary>Letters that draw nothing: the Hangul fillers and the blank Braille pattern.</summary>
    private static bool IsBlankLetter(int value) => value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;

    /// <summary>At least one character a reader sees: not only spaces, marks that combine with
    /// nothing, invisible format characters, unassigned code points or letters that draw nothing.</summary>
    public static bool HasVisibleCharacter(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || IsBlankLetter(rune.Value)) continue;
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.Control
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            return true;
        }
        return false;
    }

    /// <summary>Bidirectional controls: they turn the text around them on screen, so what a reader
    /// sees is not what was written.</summary>
    public static bool IsBidiControl(int value) =>
        value is 0x061C or 0x200E or 0x200F or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    /// <summary>Text of several lines as a person types it: line breaks and tabs, but no other control
    /// character (NUL among them), no bidirectional control and no lone surrogate.</summary>
    public static bool IsPlainText(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done) return false;
            rest = rest[used..];
            if (rune.Value is '\n' or '\r' or '\t') continue;
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Control || IsBidiControl(rune.Value)) return false;
        }
        return true;
    }

    public static string Mask(string phone) =>
        phone.Length == 11 ? string.Concat(phone.AsSpan(0, 3), "****", phone.AsSpan(7)) : "***";

    public static string DefaultNickname(string phone) => "学员" + (phone.Length >= 4 ? phone[^4..] : phone);
}
