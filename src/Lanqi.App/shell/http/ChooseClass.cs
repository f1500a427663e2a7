namespace Lanqi.App.Shell;

/// <summary>
/// The envelope of every service answer (without its payload). Callers read it first, test
/// <see cref="success"/> (or <see cref="code"/> = 200 where their screen says so), then read the
/// payload from the same text through <see cref="JNode"/>.
/// </summary>
public class ChooseClass
{
    public int code { get; set; }
    public string? exception { get; set; }
    public string? message { get; set; }
    public bool success { get; set; }

    /// <summary>The envelope of <paramref name="text"/>, or null when the text is not a JSON object.</summary>
    public static ChooseClass? Parse(string? text) =>
        JNode.TryParse(text, out var node) && node.IsObject ? FromNode<ChooseClass>(node) : null;

    protected static T FromNode<T>(JNode node) where T : ChooseClass, new()
    {
        var e = new T
        {
            code = node["code"].AsInt,
            exception = node["exception"].AsString,
            message = node["message"].AsString,
            success = node["success"].AsBool,
        };
        return e;
    }
}

/// <summary>The envelope with its payload read into <typeparamref name="T"/> (a record, a list, or <see cref="JNode"/>).</summary>
public sealed class ChooseClass<T> : ChooseClass
{
    public T? data { get; set; }

    /// <summary>The envelope and payload of <paramref name="text"/>, or null when the text is not a JSON object.</summary>
    public static new ChooseClass<T>? Parse(string? text)
    {
        if (!JNode.TryParse(text, out var node) || !node.IsObject) return null;
        var e = FromNode<ChooseClass<T>>(node);
        e.data = node["data"].To<T>();
        return e;
    }
}
