/*
 * Fills the database with the demo catalogue and the demo accounts. SeedAsync first looks whether
 * a demo account is missing and, if so, starts the slow password hash; a single write call then
 * does the rest. Inside it the stored version is compared with DemoCatalogue.Version,
 * ReplaceCatalogueAsync rewrites the catalogue tables when the two differ, and missing accounts
 * are created. A second account created in this run also gets a past from
 * SeedAssessedHistoryAsync. Both helpers work on the connection and transaction handed to them, so
 * they must be called from within that write.
 */
using System.Globalization;
using Lanqi.Service.Accounts;
using Lanqi.Service.Infrastructure;
using System.Data.Common;

namespace Lanqi.Service.Seed;

/// <summary>
/// Seeds the demo catalogue when the stored content version differs from the built-in one
/// (first start, or content changed), and creates the demo accounts when they are missing.
/// Accounts, ownership and records are never removed by a re-seed.
/// </summary>
internal sealed class DemoSeeder(Database db, AccountStore accounts, ServiceSettings settings, TimeProvider clock, ILogger<DemoSeeder> log)
{
    /// <summary>
    /// Names the meta entry that holds the seeded version. Under another key the stored version
    /// would no longer be found, and the next start would rewrite the catalogue.
    /// </summary>
    private const string VersionKey = "seed_version";

    public async Task SeedAsync(CancellationToken ct)
    {
        foreach (var phone in new[] { settings.DemoPhone, settings.DemoPhone2 }.Where(p => !AccountRules.IsPhone(p)))
            log.LogWarning("Demo account {Account} is not an 11-digit mobile number and is not created", AccountRules.Mask(phone));
        // A number that fails the check is left out rather than stopping the start, so one bad
        // setting still lets the other account be made.
        var demoPhones = new[] { settings.DemoPhone, settings.DemoPhone2 }.Where(AccountRules.IsPhone).ToArray();
        // A production store gets the well-known demo accounts only when the setting asks for them.
        if (!settings.SeedDemoAccounts) demoPhones = [];

        // The password hash is deliberately slow (about as long as the rest of the start), so it is made
        // only when a demo account is missing, and then on the side while the catalogue is written.
        var missing = await db.ReadAsync(async c =>
        {
            // With an empty demoPhones the loop does not run and the result is false, so no hash
            // is made when demo accounts are switched off.
            var any = false;
            foreach (var phone in demoPhones) any |= !await AccountStore.PhoneTakenAsync(c, null, phone);
            return any;
        }, ct);
        // Stays null when no account was missing. The task is awaited only in CreateIfMissing, so
        // the catalogue can be written while it runs.
        var demoHash = missing ? Task.Run(() => AccountStore.HashPassword(settings.DemoPassword), ct) : null;

        await db.WriteAsync(async (c, tx) =>
        {
            // Versions are compared as text for equality, not order: a lower built-in version
            // replaces the catalogue just as a higher one does.
            var stored = await Schema.GetMetaAsync(c, VersionKey, tx);
            var current = DemoCatalogue.Version.ToString(CultureInfo.InvariantCulture);
            if (stored != current)
            {
                // The rows and the version share tx, so the new version is recorded only along
                // with the content it stands for. Without the second call each start would seed
                // again.
                await ReplaceCatalogueAsync(c, tx);
                await Schema.SetMetaAsync(c, VersionKey, current, tx);
                log.LogInformation("Demo content version {Version} seeded", current);
            }
            // Checked again inside the transaction: another instance sharing the file may have
            // created or cancelled an account since the look above.
            async Task<long?> CreateIfMissing(string phone, string nickname)
            {
                // Null means "nothing created", either because the phone was filtered out above or
                // because an account already has it; the callers then skip the log line and the
                // history.
                if (!demoPhones.Contains(phone) || await AccountStore.PhoneTakenAsync(c, tx, phone)) return null;
                // Reached with a null task only when the first look found both accounts but one
                // has gone since. The hash is then made here, and the finished task is kept so
                // that a second account would reuse it.
                demoHash ??= Task.FromResult(AccountStore.HashPassword(settings.DemoPassword));
                return await accounts.CreateAsync(c, tx, phone, await demoHash, nickname);
            }
            if (await CreateIfMissing(settings.DemoPhone, "小明") is { } first)
                log.LogInformation("Demo account {Account} created (id {Id})", AccountRules.Mask(settings.DemoPhone), first);
            if (await CreateIfMissing(settings.DemoPhone2, "小红") is { } second)
            {
                // Runs only for an account created just now, so a restart does not add the same
                // lessons to the report again.
                await SeedAssessedHistoryAsync(c, tx, second);
                log.LogInformation("Demo account {Account} created (id {Id})", AccountRules.Mask(settings.DemoPhone2), second);
            }
            return 0;
        }, ct);
    }

    /// <summary>
    /// Empties and refills the catalogue tables, relying on the caller's transaction to hide the
    /// state in between. Ownership and records keep their class ids through this, so an id that is
    /// given to a different class would attach old rows to it.
    /// </summary>
    private static async Task ReplaceCatalogueAsync(DbConnection c, DbTransaction tx)
    {
        // Lessons go before chapters, chapters before classes and items before coursewares, so
        // rows are removed before the ones they point to. The names are put into the SQL text
        // because a parameter cannot stand for a table name.
        foreach (var table in new[] { "lessons", "chapters", "courseware_items", "coursewares", "classes", "class_types", "dict_entries", "assessment_codes", "assessment_questions" })
            await c.Command($"DELETE FROM {table}", tx).RunAsync();

        foreach (var t in DemoCatalogue.Types)
            await c.Command("INSERT INTO class_types(id,name,two_name,lock_class,sort) VALUES($i,$n,$t,0,$i)", tx,
                ("$i", t.Id), ("$n", t.Name), ("$t", t.TwoName)).RunAsync();

        foreach (var w in DemoCatalogue.Coursewares)
        {
            await c.Command("INSERT INTO coursewares(id,name,is_assessment) VALUES($i,$n,$a)", tx,
                ("$i", w.Id), ("$n", w.Name), ("$a", w.IsAssessment ? 1 : 0)).RunAsync();
            // The position i gives both the sort value and, through ExerciseId, the row id. Moving
            // an exercise within its courseware therefore changes its id as well as its place.
            for (var i = 0; i < w.Exercises.Count; i++)
            {
                var e = w.Exercises[i];
                await c.Command(
                    """
                    INSERT INTO courseware_items(id, courseware_id, sort, type, data, correct_times, operate_times, completion_rate_min,
                        duration, duration_min, difficulty_level, difficulty_level_min, study_coin, study_coin_min, ability_tag, age_group)
                    VALUES($id, $w, $s, $t, $d, $ct, $ot, $cr, $du, $dm, $dl, $dlm, $sc, $scm, $ab, $ag)
                    """, tx,
                    ("$id", DemoCatalogue.ExerciseId(w.Id, i)), ("$w", w.Id), ("$s", i), ("$t", e.Type), ("$d", e.ContentJson),
                    ("$ct", e.CorrectTimes), ("$ot", e.OperateTimes), ("$cr", e.CompletionRateMin), ("$du", e.Duration),
                    ("$dm", e.DurationMin), ("$dl", e.DifficultyLevel), ("$dlm", e.DifficultyLevelMin), ("$sc", e.StudyCoin),
                    ("$scm", e.StudyCoinMin), ("$ab", e.AbilityTag), ("$ag", e.AgeGroup)).RunAsync();
            }
        }

        // A fixed time rather than the clock, so seeding the same content again gives the same
        // class rows.
        const string created = "2025-09-01 08:00:00";
        // Classes, chapters and lessons take their sort value from their zero-based position in
        // DemoCatalogue, so reordering the lists there is what changes the stored order.
        for (var k = 0; k < DemoCatalogue.Classes.Length; k++)
        {
            var cl = DemoCatalogue.Classes[k];
            await c.Command(
                """
                INSERT INTO classes(id, type_id, name, start_time, end_time, cover_url, remark, synopsis, introduce_pc_url, introduce_m_url,
                    price, owned_by_default, sort, created_at)
                VALUES($i, $t, $n, $s, $e, $cover, NULL, $syn, NULL, NULL, $p, $o, $sort, $c)
                """, tx,
                ("$i", cl.Id), ("$t", cl.TypeId), ("$n", cl.Name), ("$s", cl.StartTime), ("$e", cl.EndTime),
                ("$cover", MediaPaths.Cover(cl.Id)), ("$syn", cl.Synopsis), ("$p", cl.Price), ("$o", cl.OwnedByDefault ? 1 : 0),
                ("$sort", k), ("$c", created)).RunAsync();
            for (var ch = 0; ch < cl.Chapters.Count; ch++)
            {
                var chapter = cl.Chapters[ch];
                await c.Command("INSERT INTO chapters(id,class_id,name,sort) VALUES($i,$c,$n,$s)", tx,
                    ("$i", chapter.Id), ("$c", cl.Id), ("$n", chapter.Name), ("$s", ch)).RunAsync();
                for (var l = 0; l < chapter.Lessons.Count; l++)
                {
                    var lesson = chapter.Lessons[l];
                    await c.Command("INSERT INTO lessons(id,chapter_id,name,courseware_id,sort) VALUES($i,$ch,$n,$w,$s)", tx,
                        ("$i", lesson.Id), ("$ch", chapter.Id), ("$n", lesson.Name), ("$w", lesson.CoursewareId), ("$s", l)).RunAsync();
                }
            }
        }

        // The app takes the entry labelled "first"; a second entry shows that the choice is by label.
        await c.Command("INSERT INTO dict_entries(id,dict_code,code,label,sort) VALUES(11,'courseEvaluation','2','second',0)", tx).RunAsync();
        // The code is written as text here and as a number in assessment_codes below; both come
        // from AssessmentCode, so the entry keeps leading to an existing assessment.
        await c.Command("INSERT INTO dict_entries(id,dict_code,code,label,sort) VALUES(12,'courseEvaluation',$c,'first',1)", tx,
            ("$c", DemoCatalogue.AssessmentCode.ToString(CultureInfo.InvariantCulture))).RunAsync();
        await c.Command("INSERT INTO assessment_codes(code,courseware_id,name) VALUES($c,$w,'注意力测评')", tx,
            ("$c", DemoCatalogue.AssessmentCode), ("$w", DemoCatalogue.AssessmentCoursewareId)).RunAsync();
        // Gives the dictionary entry with code '2' a row of its own, on the same courseware as the
        // main assessment.
        await c.Command("INSERT INTO assessment_codes(code,courseware_id,name) VALUES(2,$w,'注意力复测')", tx,
            ("$w", DemoCatalogue.AssessmentCoursewareId)).RunAsync();
        // AssessmentItems must run parallel to the exercises of the assessment courseware: entry i
        // is tied to the id that ExerciseId gave exercise i when the items were inserted.
        for (var i = 0; i < DemoCatalogue.AssessmentItems.Length; i++)
            await c.Command("INSERT INTO assessment_questions(item_id,class_type_id) VALUES($i,$t)", tx,
                ("$i", DemoCatalogue.ExerciseId(DemoCatalogue.AssessmentCoursewareId, i)), ("$t", DemoCatalogue.AssessmentItems[i].ClassType)).RunAsync();
    }

    /// <summary>The second demo account has answered the questionnaire, claimed a free class
    /// and finished a few lessons over the last weeks, so its report has two pages.</summary>
    private async Task SeedAssessedHistoryAsync(DbConnection c, DbTransaction tx, long userId)
    {
        // Read once, so that all the dates below count back from the same moment.
        var now = clock.GetLocalNow().DateTime;
        await c.Command("INSERT INTO assessments(user_id,code,answers,created_at) VALUES($u,$c,'[]',$t)", tx,
            ("$u", userId), ("$c", DemoCatalogue.AssessmentCode), ("$t", DateTexts.Format(now.AddDays(-20)))).RunAsync();
        // Class 3 is the one lesson 301 in the list below belongs to. It is acquired 20 days back,
        // ahead of the oldest lesson at 18 days; an ownership row already there is kept.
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
            // Starts fall between 17:00 and 17:49 on the given day, varied by lesson id: lesson
            // 111 gives 111 % 50 = 11, so 17:11, and ends nine minutes later at 17:20.
            var start = now.Date.AddDays(-d.DaysAgo).AddHours(17).AddMinutes(d.Lesson % 50);
            // The abilities grow a little from lesson to lesson, so the report's progress chart has a story to tell.
            var step = i * 0.03;
            // The fixed accuracy of 0.8 has to agree with 4 correct out of 5. Scores start from
            // their own base and grow with step, which reaches 0.18 at the seventh lesson:
            // attention_depth goes from 0.55 to 0.55 + 0.216, rounded to 0.77. Impulse control
            // gets 0.05 extra on odd i, so it rises unevenly: 0.63 at i = 2, 0.695 before rounding
            // at i = 3, 0.66 at i = 4.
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
