/*
 * Scans the app's assembly for marked template methods and hands one builder per path to
 * Templates. RegisterAllOnce runs under the lock and settles the winner of each path before
 * registering any, so a wrong signature or a clash throws with nothing registered. The flag is set
 * last, so a failed scan is repeated on the next call.
 */
using System.Reflection;

namespace Lanqi.App.Shell;

/// <summary>Registers every template builder of the app (methods marked with <see cref="TemplateBuilderAttribute"/>).</summary>
public static class AppTemplates
{
    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Registers them once; safe to call from any thread (the start-up does it on the side).</summary>
    public static void RegisterAll()
    {
        lock (Gate) RegisterAllOnce();
    }

    private static void RegisterAllOnce()
    {
        if (_registered) return;
        var chosen = new Dictionary<string, (MethodInfo Method, bool Placeholder)>(StringComparer.Ordinal);
        foreach (var type in AppResources.Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        foreach (var attr in method.GetCustomAttributes<TemplateBuilderAttribute>())
        {
            if (method.ReturnType != typeof(UIObject) || method.GetParameters().Length != 0)
                throw new InvalidOperationException($"{type.Name}.{method.Name}: a template builder takes nothing and returns a UIObject");
            if (chosen.TryGetValue(attr.Path, out var existing))
            {
                // The first placeholder stays unless a real builder overwrites it below, so a real
                // builder wins in either scan order.
                if (attr.IsPlaceholder) continue;
                if (!existing.Placeholder)
                    throw new InvalidOperationException($"two templates for '{attr.Path}': {existing.Method.DeclaringType?.Name} and {type.Name}");
            }
            chosen[attr.Path] = (method, attr.IsPlaceholder);
        }
        foreach (var (path, entry) in chosen)
        {
            var m = entry.Method;
            // The builder runs when the delegate is called, and its exceptions arrive wrapped in
            // TargetInvocationException.
            Templates.Register(path, () => (UIObject)m.Invoke(null, null)!);
        }
        _registered = true;
    }
}
