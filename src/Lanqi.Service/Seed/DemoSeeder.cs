using System.Globalization;
using Lanqi.Service.Accounts;
using Lanqi.Service.Infrastructure;
using System.Data.Common;
using Lanqi.Service.Content;

namespace Lanqi.Service.Seed;

/// <summary>
/// Imports the demo course folder into a store that has no classes yet (first start) or holds an
/// older version of the demo courses, and creates the demo accounts when they are missing. Other
/// courses come in through the content command; accounts, ownership and records are never touched.
/// </summary>
internal sealed class DemoSeeder(Database db, AccountStore accounts, ServiceSettings settings, TimeProvider clock, ILogger<DemoSeeder> log)
{
    /// <summary>Which demo version the store's courses are; absent once an operator imported courses.</summary>
    private const string VersionKey = CourseImport.DemoVersionKey;

    public async Task SeedAsync(CancellationToken ct)
    {
        foreach (var phone in new[] { settings.DemoPhone, settings.DemoPhone2 }.Where(p => !AccountRules.IsPhone(p)))
            log.LogWarning("Demo account {Account} is not an 11-digit mobile number and is not created", AccountRules.Mask(phone));
        var demoPhones = new[] { settings.DemoPhone, settings.DemoPhone2 }.Where(AccountRules.IsPhone).ToArray();
        // A production store gets the well-known demo accounts only when the setting asks for them.
        if (!settings.SeedDemoAccounts) demoPhones = [];

        // The password hash is deliberately slow (about as long as the rest of the start), so it is made
        // only when a demo account is missing, and then on the side while the catalogue is written.
        var missing = await db.ReadAsync(async c =>
        {
            var any = false;
            foreach (var phone in demoPhones) any |= !await AccountStore.PhoneTakenAsync(c, null, phone);
            return any;
        }, ct);
        var demoHash = missing ? Task.Run(() => AccountStore.HashPassword(settings.DemoPassword), ct) : null;

        await db.WriteAsync(async (c, tx) =>
        {
            // A store without classes gets the demo courses, and so does a store still holding an
            // older version of them; one whose courses an operator imported is left alone.
            var stored = await Schema.GetMetaAsync(c, VersionKey, tx);
            var empty = await c.Command("SELECT COUNT(*) FROM classes", tx).ScalarLongAsync() == 0;
            if (empty || (stored is not null && stored != DemoCatalogue.Version))
            {
                await ImportDemoCoursesAsync(c, tx);
                await Schema.SetMetaAsync(c, VersionKey, DemoCatalogue.Version, tx);
                log.LogInformation("Demo courses version {Version} imported from {Folder}", DemoCatalogue.Version, DemoCatalogue.Folder);
            }
            // Checked again inside the transaction: another instance sharing the file may have
            // created or cancelled an account since the look above.
            async Task<long?> CreateIfMissing(string phone, string nickname)
            {
                if (!demoPhones.Contains(phone) || await AccountStore.PhoneTakenAsync(c, tx, phone)) return null;
                demoHash ??= Task.FromResult(AccountStore.HashPassword(settings.DemoPassword));
                return await accounts.CreateAsync(c, tx, phone, await demoHash, nickname);
            }
            if (await CreateIfMissing(settings.DemoPhone, "小明") is { } first)
                log.LogInformation("Demo account {Account} created (id {Id})", AccountRules.Mask(settings.DemoPhone), first);
            if (await CreateIfMissing(settings.DemoPhone2, "小红") is { } second)
            {
                await SeedAssessedHistoryAsync(c, tx, second);
                log.LogInformation("Demo account {Account} created (id {Id})", AccountRules.Mask(settings.DemoPhone2), second);
            }
            return 0;
        }, ct);
    }

    /// <summary>The demo courses and the app dictionary's pointer to their questionnaire.</summary>
    private static async Task ImportDemoCoursesAsync(DbConnection c, DbTransaction tx)
    {
        await CourseImport.WriteAsync(c, tx, DemoCatalogue.Course, path => path, _ => { });
        // The app takes the entry labelled "first"; a second entry shows that the choice is by label.
        await c.Command("INSERT INTO dict_entries(id,dict_code,code,label,sort) VALUES(11,'courseEvaluation','2','second',0) ON CONFLICT DO NOTHING", tx).RunAsync();
        await c.Command("INSERT INTO dict_entries(id,dict_code,code,label,sort) VALUES(12,'courseEvaluation',$c,'first',1) ON CONFLICT DO NOTHING", tx,
            ("$c", DemoCatalogue.AssessmentCode.ToString(CultureInfo.InvariantCulture))).RunAsync();
    }

    /// <summary>The second demo account has answered the questionnaire, claimed a free class
    /// and finished a few lessons over the last weeks, so its report has two pages.</summary>
    private async Task SeedAssessedHistoryAsync(DbConnection c, DbTransaction tx, long userId)
    {
        var now = clock.GetLocalNow().DateTime;
        await c.Command("INSERT INTO assessments(user_id,code,answers,created_at) VALUES($u,$c,'[]',$t)", tx,
            ("$u", userId), ("$c", DemoCatalogue.AssessmentCode), ("$t", DateTexts.Format(now.AddDays(-20)))).RunAsync();
        await c.Command("INSERT INTO ownership(user_id,class_id,acquired_at) VALUES($u,3,$t) ON CONFLICT DO NOTHING", tx,
            ("$u", userId), ("$t", DateTexts.Format(now.AddDays(-20)))).RunAsync();
        (int Lesson, int Ware, int Class, string ClassName, string Name, int DaysAgo)[] done =
        [
            (104, 104, 1, "注意力启蒙班", "数独入门", 18), (101, 101, 1, "注意力启蒙班", "位置记忆", 15),
            (111, 111, 1, "注意力启蒙班", "快速体验", 12), (201, 111, 2, "小小课堂体验班", "数字小游戏", 9),
            (103, 103, 1, "注意力启蒙班", "听力小耳朵", 6), (301, 101, 3, "记忆力提升班", "位置记忆", 3),
            (108, 108, 1, "注意力启蒙班", "数字迷宫", 1),
        ];
        for (var i = 0; i < done.Length; i++)
        {
            var d = done[i];
            var start = now.Date.AddDays(-d.DaysAgo).AddHours(17).AddMinutes(d.Lesson % 50);
            // The abilities grow a little from lesson to lesson, so the report's progress chart has a story to tell.
            var step = i * 0.03;
            await c.Command(
                """
                INSERT INTO records(user_id, class_id, courseware_id, class_courseware_id, course_id, start_time, end_time, accuracy,
                    attention_depth, attention_span_width, distraction_resistance, impulse_control, positive_affect,
                    correct_quantity, error_quantity, total_quantity, usage_type, class_name, courseware_name, created_at)
                VALUES($u, $c, $w, $l, 0, $s, $e, 0.8, $ad, $asw, $dr, $ic, $pa, 4, 1, 5, NULL, $cn, $wn, $e)
                """, tx,
                ("$ad", Math.Round(0.55 + step * 1.2, 2)), ("$asw", Math.Round(0.62 + step, 2)), ("$dr", Math.Round(0.7 + step * 0.8, 2)),
                ("$ic", Math.Round(0.6 + step * 0.5 + (i % 2) * 0.05, 2)), ("$pa", Math.Round(0.78 + step * 0.6, 2)),
                ("$u", userId), ("$c", d.Class), ("$w", d.Ware), ("$l", d.Lesson), ("$s", DateTexts.Format(start)),
                ("$e", DateTexts.Format(start.AddMinutes(9))), ("$cn", d.ClassName), ("$wn", d.Name)).RunAsync();
        }
    }
}
