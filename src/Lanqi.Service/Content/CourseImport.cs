using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Content;

/// <summary>
/// Writes a checked course into the store in one transaction, by the folder's own ids: classes,
/// chapters, lessons, coursewares and exercises are added or updated; a lesson or chapter of an
/// imported class that the folder no longer lists is hidden, not deleted, and records, ownership and
/// accounts are never touched. Media files of the folder are first copied into the upload folder
/// under names made from their content, so a re-import copies nothing new.
/// </summary>
internal static class CourseImport
{
    /// <summary>Meta key holding the demo courses' version while the store's courses are the demo's.</summary>
    public const string DemoVersionKey = "seed_version";

    public sealed record Outcome(int Classes, int Lessons, int Exercises, int MediaCopied, int LessonsHidden);

    private static readonly JsonSerializerOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static async Task<Outcome> RunAsync(Database db, Course course, CourseFolderMedia media, Media.IMediaStore store, Action<string> progress,
        CancellationToken ct = default)
    {
        // Looked at before any media is stored, and again inside the transaction.
        if (await db.ReadAsync(c => ConflictsAsync(c, null, course), ct) is { Count: > 0 } early) throw new CourseConflictException(early);
        var (urls, copied) = await StoreMediaAsync(course, media, store, progress, ct);
        var hidden = await db.WriteAsync(async (c, tx) =>
        {
            // The store's courses are now the operator's: a newer demo version is no longer imported over them.
            await c.Command("DELETE FROM meta WHERE key=$k", tx, ("$k", DemoVersionKey)).RunAsync();
            return await WriteAsync(c, tx, course, path => urls.GetValueOrDefault(path, path), progress);
        }, ct);
        return new Outcome(course.Classes.Count, course.Classes.Sum(c => c.Chapters.Sum(ch => ch.Lessons.Count)),
            course.Coursewares.Sum(w => w.Exercises.Count), copied, hidden);
    }

    /// <summary>The store's part of an import, inside the caller's transaction; <paramref name="Url"/> gives
    /// each media path its served URL. Returns how many lessons it hid.</summary>
    public static async Task<int> WriteAsync(DbConnection c, DbTransaction tx, Course course, Func<string, string> Url, Action<string> progress)
    {
        if (await ConflictsAsync(c, tx, course) is { Count: > 0 } conflicts) throw new CourseConflictException(conflicts);
        var created = DateTexts.Format(DateTime.Now);
        {
            foreach (var t in course.Types)
            {
                // Types are ordered by id: a folder that names only some of them leaves the others' order as it was.
                await c.Command("INSERT INTO class_types(id,name,two_name,lock_class,sort) VALUES($i,$n,$t,0,$i) " +
                                "ON CONFLICT(id) DO UPDATE SET name=excluded.name, two_name=excluded.two_name", tx,
                    ("$i", t.Id), ("$n", t.Name), ("$t", t.ShortName)).RunAsync();
            }
            for (var k = 0; k < course.Coursewares.Count; k++)
            {
                var w = course.Coursewares[k];
                progress($"courseware {w.Id} {w.Name} ({k + 1}/{course.Coursewares.Count})");
                await c.Command("INSERT INTO coursewares(id,name,is_assessment) VALUES($i,$n,$a) " +
                                "ON CONFLICT(id) DO UPDATE SET name=excluded.name, is_assessment=excluded.is_assessment", tx,
                    ("$i", w.Id), ("$n", w.Name), ("$a", w.IsAssessment ? 1 : 0)).RunAsync();
                // Exercises are content, not records: one the courseware no longer lists is no longer played.
                var kept = await IdsAsync(c, tx, "SELECT id FROM courseware_items WHERE courseware_id=$p", w.Id);
                foreach (var gone in kept.Except(w.Exercises.Select(e => e.Id)))
                {
                    await c.Command("DELETE FROM courseware_items WHERE id=$i", tx, ("$i", gone)).RunAsync();
                    await c.Command("DELETE FROM assessment_questions WHERE item_id=$i", tx, ("$i", gone)).RunAsync();
                }
                for (var i = 0; i < w.Exercises.Count; i++)
                    await UpsertExerciseAsync(c, tx, w, i, Url);
            }
            for (var i = 0; i < course.Assessments.Count; i++)
            {
                var a = course.Assessments[i];
                await c.Command("INSERT INTO assessment_codes(code,courseware_id,name) VALUES($c,$w,$n) " +
                                "ON CONFLICT(code) DO UPDATE SET courseware_id=excluded.courseware_id, name=excluded.name", tx,
                    ("$c", a.Code), ("$w", a.Courseware), ("$n", a.Name)).RunAsync();
            }

            var hiddenCount = 0;
            var slots = await SortSlotsAsync(c, tx, course.Classes);
            for (var k = 0; k < course.Classes.Count; k++)
            {
                var cl = course.Classes[k];
                await c.Command(
                    """
                    INSERT INTO classes(id, type_id, name, start_time, end_time, cover_url, remark, synopsis, introduce_pc_url, introduce_m_url,
                        price, owned_by_default, sort, created_at)
                    VALUES($i, $t, $n, $s, $e, $cover, NULL, $syn, NULL, NULL, $p, $o, $sort, $c)
                    ON CONFLICT(id) DO UPDATE SET type_id=excluded.type_id, name=excluded.name, start_time=excluded.start_time,
                        end_time=excluded.end_time, cover_url=excluded.cover_url, synopsis=excluded.synopsis, price=excluded.price,
                        owned_by_default=excluded.owned_by_default, sort=excluded.sort
                    """, tx,
                    ("$i", cl.Id), ("$t", cl.Type), ("$n", cl.Name), ("$s", cl.Start), ("$e", cl.End), ("$cover", Url(cl.Cover)),
                    ("$syn", cl.Introduction), ("$p", cl.Price), ("$o", cl.OwnedByDefault ? 1 : 0), ("$sort", slots[k]), ("$c", cl.Created ?? created)).RunAsync();
                for (var ch = 0; ch < cl.Chapters.Count; ch++)
                {
                    var chapter = cl.Chapters[ch];
                    await c.Command("INSERT INTO chapters(id,class_id,name,sort,hidden) VALUES($i,$c,$n,$s,0) " +
                                    "ON CONFLICT(id) DO UPDATE SET class_id=excluded.class_id, name=excluded.name, sort=excluded.sort, hidden=0", tx,
                        ("$i", chapter.Id), ("$c", cl.Id), ("$n", chapter.Name), ("$s", ch)).RunAsync();
                    for (var l = 0; l < chapter.Lessons.Count; l++)
                    {
                        var lesson = chapter.Lessons[l];
                        await c.Command("INSERT INTO lessons(id,chapter_id,name,courseware_id,sort,hidden) VALUES($i,$ch,$n,$w,$s,0) " +
                                        "ON CONFLICT(id) DO UPDATE SET chapter_id=excluded.chapter_id, name=excluded.name, " +
                                        "courseware_id=excluded.courseware_id, sort=excluded.sort, hidden=0", tx,
                            ("$i", lesson.Id), ("$ch", chapter.Id), ("$n", lesson.Name), ("$w", lesson.Courseware ?? 0), ("$s", l)).RunAsync();
                    }
                }
                // What the folder no longer lists of this class leaves the lesson list; records keep naming it.
                var chapterIds = cl.Chapters.Select(ch => ch.Id).ToHashSet();
                var lessonIds = cl.Chapters.SelectMany(ch => ch.Lessons).Select(l => l.Id).ToHashSet();
                foreach (var gone in (await IdsAsync(c, tx, "SELECT id FROM chapters WHERE class_id=$p AND hidden=0", cl.Id)).Where(id => !chapterIds.Contains(id)))
                    await c.Command("UPDATE chapters SET hidden=1 WHERE id=$i", tx, ("$i", gone)).RunAsync();
                var shown = await IdsAsync(c, tx,
                    "SELECT l.id FROM lessons l JOIN chapters ch ON ch.id = l.chapter_id WHERE ch.class_id=$p AND l.hidden=0", cl.Id);
                foreach (var gone in shown.Where(id => !lessonIds.Contains(id)))
                {
                    await c.Command("UPDATE lessons SET hidden=1 WHERE id=$i", tx, ("$i", gone)).RunAsync();
                    hiddenCount++;
                }
            }
            return hiddenCount;
        }
    }

    private static async Task UpsertExerciseAsync(DbConnection c, DbTransaction tx, CoursewareEntry w, int sort, Func<string, string> url)
    {
        var e = w.Exercises[sort];
        var content = (JsonObject)e.Content.DeepClone();
        foreach (var key in MediaKeys(content)) content[key] = url(content[key]!.GetValue<string>());
        var s = e.Standards;
        await c.Command(
            """
            INSERT INTO courseware_items(id, courseware_id, sort, type, data, correct_times, operate_times, completion_rate_min,
                duration, duration_min, difficulty_level, difficulty_level_min, study_coin, study_coin_min, ability_tag, age_group)
            VALUES($id, $w, $s, $t, $d, $ct, $ot, $cr, $du, $dm, $dl, $dlm, $sc, $scm, $ab, $ag)
            ON CONFLICT(id) DO UPDATE SET courseware_id=excluded.courseware_id, sort=excluded.sort, type=excluded.type, data=excluded.data,
                correct_times=excluded.correct_times, operate_times=excluded.operate_times, completion_rate_min=excluded.completion_rate_min,
                duration=excluded.duration, duration_min=excluded.duration_min, difficulty_level=excluded.difficulty_level,
                difficulty_level_min=excluded.difficulty_level_min, study_coin=excluded.study_coin, study_coin_min=excluded.study_coin_min,
                ability_tag=excluded.ability_tag, age_group=excluded.age_group
            """, tx,
            ("$id", e.Id), ("$w", w.Id), ("$s", sort), ("$t", e.Type), ("$d", content.ToJsonString(Compact)),
            ("$ct", s.CorrectTimes), ("$ot", s.OperateTimes), ("$cr", s.CompletionRateMin), ("$du", s.Duration),
            ("$dm", s.DurationMin), ("$dl", s.DifficultyLevel), ("$dlm", s.DifficultyLevelMin), ("$sc", s.StudyCoin),
            ("$scm", s.StudyCoinMin), ("$ab", e.AbilityTag), ("$ag", s.AgeGroup)).RunAsync();
        if (w.IsAssessment && e.ClassType is { } type)
            await c.Command("INSERT INTO assessment_questions(item_id,class_type_id) VALUES($i,$t) " +
                            "ON CONFLICT(item_id) DO UPDATE SET class_type_id=excluded.class_type_id", tx, ("$i", e.Id), ("$t", type)).RunAsync();
    }

    /// <summary>Content keys that name a media file: the "...Path" keys holding a text.</summary>
    public static IEnumerable<string> MediaKeys(JsonObject content) =>
        content.Where(p => p.Key.EndsWith("Path", StringComparison.Ordinal) && p.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            .Select(p => p.Key).ToList();

    /// <summary>
    /// Puts every folder file the course names into the media store, named by its content (so a
    /// re-import stores nothing new, and every instance on the store serves it); returns each path's URL.
    /// </summary>
    private static async Task<(Dictionary<string, string> Urls, int Copied)> StoreMediaAsync(Course course, CourseFolderMedia media,
        Media.IMediaStore store, Action<string> progress, CancellationToken ct)
    {
        var paths = course.Classes.Select(c => c.Cover)
            .Concat(course.Coursewares.SelectMany(w => w.Exercises).SelectMany(e => MediaKeys(e.Content).Select(k => e.Content[k]!.GetValue<string>())))
            .Where(p => !CourseFolderMedia.IsServicePath(p)).Distinct().ToList();
        var urls = new Dictionary<string, string>();
        var copied = 0;
        foreach (var path in paths)
        {
            var file = media.Resolve(path, out var problem) ?? throw new InvalidOperationException($"{path} {problem}");
            var bytes = await File.ReadAllBytesAsync(file, ct);
            var extension = Path.GetExtension(file).TrimStart('.').ToLowerInvariant();
            var known = await store.FindAsync(Media.MediaNames.CourseItem(bytes, extension), ct) is not null;
            var url = await Media.CourseMedia.PutAsync(store, bytes, extension, ct);
            if (!known)
            {
                copied++;
                progress($"media {path} -> {url}");
            }
            urls[path] = url;
        }
        return (urls, copied);
    }

    /// <summary>
    /// Ids of the folder that the store already uses for a part of another course: a chapter of a class,
    /// a lesson of a class or an exercise of a courseware the folder does not hold. Imported, they would
    /// move that part into this course; the folder's author picks other ids instead.
    /// </summary>
    private static async Task<List<string>> ConflictsAsync(DbConnection c, DbTransaction? tx, Course course)
    {
        var classes = course.Classes.Select(cl => cl.Id).ToHashSet();
        var wares = course.Coursewares.Select(w => w.Id).ToHashSet();
        var chapterOwners = await LookupAsync(c, tx, "SELECT id, class_id FROM chapters");
        var lessonOwners = await LookupAsync(c, tx, "SELECT l.id, ch.class_id FROM lessons l JOIN chapters ch ON ch.id = l.chapter_id");
        var exerciseOwners = await LookupAsync(c, tx, "SELECT id, courseware_id FROM courseware_items");
        var conflicts = new List<string>();
        foreach (var cl in course.Classes)
            foreach (var ch in cl.Chapters)
            {
                if (chapterOwners.TryGetValue(ch.Id, out var owner) && !classes.Contains(owner))
                    conflicts.Add($"{CourseFiles.Index}: class {cl.Id} chapter {ch.Id}: id {ch.Id} is a chapter of class {owner} in the store");
                foreach (var l in ch.Lessons)
                    if (lessonOwners.TryGetValue(l.Id, out owner) && !classes.Contains(owner))
                        conflicts.Add($"{CourseFiles.Index}: class {cl.Id} chapter {ch.Id} lesson {l.Id}: id {l.Id} is a lesson of class {owner} in the store");
            }
        foreach (var w in course.Coursewares)
            foreach (var e in w.Exercises)
                if (exerciseOwners.TryGetValue(e.Id, out var owner) && !wares.Contains(owner))
                    conflicts.Add($"{w.File}: exercise {e.Id}: id {e.Id} is an exercise of courseware {owner} in the store");
        return conflicts;
    }

    /// <summary>The first column to the second, of every row.</summary>
    private static async Task<Dictionary<long, long>> LookupAsync(DbConnection c, DbTransaction? tx, string sql) =>
        (await StoreRows.ReadAsync(c, tx, sql, r => (Id: r.GetInt64(0), Value: r.GetInt64(1)))).ToDictionary(x => x.Id, x => x.Value);

    /// <summary>
    /// The shop's order positions for the folder's classes, in folder order: the positions its classes
    /// already hold (so that a folder never moves another folder's classes), then new ones after every
    /// class in the store. Re-importing a folder, or an export of the whole store, keeps the order.
    /// </summary>
    private static async Task<List<long>> SortSlotsAsync(DbConnection c, DbTransaction tx, IReadOnlyList<ClassEntry> classes)
    {
        var held = await LookupAsync(c, tx, "SELECT id, sort FROM classes");
        var next = held.Count == 0 ? 0 : held.Values.Max() + 1;
        var slots = classes.Where(cl => held.ContainsKey(cl.Id)).Select(cl => held[cl.Id]).Order().ToList();
        slots.AddRange(classes.Where(cl => !held.ContainsKey(cl.Id)).Select(_ => next++));
        return slots.Order().ToList();
    }

    private static Task<List<long>> IdsAsync(DbConnection c, DbTransaction tx, string sql, long parameter) =>
        StoreRows.ReadAsync(c, tx, sql, r => r.GetInt64(0), ("$p", parameter));
}
