namespace Lanqi.App.Account;

/// <summary>The SMS-code request; <see cref="type"/> 2 is a code for registration.</summary>
public sealed class GetCodeData
{
    public string? phone { get; set; }
    public int type { get; set; }
}

/// <summary>The registration request.</summary>
public sealed class SendRegisterInfo
{
    public string? code { get; set; }
    public string? password { get; set; }
    public string? phone { get; set; }
}
