using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Dictionary;

/// <summary>A generic dictionary row; the assessment dictionary also carries its label under "lable".</summary>
internal sealed record DictEntry(
    long Id, long DictId, object Code, string Label, string Lable, int Sort, string Disabled, long CreateUser,
    long UpdateUser, string CreateTime, string UpdateTime, string Deleted);

/// <summary>Public dictionaries: the app versions and switches, and the assessment codes.</summary>
internal static class DictionaryEndpoints
{
    public const long AppDictId = 1;
    public const long EvaluationDictId = 2;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("xl/dictData/courseApp", AppVersions);
        app.MapGet("xl/dictData/courseEvaluation", EvaluationAsync);
        DesktopUpdate.Map(app);
    }

    /// <summary>
    /// Entries 0 to 3: iOS version, Android version, iOS check switch, Android check switch; then, when a
    /// desktop update is placed, the desktop's version and its package (address, size, SHA-256, signature).
    /// </summary>
    private static IResult AppVersions(ServiceSettings settings) => Api.Ok(AppVersionRows(settings));

    internal static DictEntry[] AppVersionRows(ServiceSettings settings)
    {
        const string at = "2025-01-01 00:00:00";
        DictEntry Row(long id, string code, string label, int sort) =>
            new(id, AppDictId, code, label, label, sort, "0", 1, 1, at, at, "0");
        DictEntry[] rows =
        [
            Row(1, settings.IosVersion, "iosVersion", 0),
            Row(2, settings.AndroidVersion, "androidVersion", 1),
            Row(3, settings.IosVersionCheck, "iosVersionCheck", 2),
            Row(4, settings.AndroidVersionCheck, "androidVersionCheck", 3),
        ];
        if (DesktopUpdate.Read(settings) is not { } desktop) return rows;
        return
        [
            .. rows,
            Row(5, desktop.Version, "desktopVersion", 4),
            Row(6, "/" + DesktopUpdate.PackagePath + Uri.EscapeDataString(desktop.Package), "desktopPackage", 5),
            Row(7, desktop.Size.ToString(System.Globalization.CultureInfo.InvariantCulture), "desktopPackageSize", 6),
            Row(8, desktop.Sha256, "desktopPackageSha256", 7),
            Row(9, desktop.Signature, "desktopPackageSignature", 8),
        ];
    }

    /// <summary>The assessment dictionary; the app takes the entry labelled "first". Codes are numbers.</summary>
    private static async Task<IResult> EvaluationAsync(HttpContext http, Database db)
    {
        var rows = await db.ReadAsync(async c =>
        {
            var list = new List<DictEntry>();
            await using var cmd = c.Command("SELECT id, code, label, sort FROM dict_entries WHERE dict_code='courseEvaluation' ORDER BY sort, id", null);
            await using var r = await cmd.ExecuteReaderAsync(http.RequestAborted);
            const string at = "2025-01-01 00:00:00";
            while (await r.ReadAsync(http.RequestAborted))
            {
                object code = long.TryParse(r.GetString(1), out var n) ? n : r.GetString(1);
                list.Add(new DictEntry(r.GetInt64(0), EvaluationDictId, code, r.GetString(2), r.GetString(2), r.Int(3), "0", 1, 1, at, at, "0"));
            }
            return list;
        }, http.RequestAborted);
        return Api.Ok(rows);
    }
}
