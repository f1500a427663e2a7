using System.Reflection;

namespace Lanqi.App.Session;

/// <summary>
/// The type table: which module template and loader serve a courseware type code. Built once from
/// the <see cref="QuestionTypeAttribute"/> declarations of the modules. Codes match exactly.
/// </summary>
public static class QuestionTypes
{
    public sealed record Entry(string TypeCode, string TemplatePath, Action<QuestionManager, QuestionContent> Load);

    private static Dictionary<string, Entry>? _table;

    private static Dictionary<string, Entry> Table => _table ??= Scan();

    /// <summary>The entry for a type code; null for codes no module serves yet.</summary>
    public static Entry? Find(string? typeCode) =>
        typeCode != null && Table.TryGetValue(typeCode, out var e) ? e : null;

    public static IReadOnlyCollection<string> Codes => Table.Keys;

    /// <summary>Adds a module that is not part of the app (a test's probe module); a code already served stays as it is.</summary>
    internal static void Register(string typeCode, string templatePath, Action<QuestionManager, QuestionContent> load) =>
        Table.TryAdd(typeCode, new Entry(typeCode, templatePath, load));

    private static Dictionary<string, Entry> Scan()
    {
        var table = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var type in AppResources.Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        foreach (var attr in method.GetCustomAttributes<QuestionTypeAttribute>())
        {
            var ps = method.GetParameters();
            if (method.ReturnType != typeof(void) || ps.Length != 2 || ps[0].ParameterType != typeof(QuestionManager)
                || ps[1].ParameterType != typeof(QuestionContent))
                throw new InvalidOperationException($"{type.Name}.{method.Name}: a question loader takes (QuestionManager, QuestionContent)");
            var load = method.CreateDelegate<Action<QuestionManager, QuestionContent>>();
            if (!table.TryAdd(attr.TypeCode, new Entry(attr.TypeCode, attr.TemplatePath, load)))
                throw new InvalidOperationException($"two modules declare the type code '{attr.TypeCode}'");
        }
        return table;
    }
}
