namespace Lanqi.App.Account;

/// <summary>
/// The login request. The service's login endpoint reads the password under "phone" and the
/// account under "stuName"; the names do not describe the contents.
/// </summary>
public sealed class StudentLoginInfo
{
    public string? phone { get; set; }
    public string? stuName { get; set; }
}

/// <summary>The payload of the login answer. Parsed only to be dropped: the app keeps no token.</summary>
public sealed class LoginBackData
{
    public string? isLogin { get; set; }
    public string? loginDevice { get; set; }
    public string? loginId { get; set; }
    public string? loginType { get; set; }
    public int sessionTimeout { get; set; }
    public string? tag { get; set; }
    public int tokenActiveTimeout { get; set; }
    public string? tokenName { get; set; }
    public int tokenSessionTimeout { get; set; }
    public int tokenTimeout { get; set; }
    public string? tokenValue { get; set; }

    /// <summary>Never shows the token values, whatever logs or dumps the record.</summary>
    public override string ToString() => "LoginBackData(token fields withheld)";
}
