using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanqi.App.Shell;

/// <summary>
/// A read-only view of one node of a parsed JSON answer. Every answer of the service is read
/// through it, so the value conversions are the same everywhere: an absent key is a null node,
/// and a null node reads as null text, 0 or false. Nothing here throws on unexpected shapes.
/// </summary>
public readonly struct JNode
{
    private readonly JsonNode? _node;

    private JNode(JsonNode? node) => _node = node;

    /// <summary>The node that absent keys and JSON null read as.</summary>
    public static JNode Null => default;

    /// <summary>
    /// Parses a whole answer; false (and a null node) when the text is not JSON, is nested deeper
    /// than 64 levels, or cannot be read for any other reason. A key given twice in one object keeps
    /// its last value, as the service's own reader does.
    /// </summary>
    public static bool TryParse(string? text, out JNode node)
    {
        node = Null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            node = new JNode(JsonTree.Parse(text));
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Parses a whole answer; text that is not JSON reads as the null node.</summary>
    public static JNode Parse(string? text) => TryParse(text, out var n) ? n : Null;

    internal static JNode Wrap(JsonNode? node) => new(node);

    // ---- shape -----------------------------------------------------------------------------

    public bool IsNull => _node == null;
    public bool IsObject => _node is JsonObject;
    public bool IsArray => _node is JsonArray;
    public bool IsString => Kind == JsonValueKind.String;
    public bool IsNumber => Kind == JsonValueKind.Number;
    public bool IsBool => Kind is JsonValueKind.True or JsonValueKind.False;

    private JsonValueKind Kind => _node?.GetValueKind() ?? JsonValueKind.Null;

    /// <summary>The value under <paramref name="key"/>; the null node when this is no object or has no such key.</summary>
    public JNode this[string key] =>
        _node is JsonObject o && o.TryGetPropertyValue(key, out var v) ? new JNode(v) : Null;

    /// <summary>The element at <paramref name="index"/>; the null node outside an array or its bounds.</summary>
    public JNode this[int index] =>
        _node is JsonArray a && index >= 0 && index < a.Count ? new JNode(a[index]) : Null;

    /// <summary>Number of elements of an array (0 for anything else).</summary>
    public int Count => _node is JsonArray a ? a.Count : 0;

    /// <summary>The elements of an array; nothing for any other node.</summary>
    public IEnumerable<JNode> Elements
    {
        get
        {
            if (_node is not JsonArray a) yield break;
            for (var i = 0; i < a.Count; i++) yield return new JNode(a[i]);
        }
    }

    public bool HasKey(string key) => _node is JsonObject o && o.ContainsKey(key);

    public IEnumerable<string> Keys => _node is JsonObject o ? o.Select(p => p.Key).ToArray() : [];

    // ---- conversions ------------------------------------------------------------------------

    /// <summary>
    /// Text: a string's characters, a number's decimal text, "True"/"False", the empty text for
    /// objects and arrays, null for JSON null and absent keys.
    /// </summary>
    public string? AsString
    {
        get
        {
            switch (Kind)
            {
                case JsonValueKind.String: return _node!.GetValue<string>();
                case JsonValueKind.Number: return NumberText();
                case JsonValueKind.True: return "True";
                case JsonValueKind.False: return "False";
                case JsonValueKind.Object:
                case JsonValueKind.Array: return "";
                default: return null;
            }
        }
    }

    /// <summary>
    /// Floating point: a number's value, a string spelling a number in invariant float syntax
    /// (sign, decimals, exponent, surrounding spaces), everything else 0. A value beyond the
    /// floating-point range, infinity and NaN read as 0 too, so no reader sizes or counts by them.
    /// </summary>
    public double AsDouble
    {
        get
        {
            var value = Kind switch
            {
                JsonValueKind.Number => _node!.AsValue().TryGetValue<double>(out var d) ? d : 0,
                JsonValueKind.String => double.TryParse(_node!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : 0,
                _ => 0,
            };
            return double.IsFinite(value) ? value : 0;
        }
    }

    public float AsFloat => (float)AsDouble;

    /// <summary>Integer: the floating-point value cut towards zero (held inside the integer range).</summary>
    public int AsInt
    {
        get
        {
            var d = AsDouble;
            if (double.IsNaN(d)) return 0;
            return (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        }
    }

    public long AsLong
    {
        get
        {
            var d = AsDouble;
            if (double.IsNaN(d)) return 0;
            return (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue);
        }
    }

    /// <summary>
    /// Boolean: a boolean's value; a string "true"/"false" in any case, any other non-empty text
    /// true; any number true; null, absent, objects and arrays false.
    /// </summary>
    public bool AsBool
    {
        get
        {
            switch (Kind)
            {
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                case JsonValueKind.Number: return true;
                case JsonValueKind.String:
                    var s = _node!.GetValue<string>();
                    if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) return true;
                    if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase)) return false;
                    return s.Length > 0;
                default: return false;
            }
        }
    }

    /// <summary>True only for a JSON string equal to <paramref name="text"/> (a number "0" is not the text "0").</summary>
    public bool IsText(string? text) => text != null && IsString && _node!.GetValue<string>() == text;

    private string NumberText()
    {
        var v = _node!.AsValue();
        if (v.TryGetValue<long>(out var l)) return l.ToString(CultureInfo.InvariantCulture);
        if (v.TryGetValue<decimal>(out var m) && m == decimal.Truncate(m) && Math.Abs(m) < 1e15m)
            return decimal.Truncate(m).ToString(CultureInfo.InvariantCulture);
        return v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d.ToString(CultureInfo.InvariantCulture) : _node.ToJsonString();
    }

    /// <summary>Reads this node into a record of type <typeparamref name="T"/> with the same conversions.</summary>
    public T? To<T>() => (T?)JsonRecordReader.Read(this, typeof(T));

    /// <summary>The node as compact JSON text ("null" for the null node).</summary>
    public string ToJson() => _node?.ToJsonString() ?? "null";

    public override string ToString() => AsString ?? "";
}
