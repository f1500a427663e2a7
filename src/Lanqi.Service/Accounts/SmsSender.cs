using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>Delivers an SMS code to a phone. A real gateway would implement this.</summary>
internal interface ISmsSender
{
    Task SendAsync(string phone, string code, CancellationToken ct);
}

/// <summary>
/// The default sink when no gateway is configured: keeps the message in the outbox table,
/// from which the demo configuration can read it back, and logs it. The plain code is kept
/// (and logged) only while the development outbox is served; otherwise the row holds the
/// message with the code blanked out, and only its hash exists (in the codes table).
/// </summary>
internal sealed class OutboxSmsSender(Database db, TimeProvider clock, ServiceSettings settings, ILogger<OutboxSmsSender> log) : ISmsSender
{
    public async Task SendAsync(string phone, string code, CancellationToken ct)
    {
        var kept = settings.SmsDevOutbox ? code : "******";
        var text = $"【澜启】您的验证码是{kept}，{Math.Max(1, settings.SmsCodeLifetimeSeconds / 60)}分钟内有效。请勿告诉他人。";
        await db.WriteAsync((c, tx) => c.Command(
            "INSERT INTO sms_outbox(phone,code,text,created_at) VALUES($p,$c,$t,$at)", tx,
            ("$p", phone), ("$c", kept), ("$t", text), ("$at", DateTexts.Now(clock))).RunAsync(), ct);
        if (settings.IsDemo && settings.SmsDevOutbox)
            log.LogInformation("SMS to {Phone} kept in the outbox: code {Code}", AccountRules.Mask(phone), code);
        else
            log.LogInformation("SMS to {Phone} kept in the outbox (no gateway configured)", AccountRules.Mask(phone));
    }
}
