namespace Lanqi.App.Session;

/// <summary>
/// The text form of the local date-times a session uploads: the app's one form of
/// <see cref="ServiceTime"/>, which the service parses.
/// </summary>
public static class SessionTime
{
    public const string Format = ServiceTime.Format;

    public static string Text(DateTime localTime) => ServiceTime.Text(localTime);
}
