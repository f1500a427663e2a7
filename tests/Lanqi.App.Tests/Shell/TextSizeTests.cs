using System.Reflection;

namespace Lanqi.App.Tests.Shell;

/// <summary>
/// No text of any screen or module is set smaller than 32 canvas units: 32 px at 1600 x 900 and
/// 20.48 px in a 1024 x 768 window (canvas scale 0.64).
/// </summary>
public sealed class TextSizeTests
{
    private const float Smallest = 32;

    [Fact]
    public async Task Every_text_of_every_template_is_at_least_32_canvas_units()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var paths = typeof(AppTemplates).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .SelectMany(m => m.GetCustomAttributes<TemplateBuilderAttribute>()).Select(a => a.Path).Distinct().ToList();
        Assert.NotEmpty(paths);

        var small = new List<string>();
        var seen = new HashSet<Template>(ReferenceEqualityComparer.Instance);
        void Check(Template? template)
        {
            if (template == null || !seen.Add(template)) return;
            var root = template.BuildDetached();
            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                var scale = 1f;
                for (var n = label.Owner; n != null; n = n.Parent) scale *= n.LocalScale.Y;
                if (label.FontSize * scale < Smallest - 0.01f) small.Add($"{template.Path}: {label.Owner.Path} {label.FontSize * scale:0.#} px");
            }
            // Templates the parts carry for what they build later (cells, choice boxes, cards, rows).
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (field.FieldType == typeof(Template)) Check((Template?)field.GetValue(component));
            UIObject.Destroy(root);
        }
        foreach (var path in paths) Check(Templates.Get(path));

        Assert.True(small.Count == 0, "texts below 32 units:\n" + string.Join("\n", small));
    }
}
