namespace Lanqi.App.Account;

/// <summary>The profile change; the app sets only the nickname (the head picture has its own upload).</summary>
public sealed class SendSetPersonalInfo
{
    public int creDate { get; set; }
    public string? nikeName { get; set; }
    public string? picURL { get; set; }
}

/// <summary>One feedback message; the app sets only <see cref="content"/> and <see cref="name"/>.</summary>
public sealed class SendFeedBackInfo
{
    public string? content { get; set; }
    public string? createBy { get; set; }
    public string? createTime { get; set; }
    public int id { get; set; }
    public string? name { get; set; }
    public string? reBy { get; set; }
    public string? reContent { get; set; }
    public string? reTime { get; set; }
    public int studentId { get; set; }
    public int type { get; set; }
}
