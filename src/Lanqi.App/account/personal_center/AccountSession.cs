using System.Net;
using Lanqi.Engine.Net;

namespace Lanqi.App.Account;

/// <summary>
/// Ends the app's side of a login. The session cookie is dropped from the shared transport at once, so
/// no later request can act as the old account, and the service is told to end the session through
/// a transport of its own that carries only the old cookie: its answer (which deletes the cookie)
/// can then never touch a newer login's cookie.
/// </summary>
public static class AccountSession
{
    /// <summary>Forgets every cookie of the shared transport and returns them.</summary>
    public static List<Cookie> ForgetCookies()
    {
        // No lesson record may travel without its account's session from now on.
        LessonOutbox.Current?.SignedOut();
        var all = HttpTransport.Shared.Cookies.GetAllCookies();
        var taken = new List<Cookie>();
        foreach (Cookie cookie in all)
        {
            taken.Add(new Cookie(cookie.Name, cookie.Value, cookie.Path, cookie.Domain));
            cookie.Expired = true;
        }
        return taken;
    }

    /// <summary>Drops the cookies and asks the service to end their session; nothing waits for the answer.</summary>
    public static void LogOut()
    {
        var cookies = ForgetCookies();
        if (cookies.Count == 0) return;
        var transport = new HttpTransport(TimeSpan.FromSeconds(15));
        foreach (var cookie in cookies)
        {
            try { transport.Cookies.Add(cookie); }
            catch (CookieException) { }
        }
        var body = "{}"u8.ToArray();
        _ = transport.PostAsync(HttpReceive.BaseUrl + "xl/auth/logout", body, "application/json;charset=utf-8")
            .ContinueWith(_ => transport.Dispose(), TaskScheduler.Default);
    }
}
