using System.Globalization;

namespace Lanqi.App.Session;

/// <summary>
/// The one text form of local date-times sent to the service. The service parses this form, and
/// writing it invariantly keeps it the same whatever the device's culture is.
/// </summary>
public static class SessionTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Text(DateTime localTime) => localTime.ToString(Format, CultureInfo.InvariantCulture);
}
