namespace Lanqi.App.Shell;

/// <summary>One row of a service dictionary (the app reads only <see cref="code"/>).</summary>
public sealed class VersionData
{
    public int id { get; set; }
    public int dictId { get; set; }
    public string? code { get; set; }
    public string? label { get; set; }
    public int sort { get; set; }
    public string? disabled { get; set; }
    public int createUser { get; set; }
    public int updateUser { get; set; }
    public string? createTime { get; set; }
    public string? updateTime { get; set; }
    public string? deleted { get; set; }
}
