/*
 * Hands each call to the reader of the same name with its arguments unchanged, so a null for an
 * absent key reaches the caller as it is.
 */
using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>The list readers under the driver's names; they live in <see cref="ContentLists"/>.</summary>
public sealed partial class CourseQuestionManager
{
    public static List<string>? JsonToListString(JNode json, string key) => ContentLists.JsonToListString(json, key);
    public static List<int>? JsonToListInt(JNode json, string key) => ContentLists.JsonToListInt(json, key);
    public static List<bool>? JsonToListBool(JNode json, string key) => ContentLists.JsonToListBool(json, key);
    public static List<List<string>>? JsonToListStringList(JNode json, string key) => ContentLists.JsonToListStringList(json, key);
    /// <summary>
    /// Points come back 0-based: [3, 1] in the content gives (2, 0).
    /// </summary>
    public static List<Vector2>? JsonToListStringList1(JNode json, string key) => ContentLists.JsonToListStringList1(json, key);
}
