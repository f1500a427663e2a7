using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Records;

internal enum RecordRefusal { None, AlreadyStored, ClassNotOwned, CoursewareUnknown, LessonUnknown, ExerciseUnknown }

/// <summary>Uploaded lesson records with their per-exercise study records, and the paged report.</summary>
internal sealed class RecordStore(Database db, TimeProvider clock)
{
    public sealed record NormalisedRecord(SendRecordInfo Info, string StartTime, string EndTime,
        IReadOnlyList<(StudyRecord Detail, string Start, string End)> Details);

    /// <summary>Stores the record and all its exercises in one transaction; the answer is sent
    /// only after the commit, so an acknowledged record is on disk. The same record sent again
    /// (a retry after a lost answer) is not stored twice: the first one's id is answered. One user's
    /// uploads queue on that user (they read and add to the same rows; as racing serialisable
    /// transactions they abort each other over and over when many arrive at once), so the check for
    /// the same record sees every record stored before it, also by another instance.</summary>
    public Task<(RecordRefusal Refusal, long Id)> CreateAsync(long userId, NormalisedRecord record, CancellationToken ct) =>
        db.WriteKeyedAsync("records:" + userId.ToString(System.Globalization.CultureInfo.InvariantCulture), async (c, tx) =>
        {
            var info = record.Info;
            string? className = null;
            await using (var cmd = c.Command(
                "SELECT c.name FROM classes c JOIN ownership o ON o.class_id=c.id AND o.user_id=$u WHERE c.id=$c", tx,
                ("$u", userId), ("$c", info.ClassId)))
                className = (string?)await cmd.ExecuteScalarAsync(ct);
            if (className is null) return (RecordRefusal.ClassNotOwned, 0L);

            string? coursewareName;
            await using (var cmd = c.Command("SELECT name FROM coursewares WHERE id=$w", tx, ("$w", info.CoursewareId)))
                coursewareName = (string?)await cmd.ExecuteScalarAsync(ct);
            if (coursewareName is null) return (RecordRefusal.CoursewareUnknown, 0L);

            // The lesson must be one of this class that holds this courseware.
            {
                await using var cmd = c.Command(
                    "SELECT l.name FROM lessons l JOIN chapters ch ON ch.id=l.chapter_id WHERE l.id=$l AND ch.class_id=$c AND l.courseware_id=$w",
                    tx, ("$l", info.ClassCoursewareId), ("$c", info.ClassId), ("$w", info.CoursewareId));
                var lessonName = (string?)await cmd.ExecuteScalarAsync(ct);
                if (lessonName is null) return (RecordRefusal.LessonUnknown, 0L);
                coursewareName = lessonName;
            }

            if (record.Details.Count > 0)
            {
                var items = new HashSet<long>();
                await using (var cmd = c.Command("SELECT id FROM courseware_items WHERE courseware_id=$w", tx, ("$w", info.CoursewareId)))
                await using (var r = await cmd.ExecuteReaderAsync(ct))
                    while (await r.ReadAsync(ct)) items.Add(r.GetInt64(0));
                if (record.Details.Any(d => !items.Contains(d.Detail.MetaId))) return (RecordRefusal.ExerciseUnknown, 0L);
            }

            if (await FindSameAsync(c, tx, userId, record, ct) is { } stored) return (RecordRefusal.AlreadyStored, stored);

            var id = await c.Command(
                """
                INSERT INTO records(user_id, class_id, courseware_id, class_courseware_id, course_id, start_time, end_time, accuracy,
                    attention_depth, attention_span_width, distraction_resistance, impulse_control, positive_affect,
                    correct_quantity, error_quantity, total_quantity, usage_type, class_name, courseware_name, created_at, stars)
                VALUES($u, $c, $w, $l, $course, $s, $e, $acc, $ad, $asw, $dr, $ic, $pa, $cq, $eq, $tq, $ut, $cn, $wn, $t, $st)
                RETURNING id;
                """, tx,
                ("$u", userId), ("$c", info.ClassId), ("$w", info.CoursewareId), ("$l", info.ClassCoursewareId), ("$course", info.CourseId),
                ("$s", record.StartTime), ("$e", record.EndTime), ("$acc", info.Accuracy), ("$ad", info.AttentionDepth),
                ("$asw", info.AttentionSpanWidth), ("$dr", info.DistractionResistance), ("$ic", info.ImpulseControl),
                ("$pa", info.PositiveAffect), ("$cq", info.CorrectQuantity), ("$eq", info.ErrorQuantity), ("$tq", info.TotalQuantity),
                ("$ut", info.UsageType), ("$cn", className), ("$wn", coursewareName), ("$t", DateTexts.Now(clock)),
                ("$st", info.Stars)).ScalarLongAsync();

            if (record.Details.Count > 0)
            {
                await using var insert = c.Command(
                    "INSERT INTO record_details(record_id, seq, meta_id, accuracy, correct_quantity, error_quantity, total_quantity, usage_type, start_time, end_time) " +
                    "VALUES($r, $seq, $m, $a, $cq, $eq, $tq, $ut, $s, $e)", tx,
                    [.. new[] { "$r", "$seq", "$m", "$a", "$cq", "$eq", "$tq", "$ut", "$s", "$e" }.Select(n => (n, (object?)null))]);
                var p = insert.Parameters;
                for (var i = 0; i < record.Details.Count; i++)
                {
                    var (d, start, end) = record.Details[i];
                    p[0].Value = id; p[1].Value = i; p[2].Value = d.MetaId; p[3].Value = d.Accuracy;
                    p[4].Value = d.CorrectQuantity; p[5].Value = d.ErrorQuantity; p[6].Value = d.TotalQuantity;
                    p[7].Value = d.UsageType; p[8].Value = start; p[9].Value = end;
                    await insert.ExecuteNonQueryAsync(ct);
                }
            }
            return (RecordRefusal.None, id);
        }, ct);

    /// <summary>
    /// The id of a stored record of this user that is the same lesson run: the same courseware,
    /// lesson, start and end time and the same exercises with the same results. Null when none is.
    /// </summary>
    private static async Task<long?> FindSameAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx,
        long userId, NormalisedRecord record, CancellationToken ct)
    {
        var candidates = new List<long>();
        await using (var cmd = c.Command(
            "SELECT id FROM records WHERE user_id=$u AND start_time=$s AND end_time=$e AND courseware_id=$w AND class_courseware_id=$l ORDER BY id",
            tx, ("$u", userId), ("$s", record.StartTime), ("$e", record.EndTime), ("$w", record.Info.CoursewareId),
            ("$l", record.Info.ClassCoursewareId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) candidates.Add(r.GetInt64(0));

        foreach (var id in candidates)
        {
            var same = true;
            var seq = 0;
            await using (var cmd = c.Command(
                "SELECT meta_id, accuracy, correct_quantity, error_quantity, total_quantity, usage_type, start_time, end_time " +
                "FROM record_details WHERE record_id=$r ORDER BY seq", tx, ("$r", id)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                while (same && await r.ReadAsync(ct))
                {
                    if (seq >= record.Details.Count) { same = false; break; }
                    var (d, start, end) = record.Details[seq++];
                    same = r.GetInt64(0) == d.MetaId && r.GetDouble(1) == d.Accuracy && r.GetDouble(2) == d.CorrectQuantity
                           && r.GetInt64(3) == d.ErrorQuantity && r.GetInt64(4) == d.TotalQuantity && r.GetInt64(5) == d.UsageType
                           && r.GetString(6) == start && r.GetString(7) == end;
                }
            }
            if (same && seq == record.Details.Count) return id;
        }
        return null;
    }

    /// <summary>One page of a user's records, newest first; null when the class filter names no class.</summary>
    /// <remarks>
    /// A page that holds records comes from one statement: the count of the whole filter and (with a
    /// class filter) whether the class exists ride along as constant subqueries, one round trip to a
    /// PostgreSQL server instead of three. Only an empty page (past the end, or nothing in range) asks
    /// for the count and the class on their own. Compiling the page's statement costs about twice as
    /// much as running it, so its statements stay compiled (<see cref="Database.ReadKeptAsync"/>).
    /// </remarks>
    public Task<ReportPage?> PageAsync(long userId, string? from, string? to, long? classId, int page, int capacity, CancellationToken ct) =>
        db.ReadKeptAsync(async (c, kept) =>
        {
            // Only the bounds that are set go into the filter: a "$x IS NULL OR ..." term would keep
            // SQLite from walking the index by range, and the report would read all of a user's records.
            var filter = "user_id=$u";
            var args = new List<(string, object?)> { ("$u", userId) };
            if (classId is not null) { filter += " AND class_id=$c"; args.Add(("$c", classId)); }
            if (from is not null) { filter += " AND start_time >= $from"; args.Add(("$from", from)); }
            if (to is not null) { filter += " AND start_time <= $to"; args.Add(("$to", to)); }
            var classKnown = classId is null ? "1" : "(SELECT COUNT(*) FROM classes WHERE id=$c)";
            var records = new List<ReportRecord>();
            long total = 0, known = 0;
            // LIMIT and OFFSET are expressions, not bare parameters: SQLite plans a bare parameter's
            // value into the statement and compiles it anew whenever that parameter is bound again,
            // which on every page would undo keeping it compiled.
            var cmd = kept(
                $"SELECT (SELECT COUNT(*) FROM records WHERE {filter}), {classKnown}, " +
                "id, class_id, courseware_id, class_courseware_id, start_time, end_time, accuracy, correct_quantity, error_quantity, " +
                "total_quantity, attention_span_width, distraction_resistance, positive_affect, impulse_control, attention_depth, created_at, " +
                $"class_name, courseware_name, stars FROM records WHERE {filter} ORDER BY start_time DESC, id DESC LIMIT $take + 0 OFFSET $skip + 0",
                [.. args, ("$take", capacity), ("$skip", (long)(page - 1) * capacity)]);
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct))
                {
                    total = r.GetInt64(0);
                    known = r.GetInt64(1);
                    records.Add(new ReportRecord(r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetString(6), r.GetString(7),
                        r.GetDouble(8), r.GetDouble(9), r.GetDouble(10), r.GetDouble(11), r.GetDouble(12), r.GetDouble(13), r.GetDouble(14),
                        r.GetDouble(15), r.GetDouble(16), r.GetString(17), r.GetString(18), r.GetString(19),
                        r.IsDBNull(20) ? null : r.Int(20)));
                }
            }
            if (records.Count == 0)
            {
                if (classId is not null && await CountAsync(kept("SELECT COUNT(*) FROM classes WHERE id=$c", [("$c", classId)])) == 0)
                    return null;
                total = await CountAsync(kept($"SELECT COUNT(*) FROM records WHERE {filter}", [.. args]));
            }
            else if (known == 0) return null;
            var pageCount = (int)((total + capacity - 1) / capacity);
            return new ReportPage(records, pageCount, total, page, capacity);

            async Task<long> CountAsync(System.Data.Common.DbCommand command) =>
                Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        }, ct);
}
