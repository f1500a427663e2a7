namespace Lanqi.App.Modules.Shared;

/// <summary>Colour strings of courseware content: hexadecimal without the '#', with one special value.</summary>
public static class ContentColors
{
    /// <summary>
    /// "00000000" is opaque black (content writes black that way, though read as RGBA it would be
    /// clear); anything else is read as "#" + the string: RRGGBB, RRGGBBAA, RGB or RGBA. Null when
    /// the string reads as no colour.
    /// </summary>
    public static Color? Parse(string? text)
    {
        if (text == null) return null;
        if (text == "00000000") return Color.Black;
        return Color.TryParseHex("#" + text, out var c) ? c : null;
    }

    /// <summary>
    /// Every string converted in order; one that reads as no colour appends nothing (so later
    /// colours shift, which is content outside the data model).
    /// </summary>
    public static List<Color> ChangeColorList(IEnumerable<string>? texts)
    {
        var list = new List<Color>();
        if (texts == null) return list;
        foreach (var t in texts)
            if (Parse(t) is { } c) list.Add(c);
        return list;
    }
}
