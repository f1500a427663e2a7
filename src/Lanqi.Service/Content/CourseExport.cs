/*
 * Rebuilds a Course from the store's tables and copies its imported media into the export folder.
 * RunAsync lets ReadAsync load all the rows, then fetches the imported files those rows name, and
 * last returns a copy of the course that points at the files written. ReadAsync works from the
 * inside out, lessons before chapters before classes and exercises before coursewares, and joins
 * them in memory by id. Only media are written here; the JSON files are left to whoever receives
 * the returned Course.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Content;

/// <summary>
/// Reads the store's courses back as a <see cref="Course"/>: what the lesson lists show (hidden
/// lessons and chapters are left out), every courseware and the questionnaires. Media an import
/// copied in are copied out into the folder's media/ and named by relative path; the service's
/// packaged media keep their /upload/ path.
/// </summary>
internal static class CourseExport
{
    public const string MediaFolder = "media";

    /// <summary>
    /// The folder need not exist: it is created together with media/ when the first file is copied,
    /// and not at all when there is none.
    /// </summary>
    public static async Task<Course> RunAsync(Database db, string folder, Media.IMediaStore store, CancellationToken ct = default)
    {
        var course = await db.ReadAsync(ReadAsync, ct);
        // The imported media the courses name, read out of the media store whichever its kind.
        var local = new Dictionary<string, string>(StringComparer.Ordinal);
        // Covers and the media keys of the exercises are taken together, and Distinct makes a
        // recording used by forty exercises one copy. Paths without the import prefix are left out
        // and stay as they are.
        var named = course.Classes.Select(c => c.Cover)
            .Concat(course.Coursewares.SelectMany(w => w.Exercises).SelectMany(e => CourseImport.MediaKeys(e.Content).Select(k => e.Content[k]!.GetValue<string>())))
            .Where(p => p.StartsWith(CourseFolderMedia.ImportedPrefix, StringComparison.Ordinal)).Distinct();
        foreach (var path in named)
        {
            // A file the media store cannot find or read is skipped without an error. It gets no
            // entry in local, so the course keeps its service path.
            if (await store.FindAsync(path, ct) is not { } entry || await store.ReadAsync(path, entry, ct) is not { } bytes) continue;
            // The import prefix is replaced by the folder name: prefix + "cat.png" becomes
            // "media/cat.png". The slash is kept on all platforms because this name also goes into
            // the course.
            var name = MediaFolder + "/" + path[CourseFolderMedia.ImportedPrefix.Length..];
            Directory.CreateDirectory(Path.Combine(folder, MediaFolder));
            await File.WriteAllBytesAsync(Path.Combine(folder, name), bytes, ct);
            local[path] = name;
        }
        string Local(string path) => local.GetValueOrDefault(path, path);
        var classes = course.Classes.Select(c => c with { Cover = Local(c.Cover) }).ToList();
        var wares = course.Coursewares.Select(w => w with
        {
            Exercises = w.Exercises.Select(e =>
            {
                // The with expression copies only the reference to Content, so the object is
                // cloned before its keys are rewritten; otherwise the course that was read would
                // change too.
                var content = (JsonObject)e.Content.DeepClone();
                foreach (var key in CourseImport.MediaKeys(content)) content[key] = Local(content[key]!.GetValue<string>());
                return e with { Content = content };
            }).ToList(),
        }).ToList();
        return course with { Classes = classes, Coursewares = wares };
    }

    /// <summary>
    /// The order of the queries matters: the row readers for chapters, classes and coursewares
    /// search the lists filled before them, and exercises need the questions.
    /// </summary>
    private static async Task<Course> ReadAsync(DbConnection c)
    {
        var types = await RowsAsync(c, "SELECT id, name, two_name FROM class_types ORDER BY sort, id",
            r => new ClassTypeEntry(r.GetInt64(0), r.GetString(1), r.GetString(2)));
        // A courseware_id of 0 or less becomes null, which marks an upcoming lesson: 12 stays 12,
        // 0 gives null. Visible lessons of a hidden chapter are read too, but drop out because no
        // chapter picks them up.
        var lessons = await RowsAsync(c, "SELECT chapter_id, id, name, courseware_id FROM lessons WHERE hidden=0 ORDER BY sort, id",
            r => (Chapter: r.GetInt64(0), Lesson: new LessonEntry(r.GetInt64(1), r.GetString(2), r.GetInt64(3) is var w and > 0 ? w : null)));
        // ToList has to run inside the row reader: the filter calls r.GetInt64 while it runs, and
        // a lazy filter would do so after the reader had moved on. The same holds for classes and
        // coursewares below.
        var chapters = await RowsAsync(c, "SELECT class_id, id, name FROM chapters WHERE hidden=0 ORDER BY sort, id",
            r => (Class: r.GetInt64(0), Chapter: new ChapterEntry(r.GetInt64(1), r.GetString(2),
                lessons.Where(l => l.Chapter == r.GetInt64(1)).Select(l => l.Lesson).ToList())));
        var classes = await RowsAsync(c,
            "SELECT id, type_id, name, price, owned_by_default, start_time, end_time, cover_url, synopsis, created_at FROM classes ORDER BY sort, id",
            r => new ClassEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetDouble(3), r.Truth(4), r.GetString(5), r.GetString(6),
                r.GetString(7), r.GetString(8), chapters.Where(ch => ch.Class == r.GetInt64(0)).Select(ch => ch.Chapter).ToList(), r.GetString(9)));
        var assessments = await RowsAsync(c, "SELECT code, name, courseware_id FROM assessment_codes ORDER BY code",
            r => new AssessmentEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2)));
        // ToDictionary throws on a repeated key, so this relies on assessment_questions holding
        // one row per item_id.
        var questions = (await RowsAsync(c, "SELECT item_id, class_type_id FROM assessment_questions", r => (r.GetInt64(0), r.GetInt64(1))))
            .ToDictionary(q => q.Item1, q => q.Item2);
        // Columns are read by position, and not in the order of the record: ability_tag is 13 and
        // age_group 14. A new column belongs at the end, or the numbers after it shift. Data that
        // parses to something other than an object, such as null or a list, becomes an empty
        // object, while text that is not JSON throws.
        var exercises = await RowsAsync(c,
            "SELECT courseware_id, id, type, data, correct_times, operate_times, completion_rate_min, duration, duration_min, difficulty_level, " +
            "difficulty_level_min, study_coin, study_coin_min, ability_tag, age_group FROM courseware_items ORDER BY sort, id",
            r => (Ware: r.GetInt64(0), Exercise: new ExerciseEntry(r.GetInt64(1), r.GetString(2), r.Int(13),
                new Standards(r.Int(4), r.GetDouble(5), r.GetDouble(6), r.GetDouble(7), r.GetDouble(8), r.Int(9), r.Int(10),
                    r.GetDouble(11), r.GetDouble(12), r.Int(14)),
                JsonNode.Parse(r.GetString(3)) as JsonObject ?? [], questions.TryGetValue(r.GetInt64(1), out var t) ? t : null)));
        // There is no hidden filter here, so a courseware that only hidden lessons play is
        // exported as well. The file name comes from the id: courseware 12 goes to
        // coursewares/12.json.
        var wares = await RowsAsync(c, "SELECT id, name, is_assessment FROM coursewares ORDER BY id",
            r => new CoursewareEntry(r.GetInt64(0), r.GetString(1), r.Truth(2),
                exercises.Where(e => e.Ware == r.GetInt64(0)).Select(e => e.Exercise).ToList(), CourseFiles.CoursewareFile(r.GetInt64(0))));
        return new Course(types, classes, assessments, wares);
    }

    private static Task<List<T>> RowsAsync<T>(DbConnection c, string sql, Func<DbDataReader, T> read) => StoreRows.ReadAsync(c, null, sql, read);
}
