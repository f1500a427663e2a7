/*
 * Turns the JSON files of a course folder into typed records. Read loads the index for types,
 * classes and assessments, then each courseware file, and ReadClass and ReadCourseware walk down
 * through Fields, a view of one JSON object that knows its place. A Fields getter answers null
 * after adding to the problem list, and the readers build a record only from the values that came
 * back. That one list, owned by the caller, is shared by the whole walk. The returned course may
 * therefore lack entries, so the list has to be looked at before the course is used.
 */
using System.Globalization;
using System.Text.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Lanqi.Service.Content;

/// <summary>
/// Reads a course folder into a <see cref="Course"/>, noting every missing or wrong-typed field as
/// "file: place: problem". Entries with a problem are left out, so one fault never hides the others.
/// </summary>
internal static class CourseReader
{
    /// <summary>
    /// Bad bytes throw here, and Load turns that into a problem; the default decoder would quietly
    /// put replacement characters into names and texts.
    /// </summary>
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Always returns a course, even when files are missing or broken. Importing one with lessons
    /// left out would hide those lessons in the store, because CourseImport hides what the course
    /// does not list.
    /// </summary>
    public static Course Read(string folder, List<string> problems)
    {
        var types = new List<ClassTypeEntry>();
        var classes = new List<ClassEntry>();
        var assessments = new List<AssessmentEntry>();
        // When the index cannot be loaded the courseware files are still read, so their problems
        // show up in the same run.
        if (Load(folder, CourseFiles.Index, problems) is { } index)
        {
            var root = new Fields(CourseFiles.Index, "course", index, problems);
            foreach (var t in root.Objects("types", "type"))
                if (t.Id("id") is { } id && t.Text("name") is { } name && t.Text("shortName") is { } shortName)
                    types.Add(new ClassTypeEntry(id, name, shortName));
            foreach (var c in root.Objects("classes", "class"))
                if (ReadClass(c) is { } entry) classes.Add(entry);
            foreach (var a in root.Objects("assessments", "assessment", optional: true))
                if (a.Id("code") is { } code && a.Text("name") is { } name && a.Id("courseware") is { } ware)
                    assessments.Add(new AssessmentEntry(code, name, ware));
        }

        var coursewares = new List<CoursewareEntry>();
        var dir = Path.Combine(folder, CourseFiles.Coursewares);
        // A missing directory gives no coursewares and no problem. The file system promises no
        // order, so the names are sorted ordinally to give the same course and the same problem
        // order on every machine.
        if (Directory.Exists(dir))
            foreach (var path in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                // Joined with a forward slash on every platform, since ReadCourseware compares
                // this text with the expected name and problems print it.
                var file = CourseFiles.Coursewares + "/" + Path.GetFileName(path);
                if (Load(folder, file, problems) is { } node && ReadCourseware(new Fields(file, "courseware", node, problems), file) is { } ware)
                    coursewares.Add(ware);
            }
        return new Course(types, classes, assessments, coursewares);
    }

    /// <summary>
    /// Reads the fields first and decides at the end, so several faults of one class are noted
    /// together. Null means a required field was missing or of the wrong kind.
    /// </summary>
    private static ClassEntry? ReadClass(Fields c)
    {
        var id = c.Id("id");
        // Problems found before the id is known name the position, those after it the id: the
        // third class with id 12 is "class 3" first, then "class 12".
        var place = id is null ? c : c.At($"class {id}");
        var (type, name, price) = (place.Id("type"), place.Text("name"), place.Number("price"));
        var owned = place.Bool("ownedByDefault", false);
        var (start, end) = (place.Date("start"), place.Date("end"));
        var (cover, introduction) = (place.Text("cover"), place.Text("introduction"));
        // A missing price is null, and null < 0 is false, so it is not reported a second time.
        // This check and the next only add a problem; the class is still returned.
        if (price < 0) place.Problem("price", "is below 0");
        // Both texts have passed the yyyy-MM-dd check, so ordinal order is date order:
        // "2025-09-30" sorts before "2025-10-01". Equal dates pass.
        if (start is not null && end is not null && string.CompareOrdinal(start, end) > 0) place.Problem("end", $"{end} is before the start {start}");
        var chapters = new List<ChapterEntry>();
        foreach (var ch in place.Objects("chapters", "chapter"))
        {
            var chapterId = ch.Id("id");
            var at = chapterId is null ? ch : ch.At($"{place.Place} chapter {chapterId}");
            var chapterName = at.Text("name");
            var lessons = new List<LessonEntry>();
            foreach (var l in at.Objects("lessons", "lesson"))
            {
                var lessonId = l.Id("id");
                var la = lessonId is null ? l : l.At($"{at.Place} lesson {lessonId}");
                var lessonName = la.Text("name");
                var upcoming = la.Bool("upcoming", false);
                // An upcoming lesson has no courseware: the key is not even looked at, and the
                // import stores 0 for it. Any other lesson must name one.
                var ware = upcoming == true ? null : la.Id("courseware");
                if (lessonId is { } lid && lessonName is not null && (upcoming == true || ware is not null))
                    lessons.Add(new LessonEntry(lid, lessonName, ware));
            }
            // The chapter is kept even if some or all of its lessons were left out.
            if (chapterId is { } cid && chapterName is not null) chapters.Add(new ChapterEntry(cid, chapterName, lessons));
        }
        // Created is evaluated last, only when the required fields are present. Its null does not
        // drop the class; the import then uses its own time.
        return id is { } i && type is { } t && name is not null && price is { } p && owned is { } o && start is not null && end is not null
               && cover is not null && introduction is not null
            ? new ClassEntry(i, t, name, p, o, start, end, cover, introduction, chapters, place.Created())
            : null;
    }

    private static CoursewareEntry? ReadCourseware(Fields w, string file)
    {
        var id = w.Id("id");
        var place = id is null ? w : w.At($"courseware {id}");
        // Ties the id to the file name. A mismatch is noted, but reading goes on with the id from
        // the content.
        if (id is { } wid && file != CourseFiles.CoursewareFile(wid)) place.Problem("id", $"does not match the file name (expected {CourseFiles.CoursewareFile(wid)})");
        var name = place.Text("name");
        var assessment = place.Bool("assessment", false);
        var exercises = new List<ExerciseEntry>();
        foreach (var e in place.Objects("exercises", "exercise"))
        {
            var eid = e.Id("id");
            var at = eid is null ? e : e.At($"exercise {eid}");
            var type = at.Text("type");
            var ability = at.Int("abilityTag");
            // Only asked for in an assessment, where an exercise without it is left out below.
            var classType = assessment == true ? at.Id("classType") : null;
            var s = at.Object("standards", optional: true) is { } so ? new Fields(file, at.Place + " standards", so, at.Problems) : null;
            var d = new Standards();
            // Each default passed in makes its key optional, so an absent key takes the default.
            // The getters then give null only for a value of the wrong kind, which is already
            // noted, and 0 merely fills the place.
            var standards = s is null ? d : new Standards(
                s.Int("correctTimes", d.CorrectTimes) ?? 0, s.Number("operateTimes", d.OperateTimes) ?? 0,
                s.Number("completionRateMin", d.CompletionRateMin) ?? 0, s.Number("duration", d.Duration) ?? 0,
                s.Number("durationMin", d.DurationMin) ?? 0, s.Int("difficultyLevel", d.DifficultyLevel) ?? 0,
                s.Int("difficultyLevelMin", d.DifficultyLevelMin) ?? 0, s.Number("studyCoin", d.StudyCoin) ?? 0,
                s.Number("studyCoinMin", d.StudyCoinMin) ?? 0, s.Int("ageGroup", d.AgeGroup) ?? 0);
            var content = at.Object("content");
            if (eid is { } i && type is not null && ability is { } a && content is not null && (assessment != true || classType is not null))
                exercises.Add(new ExerciseEntry(i, type, a, standards, content, classType));
        }
        return id is { } x && name is not null && assessment is { } isA ? new CoursewareEntry(x, name, isA, exercises, file) : null;
    }

    /// <summary>
    /// Returns the root object, or null after adding one problem. Other read errors, such as a
    /// locked file, pass through to the caller.
    /// </summary>
    private static JsonObject? Load(string folder, string file, List<string> problems)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            problems.Add($"{file}: (file): is missing");
            return null;
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path, StrictUtf8), documentOptions: Lenient) is JsonObject obj)
            {
                // Objects are filled in on first use, where a key given twice would throw: found here instead.
                Walk(obj);
                return obj;
            }
            problems.Add($"{file}: (file): is not a JSON object");
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, hence the + 1. Cutting the message at the first ". " keeps
            // its first sentence and drops the position the parser appends.
            problems.Add($"{file}: line {e.LineNumber + 1}: is not JSON: {e.Message.Split(". ")[0]}");
        }
        catch (DecoderFallbackException)
        {
            // DecoderFallbackException derives from ArgumentException, so this catch has to stand
            // before the one for duplicate keys.
            problems.Add($"{file}: (file): is not UTF-8 text");
        }
        catch (ArgumentException e)
        {
            problems.Add($"{file}: (file): an object names a key twice: {e.Message.Split(". ")[0]}");
        }
        return null;
    }

    /// <summary>
    /// Visiting the nodes is the whole effect: enumerating an object forces its keys to be filled
    /// in. Plain values and nulls end the recursion.
    /// </summary>
    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) Walk(value);
                break;
            case JsonArray a:
                foreach (var value in a) Walk(value);
                break;
        }
    }

    /// <summary>The fields of one JSON object, each read once and checked for its kind.</summary>
    private sealed class Fields(string file, string place, JsonObject obj, List<string> problems)
    {
        public string Place => place;
        public List<string> Problems => problems;

        /// <summary>
        /// Same object and same problem list, only the place in messages changes.
        /// </summary>
        public Fields At(string newPlace) => new(file, newPlace, obj, problems);

        public void Problem(string key, string what) => problems.Add($"{file}: {place}: {key} {what}");

        private JsonNode? Get(string key, string kind, bool optional)
        {
            // A key holding JSON null also reads as null here, so it counts as missing.
            if (obj[key] is { } node) return node;
            if (!optional) Problem(key, $"is missing ({kind})");
            return null;
        }

        public string? Text(string key)
        {
            var node = Get(key, "a text", false);
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 } s) return s;
            if (node is not null) Problem(key, "is not a non-empty text");
            return null;
        }

        /// <summary>A whole number above 0.</summary>
        public long? Id(string key)
        {
            var node = Get(key, "a whole number above 0", false);
            // The kind check refuses a quoted "5"; TryGetValue refuses 1.5 and numbers too large
            // for a long.
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var n) && n > 0) return n;
            if (node is not null) Problem(key, "is not a whole number above 0");
            return null;
        }

        public int? Int(string key, int? fallback = null)
        {
            // Giving a fallback is what makes the key optional; without one, a missing key is a
            // problem.
            var node = Get(key, "a whole number", fallback is not null);
            if (node is null) return fallback;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n)) return n;
            Problem(key, "is not a whole number");
            return null;
        }

        public double? Number(string key, double? fallback = null)
        {
            var node = Get(key, "a number", fallback is not null);
            if (node is null) return fallback;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return v.GetValue<double>();
            Problem(key, "is not a number");
            return null;
        }

        public bool? Bool(string key, bool fallback)
        {
            // Never required: null comes back only for a value of the wrong kind, so callers can
            // tell that from false.
            var node = Get(key, "true or false", true);
            if (node is null) return fallback;
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
            Problem(key, "is not true or false");
            return null;
        }

        public string? Date(string key)
        {
            var text = Text(key);
            if (text is null) return null;
            // Also refuses days that do not exist, such as 2025-02-30. The text is returned as
            // written, which ReadClass relies on to compare dates.
            if (DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return text;
            Problem(key, $"\"{text}\" is not a date like 2025-09-01");
            return null;
        }

        /// <summary>When the class was first offered ("yyyy-MM-dd HH:mm:ss"); optional, the import's time when left out.</summary>
        public string? Created()
        {
            // Checked first because Text would report an absent key as missing.
            if (obj["created"] is null) return null;
            var text = Text("created");
            if (text is null) return null;
            if (DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return text;
            Problem("created", $"\"{text}\" is not a time like 2025-09-01 08:00:00");
            return null;
        }

        public JsonObject? Object(string key, bool optional = false)
        {
            var node = Get(key, "an object", optional);
            if (node is JsonObject o) return o;
            if (node is not null) Problem(key, "is not an object");
            return null;
        }

        /// <summary>The objects of an array, each at "{what} {n}" (from 1) until its id names it.</summary>
        public IEnumerable<Fields> Objects(string key, string what, bool optional = false)
        {
            // This is an iterator, so nothing is read or reported until the caller loops over it.
            var node = Get(key, "a list", optional);
            if (node is null) yield break;
            if (node is not JsonArray list)
            {
                Problem(key, "is not a list");
                yield break;
            }
            // The two starting places are dropped from the path: "course" gives "class 3", while
            // "class 12" gives "class 12 chapter 1".
            var prefix = place is "course" or "courseware" ? "" : place + " ";
            for (var i = 0; i < list.Count; i++)
            {
                // Numbers follow the position in the list, so an item that is not an object, null
                // included, is reported without shifting the later ones.
                if (list[i] is JsonObject item) yield return new Fields(file, $"{prefix}{what} {i + 1}", item, problems);
                else problems.Add($"{file}: {prefix}{what} {i + 1}: is not an object");
            }
        }
    }
}
