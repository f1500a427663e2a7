namespace Lanqi.App.Shell;

/// <summary>
/// Marks a static, parameterless method returning a fresh <see cref="UIObject"/> as the template
/// builder for a resource path. <see cref="AppTemplates.RegisterAll"/> finds every marked method of
/// the app, so a new panel or module registers its template by this attribute alone.
/// A placeholder builder gives way to a real builder of the same path.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateBuilderAttribute(string path) : Attribute
{
    public string Path { get; } = path;

    /// <summary>A stand-in until the real screen exists; any other builder of the path wins.</summary>
    public bool IsPlaceholder { get; init; }
}
