using System.Globalization;

namespace Lanqi.App.Shell;

/// <summary>
/// The app's one text form of local date-times exchanged with the service ("yyyy-MM-dd HH:mm:ss").
/// It is written and read with the invariant culture, so it stays the same whatever the device's
/// culture is, and the service parses exactly this form.
/// </summary>
public static class ServiceTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Text(DateTime localTime) => localTime.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Reads a text of the one form; anything else is refused.</summary>
    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(text?.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
}
