using System.Globalization;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Date-time texts exchanged with the app. The app writes "yyyy-MM-dd HH:mm:ss"; a few close
/// forms are accepted as well. Stored texts are always the canonical form, which sorts
/// chronologically as plain text.
/// </summary>
internal static class DateTexts
{
    public const string Canonical = "yyyy-MM-dd HH:mm:ss";

    private static readonly string[] Accepted =
    [
        Canonical, "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd",
        "yyyy/M/d H:mm:ss", "yyyy/M/d HH:mm:ss", "yyyy/MM/dd HH:mm:ss",
    ];

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 40) return false;
        return DateTime.TryParseExact(text.Trim(), Accepted, CultureInfo.InvariantCulture,
            DateTimeStyles.AllowWhiteSpaces, out value);
    }

    public static string Format(DateTime value) => value.ToString(Canonical, CultureInfo.InvariantCulture);

    public static string Now(TimeProvider clock) => Format(clock.GetLocalNow().DateTime);
}
