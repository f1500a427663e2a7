/*
 * Reads classes, chapters, lessons and courseware from the database, and records ownership when a
 * user claims a free class. The class lists share one column list and one row reader, which must
 * stay in step. Two in-memory caches, filled on demand, spare repeated reads: finished courseware
 * answers, and the (user, courseware) pairs already allowed. CoursewareAnswerAsync checks no
 * rights itself, so a caller that must enforce ownership asks CoursewareAccessAsync first.
 * ForgetCachedContent empties both caches when the stored content has changed.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Lanqi.Service.Infrastructure;
using System.Data.Common;

namespace Lanqi.Service.Catalogue;

/// <summary>
/// NotFree means a price other than zero, and is reported even to a user who already owns the
/// class, because the price is checked before ownership.
/// </summary>
internal enum ClaimOutcome { Claimed, AlreadyOwned, NotFound, NotFree }

internal enum CoursewareAccess { Allowed, NotFound, NotOwned }

/// <summary>Classes, chapters, lessons and coursewares, and who owns which class.</summary>
internal sealed class CatalogueStore(Database db, TimeProvider clock)
{
    // Courseware content only changes when a course is imported (at start, or by the content
    // command, after which the service is restarted), so each
    // courseware's whole answer is built once and served from memory.
    private readonly ConcurrentDictionary<long, byte[]> coursewareAnswers = new();
    // A user keeps a class once owned, so a granted (user, courseware) pair stays granted.
    private readonly ConcurrentDictionary<(long User, long Courseware), bool> granted = new();
    /// <summary>
    /// On reaching this size the whole cache is emptied rather than trimmed; a lost pair costs one
    /// more database read, not the user's access.
    /// </summary>
    private const int MaxGranted = 100_000;

    /// <summary>
    /// ReadClassesAsync reads these by position, 0 to 11, and each query adds an ownership value at
    /// 12, so a column added or moved here shifts the numbers there. The last column counts only
    /// visible lessons with a courseware in visible chapters, and becomes ClassHour.
    /// </summary>
    private const string ClassColumns =
        "c.id, c.name, c.start_time, c.end_time, c.cover_url, c.remark, c.synopsis, c.introduce_pc_url, c.introduce_m_url, c.price, c.created_at, " +
        "(SELECT COUNT(*) FROM lessons l JOIN chapters ch ON ch.id = l.chapter_id WHERE ch.class_id = c.id AND l.courseware_id <> 0 AND l.hidden = 0 AND ch.hidden = 0)";

    public void ForgetCachedContent()
    {
        coursewareAnswers.Clear();
        granted.Clear();
    }

    /// <summary>
    /// Type 0 stands for all types, as in the "$t = 0 OR" filters of the list queries, so it passes
    /// without a read.
    /// </summary>
    public Task<bool> ClassTypeExistsAsync(long typeId, CancellationToken ct) =>
        typeId == 0
            ? Task.FromResult(true)
            : db.ReadAsync(async c => await c.Command("SELECT COUNT(*) FROM class_types WHERE id=$t", null, ("$t", typeId)).ScalarLongAsync() > 0, ct);

    /// <summary>
    /// The join keeps only owned classes. The constant 1 merely fills position 12; IsHave stays
    /// null and is therefore left out of the JSON.
    /// </summary>
    public Task<List<ClassRecord>> OwnedClassesAsync(long userId, long typeId, CancellationToken ct) =>
        db.ReadAsync(c => ReadClassesAsync(c.Command(
            $"SELECT {ClassColumns}, 1 FROM classes c JOIN ownership o ON o.class_id = c.id AND o.user_id = $u " +
            "WHERE ($t = 0 OR c.type_id = $t) ORDER BY c.sort, c.id", null, ("$u", userId), ("$t", typeId)), includeIsHave: false, ct), ct);

    /// <summary>
    /// Lists owned and unowned classes alike, with EXISTS telling them apart in IsHave.
    /// </summary>
    public Task<List<ClassRecord>> ShopClassesAsync(long userId, long typeId, CancellationToken ct) =>
        db.ReadAsync(c => ReadClassesAsync(c.Command(
            $"SELECT {ClassColumns}, EXISTS(SELECT 1 FROM ownership o WHERE o.class_id = c.id AND o.user_id = $u) " +
            "FROM classes c WHERE ($t = 0 OR c.type_id = $t) ORDER BY c.sort, c.id", null, ("$u", userId), ("$t", typeId)), includeIsHave: true, ct), ct);

    /// <summary>
    /// The result follows the order of ids, not the catalogue's: with classes 3 and 7 stored, ids
    /// 7, 99, 3 give 7, 3. Unknown ids are dropped and a repeated id is returned again.
    /// </summary>
    public Task<List<ClassRecord>> ClassesByIdsAsync(long userId, IReadOnlyList<long> ids, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var all = await ReadClassesAsync(c.Command(
                $"SELECT {ClassColumns}, EXISTS(SELECT 1 FROM ownership o WHERE o.class_id = c.id AND o.user_id = $u) FROM classes c",
                null, ("$u", userId)), includeIsHave: true, ct);
            var byId = all.ToDictionary(x => x.Id);
            return ids.Where(byId.ContainsKey).Select(id => byId[id]).ToList();
        }, ct);

    /// <summary>
    /// Takes over the command and disposes it, so callers pass a fresh one and do not use it
    /// afterwards.
    /// </summary>
    private static async Task<List<ClassRecord>> ReadClassesAsync(DbCommand command, bool includeIsHave, CancellationToken ct)
    {
        var list = new List<ClassRecord>();
        await using (command)
        await using (var r = await command.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct))
            {
                var created = r.GetString(10);
                // The argument order is the record's, not the query's: position 11 comes third.
                // The creation time also serves as the update time.
                list.Add(new ClassRecord(r.GetInt64(0), r.GetString(1), r.Int(11), r.GetString(2), r.GetString(3),
                    r.GetString(4), r.NullableString(5), "admin", created, "admin", created, "0", r.GetString(6),
                    r.NullableString(7), r.NullableString(8), r.GetDouble(9), includeIsHave ? r.Truth(12) : null));
            }
        }
        return list;
    }

    /// <summary>
    /// The price check and the insert share one write transaction, so both act on the same state of
    /// the class.
    /// </summary>
    public Task<ClaimOutcome> ClaimAsync(long userId, long classId, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            double? price = null;
            await using (var cmd = c.Command("SELECT price FROM classes WHERE id=$c", tx, ("$c", classId)))
            {
                var value = await cmd.ExecuteScalarAsync(ct);
                // Without a matching row the scalar is no double, so price stays null and the
                // claim ends as NotFound.
                if (value is double d) price = d;
            }
            if (price is null) return ClaimOutcome.NotFound;
            if (price.Value != 0) return ClaimOutcome.NotFree;
            // A repeated claim conflicts with the existing row, adds nothing and so returns
            // AlreadyOwned instead of failing; the first acquired_at is kept.
            var added = await c.Command("INSERT INTO ownership(user_id,class_id,acquired_at) VALUES($u,$c,$t) ON CONFLICT DO NOTHING", tx,
                ("$u", userId), ("$c", classId), ("$t", DateTexts.Now(clock))).RunAsync();
            return added > 0 ? ClaimOutcome.Claimed : ClaimOutcome.AlreadyOwned;
        }, ct);

    /// <summary>The chapters of a class with their lessons; null when the class does not exist,
    /// empty-handed (owned false) when the user does not own it.</summary>
    public Task<(bool Exists, bool Owned, List<ChapterRecord> Chapters)> LessonsAsync(long userId, long classId, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var exists = await c.Command("SELECT COUNT(*) FROM classes WHERE id=$c", null, ("$c", classId)).ScalarLongAsync() > 0;
            // The chapter list is empty here, not null; callers tell a missing class from an
            // unowned one by the Exists and Owned flags.
            if (!exists) return (false, false, new List<ChapterRecord>());
            var owned = await c.Command("SELECT COUNT(*) FROM ownership WHERE user_id=$u AND class_id=$c", null,
                ("$u", userId), ("$c", classId)).ScalarLongAsync() > 0;
            if (!owned) return (true, false, new List<ChapterRecord>());

            var chapters = new List<(long Id, string Name, int Sort)>();
            await using (var cmd = c.Command("SELECT id, name, sort FROM chapters WHERE class_id=$c AND hidden=0 ORDER BY sort, id", null, ("$c", classId)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct)) chapters.Add((r.GetInt64(0), r.GetString(1), r.Int(2)));

            // The ability tags each lesson's exercises train (the app suggests lessons by them).
            var tags = new Dictionary<long, List<int>>();
            // DISTINCT and the ordering give each lesson its tags once and ascending: exercises
            // tagged 2, 1, 2 yield 1, 2.
            await using (var cmd = c.Command(
                "SELECT DISTINCT l.id, ci.ability_tag FROM lessons l JOIN chapters ch ON ch.id = l.chapter_id " +
                "JOIN courseware_items ci ON ci.courseware_id = l.courseware_id WHERE ch.class_id=$c ORDER BY l.id, ci.ability_tag",
                null, ("$c", classId)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct))
                {
                    if (!tags.TryGetValue(r.GetInt64(0), out var list)) tags[r.GetInt64(0)] = list = [];
                    list.Add(r.Int(1));
                }
            }

            var lessons = new Dictionary<long, List<LessonRecord>>();
            // A lesson counts as over once the user has any record of it, stars or not. MAX skips
            // nulls: records with null, 2 and 3 stars give 3, while a single record without stars
            // gives a finished lesson with no BestStars.
            await using (var cmd = c.Command(
                "SELECT l.chapter_id, l.id, l.name, l.courseware_id, l.sort, " +
                "EXISTS(SELECT 1 FROM records r WHERE r.user_id=$u AND r.class_courseware_id=l.id), " +
                "(SELECT MAX(r.stars) FROM records r WHERE r.user_id=$u AND r.class_courseware_id=l.id) " +
                "FROM lessons l JOIN chapters ch ON ch.id = l.chapter_id WHERE ch.class_id=$c AND l.hidden=0 ORDER BY l.sort, l.id",
                null, ("$u", userId), ("$c", classId)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                while (await r.ReadAsync(ct))
                {
                    var chapter = r.GetInt64(0);
                    if (!lessons.TryGetValue(chapter, out var list)) lessons[chapter] = list = [];
                    var id = r.GetInt64(1);
                    list.Add(new LessonRecord(id, r.GetString(2), r.GetInt64(3), r.Truth(5), r.Int(4),
                        r.IsDBNull(6) ? null : r.Int(6), tags.TryGetValue(id, out var t) ? t : []));
                }
            }
            // Lessons of hidden chapters were read too but drop out here, since only visible
            // chapters are walked. A visible chapter without lessons is kept with an empty list.
            return (true, true, chapters.Select(ch => new ChapterRecord(ch.Id, ch.Name, ch.Sort,
                lessons.TryGetValue(ch.Id, out var l) ? l : [])).ToList());
        }, ct);

    /// <summary>Assessment question sets are open to every logged-in user; a lesson's
    /// courseware to the owners of a class that lists it.</summary>
    public async Task<CoursewareAccess> CoursewareAccessAsync(long userId, long coursewareId, CancellationToken ct)
    {
        // Only Allowed is remembered. A refusal is read afresh each time, so a user who has just
        // claimed the class gets in on the next call.
        if (granted.ContainsKey((userId, coursewareId))) return CoursewareAccess.Allowed;
        var access = await ReadAccessAsync(userId, coursewareId, ct);
        if (access == CoursewareAccess.Allowed)
        {
            if (granted.Count >= MaxGranted) granted.Clear();
            granted[(userId, coursewareId)] = true;
        }
        return access;
    }

    private Task<CoursewareAccess> ReadAccessAsync(long userId, long coursewareId, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            // Owning any one class that lists the courseware is enough, and hidden lessons or
            // chapters count too, as this query does not filter them.
            await using var cmd = c.Command(
                "SELECT w.is_assessment, EXISTS(SELECT 1 FROM lessons l JOIN chapters ch ON ch.id = l.chapter_id " +
                "JOIN ownership o ON o.class_id = ch.class_id AND o.user_id = $u WHERE l.courseware_id = w.id) " +
                "FROM coursewares w WHERE w.id = $w", null, ("$u", userId), ("$w", coursewareId));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct)) return CoursewareAccess.NotFound;
            return r.Truth(0) || r.Truth(1) ? CoursewareAccess.Allowed : CoursewareAccess.NotOwned;
        }, ct);

    /// <summary>
    /// An unknown courseware gives an empty list, not null, so existence has to be checked
    /// separately.
    /// </summary>
    public Task<List<CoursewareItem>> CoursewareItemsAsync(long coursewareId, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var list = new List<CoursewareItem>();
            await using var cmd = c.Command(
                "SELECT id, type, data, correct_times, operate_times, completion_rate_min, duration, duration_min, difficulty_level, " +
                "difficulty_level_min, study_coin, study_coin_min, ability_tag, age_group FROM courseware_items " +
                "WHERE courseware_id=$w ORDER BY sort, id", null, ("$w", coursewareId));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                list.Add(new CoursewareItem(r.GetInt64(0), r.GetString(1), r.GetString(2), r.Int(3), r.GetDouble(4),
                    r.GetDouble(5), r.GetDouble(6), r.GetDouble(7), r.Int(8), r.Int(9), r.GetDouble(10),
                    r.GetDouble(11), r.Int(12), r.Int(13)));
            return list;
        }, ct);

    /// <summary>The complete success answer for a courseware, built once.</summary>
    public async Task<byte[]> CoursewareAnswerAsync(long coursewareId, CancellationToken ct)
    {
        if (coursewareAnswers.TryGetValue(coursewareId, out var cached)) return cached;
        var items = await CoursewareItemsAsync(coursewareId, ct);
        // The bytes hold the whole response envelope, not just the items, so they can be sent as
        // they are.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Envelope(ResultCodes.Ok, items, null, Api.OkMessage, true), Api.Json);
        // Two first requests may both build the answer; GetOrAdd keeps one and hands it to both.
        // The array is shared by later callers and must not be modified.
        return coursewareAnswers.GetOrAdd(coursewareId, bytes);
    }

    /// <summary>
    /// Gives null unless the code leads to a positive courseware id.
    /// </summary>
    public Task<long?> AssessmentCoursewareAsync(long code, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var id = await c.Command("SELECT courseware_id FROM assessment_codes WHERE code=$c", null, ("$c", code)).ScalarLongAsync();
            return id > 0 ? (long?)id : null;
        }, ct);
}
