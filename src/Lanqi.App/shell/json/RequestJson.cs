using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lanqi.App.Shell;

/// <summary>
/// Writes request records for the service: every public property, named exactly as the property,
/// in declaration order (base class first); unset strings as null, numbers as they stand (0 when
/// unset), whole-valued floats with a decimal point ("3.0"), lists as arrays, nested records as
/// objects. Compact output, Chinese text left readable.
/// </summary>
public static class RequestJson
{
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly Dictionary<Type, PropertyInfo[]> PropertyCache = new();

    public static string Write(object? record)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options)) WriteValue(w, record, record?.GetType() ?? typeof(object));
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case float f: w.WriteRawValue(FloatText(f, f.ToString("R", CultureInfo.InvariantCulture))); return;
            case double d: w.WriteRawValue(FloatText(d, d.ToString("R", CultureInfo.InvariantCulture))); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case JNode n: w.WriteRawValue(n.ToJson()); return;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value, entry.Value?.GetType() ?? typeof(object));
                }
                w.WriteEndObject();
                return;
            case IEnumerable seq:
                w.WriteStartArray();
                foreach (var item in seq) WriteValue(w, item, item?.GetType() ?? typeof(object));
                w.WriteEndArray();
                return;
        }
        _ = declared;
        w.WriteStartObject();
        foreach (var p in PropertiesOf(value.GetType()))
        {
            var v = p.GetValue(value);
            if (v == null && p.IsDefined(typeof(OmitWhenNullAttribute), false)) continue;
            w.WritePropertyName(p.Name);
            WriteValue(w, v, p.PropertyType);
        }
        w.WriteEndObject();
    }

    /// <summary>Non-finite values cannot be JSON numbers; they are sent as 0.</summary>
    private static string FloatText(double value, string text)
    {
        if (double.IsNaN(value) || double.IsInfinity(value)) return "0.0";
        if (text.Contains('E') || text.Contains('e'))
        {
            // Keep an exponent form valid JSON ("1E+20" is fine); whole values still need no ".0".
            return text;
        }
        return text.Contains('.') ? text : text + ".0";
    }

    /// <summary>Public readable properties in declaration order, base class first.</summary>
    private static PropertyInfo[] PropertiesOf(Type type)
    {
        lock (PropertyCache)
        {
            if (PropertyCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            var list = new List<PropertyInfo>();
            foreach (var t in chain)
                list.AddRange(t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
                    .OrderBy(p => p.MetadataToken));
            var result = list.ToArray();
            PropertyCache[type] = result;
            return result;
        }
    }
}
