using Lanqi.Service.Accounts;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Dev;

/// <summary>
/// The SMS outbox reader, mapped only when the setting Sms:DevOutbox is true (the demo
/// configuration), so a demo or a test can finish a registration without a phone.
/// </summary>
internal static class DevEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServiceSettings settings)
    {
        if (!settings.SmsDevOutbox) return;
        app.MapGet("dev/sms-outbox", LatestAsync);
    }

    private static async Task<IResult> LatestAsync(HttpContext http, string? phone, Database db)
    {
        if (!AccountRules.IsPhone(phone)) return Api.Refuse(ResultCodes.Invalid, "请输入正确的11位手机号");
        var latest = await db.ReadAsync(async c =>
        {
            await using var cmd = c.Command("SELECT code, text, created_at FROM sms_outbox WHERE phone=$p ORDER BY id DESC LIMIT 1", null, ("$p", phone));
            await using var r = await cmd.ExecuteReaderAsync(http.RequestAborted);
            return await r.ReadAsync(http.RequestAborted) ? new { phone, code = r.GetString(0), text = r.GetString(1), createTime = r.GetString(2) } : null;
        }, http.RequestAborted);
        return latest is null ? Api.Refuse(ResultCodes.NotFound, "这个手机号还没有收到验证码") : Api.Ok(latest);
    }
}
