namespace Lanqi.App.Catalogue;

/// <summary>
/// One class as the class lists send it. The screens read <see cref="id"/>, <see cref="name"/>,
/// the dates, <see cref="coverUrl"/>, <see cref="synopsis"/>, <see cref="price"/> and, in the shop,
/// <see cref="isHave"/>; the rest is the service's bookkeeping.
/// </summary>
public sealed class ClassTypeData
{
    public int id { get; set; }
    public string? name { get; set; }
    public int classHour { get; set; }
    public string? startTime { get; set; }
    public string? endTime { get; set; }
    public string? coverUrl { get; set; }
    public string? remark { get; set; }
    public string? createBy { get; set; }
    public string? createTime { get; set; }
    public string? updateBy { get; set; }
    public string? updateTime { get; set; }
    public string? deleted { get; set; }
    public string? synopsis { get; set; }
    public string? introducePcUrl { get; set; }
    public string? introduceMUrl { get; set; }
    public double price { get; set; }
    /// <summary>Shop lists only: the child owns the class.</summary>
    public bool isHave { get; set; }
}

/// <summary>A class type. The tabs fix their types in their templates, so no screen reads it.</summary>
public sealed class CourseTypeData
{
    public string? name { get; set; }
    public int id { get; set; }
    public string? twoName { get; set; }
    public bool lockClass { get; set; }
}

/// <summary>The two class-list requests; the number appended is the class type (0 = every type).</summary>
public static class ClassLists
{
    /// <summary>The child's own classes of a type.</summary>
    public static string OwnedPath(int classType) => "game/class/all/v2/" + classType;

    /// <summary>The shop's classes of a type, each with <c>isHave</c>.</summary>
    public static string ShopPath(int classType) => "game/class/findClassByA/" + classType;

    /// <summary>The class records of a list answer; null when it failed or its data is not an array.</summary>
    public static List<JNode>? Records(string? ret)
    {
        var envelope = ChooseClass.Parse(ret);
        if (envelope is not { success: true }) return null;
        var data = JNode.Parse(ret!)["data"];
        if (!data.IsArray) return null;
        return data.Elements.Where(e => e.IsObject).ToList();
    }
}
