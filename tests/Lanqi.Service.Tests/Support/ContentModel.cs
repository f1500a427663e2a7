using System.Text.Json;
using Lanqi.Service.Content;

namespace Lanqi.Service.Tests.Support;

/// <summary>The service's own exercise rules under the name the content tests use.</summary>
internal static class ContentModel
{
    public static IReadOnlyList<string> TypeCodes => ExerciseRules.TypeCodes;

    public static List<string>? Strings(JsonElement content, string key) => ExerciseRules.Strings(content, key);

    public static List<string> Check(string type, JsonElement content, Func<string, bool> mediaExists) =>
        ExerciseRules.Check(type, content, mediaExists);
}
