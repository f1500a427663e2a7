using System.Globalization;
using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>
/// The list readers that turn courseware content values into the lists the loaders take. Each
/// returns null when the key is absent (the integer, boolean and list readers also when the value
/// is no array).
/// </summary>
public static class ContentLists
{
    /// <summary>
    /// Strings: one per element of an array (the element's text), or one one-character string per
    /// character of a plain text or number, so a grid may come as the string of its cells.
    /// </summary>
    public static List<string>? JsonToListString(JNode json, string key)
    {
        var value = json[key];
        if (value.IsNull) return null;
        var list = new List<string>();
        if (value.IsArray)
        {
            foreach (var e in value.Elements) list.Add(e.AsString ?? "");
            return list;
        }
        foreach (var ch in value.AsString ?? "") list.Add(ch.ToString());
        return list;
    }

    /// <summary>
    /// Integers from an array, each element's text read as a decimal integer; null when the value is
    /// no array. An element that is not a whole number reads as 0 (and is logged), so the positions
    /// of the others stay where they are.
    /// </summary>
    public static List<int>? JsonToListInt(JNode json, string key)
    {
        var value = json[key];
        if (!value.IsArray) return null;
        var list = new List<int>(value.Count);
        foreach (var e in value.Elements)
        {
            if (int.TryParse(e.AsString, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) list.Add(n);
            else
            {
                EngineLog.Debug($"{key}: '{e.ToJson()}' is not a whole number, read as 0");
                list.Add(0);
            }
        }
        return list;
    }

    public static List<bool>? JsonToListBool(JNode json, string key)
    {
        var value = json[key];
        if (!value.IsArray) return null;
        var list = new List<bool>(value.Count);
        foreach (var e in value.Elements) list.Add(e.AsBool);
        return list;
    }

    /// <summary>One list of strings per element that is an array; other elements are skipped.</summary>
    public static List<List<string>>? JsonToListStringList(JNode json, string key)
    {
        var value = json[key];
        if (!value.IsArray) return null;
        EngineLog.Debug($"{key}: {value.ToJson()}");
        var list = new List<List<string>>();
        foreach (var e in value.Elements)
        {
            if (!e.IsArray) continue;
            var inner = new List<string>(e.Count);
            foreach (var s in e.Elements) inner.Add(s.AsString ?? "");
            list.Add(inner);
        }
        return list;
    }

    /// <summary>
    /// Every point of every inner array, in order, as one flat list; a point is [x, y] or {x, y} of
    /// 1-based grid positions and is stored 0-based. Elements that are not arrays are skipped, and
    /// so are points of another shape.
    /// </summary>
    public static List<Vector2>? JsonToListStringList1(JNode json, string key)
    {
        var value = json[key];
        if (!value.IsArray) return null;
        var list = new List<Vector2>();
        foreach (var line in value.Elements)
        {
            if (!line.IsArray) continue;
            foreach (var p in line.Elements)
            {
                if (p.IsArray && p.Count == 2 && p[0].IsNumber && p[1].IsNumber)
                    list.Add(new Vector2(p[0].AsFloat - 1, p[1].AsFloat - 1));
                else if (p.IsObject && p["x"].IsNumber && p["y"].IsNumber)
                    list.Add(new Vector2(p["x"].AsFloat - 1, p["y"].AsFloat - 1));
            }
        }
        return list;
    }
}
