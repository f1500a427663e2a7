using System.Globalization;

namespace Lanqi.Service.Infrastructure;

/// <summary>Parsing of ids that the app appends to paths and queries as plain decimal digits.</summary>
internal static class Numbers
{
    public static bool TryParseId(string? text, out long id)
    {
        id = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 18) return false;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
    }
}
