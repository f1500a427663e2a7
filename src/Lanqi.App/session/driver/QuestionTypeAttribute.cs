namespace Lanqi.App.Session;

/// <summary>
/// Declares that a static loader serves a type code with the module template at a resource path.
/// The loader has the shape <c>static void Load(QuestionManager manager, QuestionContent content)</c>
/// and hands the content keys to the module's own loader; one loader may serve several codes.
/// The driver finds every declaration of the app by this attribute alone.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class QuestionTypeAttribute(string typeCode, string templatePath) : Attribute
{
    public string TypeCode { get; } = typeCode;
    public string TemplatePath { get; } = templatePath;
}
