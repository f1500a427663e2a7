/*
 * Turns a course into JSON text on disk: an index with the types, classes and assessments, then a
 * separate file for each courseware. Write builds JsonNode trees, with ClassNode and
 * CoursewareNode supplying the larger ones, and hands each tree to Save. Save lets Append walk the
 * tree and choose the layout, because the serializer's own indenting can't keep small records on
 * one line. JsonObject keeps insertion order, so the order of assignments here is the order of
 * fields in the files.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanqi.Service.Content;

/// <summary>
/// Writes a course as a folder (course.json and one file per courseware), laid out for reading by
/// hand: one field per line, and small records and lists of plain values (a grid's cells, an answer) on one line.
/// </summary>
internal static class CourseWriter
{
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write(string folder, Course course)
    {
        // Must come before any Save, since File.WriteAllText does not create folders. This one
        // call also creates the course folder itself when it is missing.
        Directory.CreateDirectory(Path.Combine(folder, CourseFiles.Coursewares));
        var index = new JsonObject
        {
            ["types"] = new JsonArray(course.Types.Select(t => (JsonNode)new JsonObject
            {
                ["id"] = t.Id, ["name"] = t.Name, ["shortName"] = t.ShortName,
            }).ToArray()),
            ["classes"] = new JsonArray(course.Classes.Select(ClassNode).ToArray()),
            ["assessments"] = new JsonArray(course.Assessments.Select(a => (JsonNode)new JsonObject
            {
                ["code"] = a.Code, ["name"] = a.Name, ["courseware"] = a.Courseware,
            }).ToArray()),
        };
        Save(Path.Combine(folder, CourseFiles.Index), index);
        foreach (var w in course.Coursewares)
            Save(Path.Combine(folder, CourseFiles.CoursewareFile(w.Id)), CoursewareNode(w));
    }

    private static JsonNode ClassNode(ClassEntry c)
    {
        var node = new JsonObject
        {
            ["id"] = c.Id, ["type"] = c.Type, ["name"] = c.Name, ["price"] = c.Price, ["ownedByDefault"] = c.OwnedByDefault,
            ["start"] = c.Start, ["end"] = c.End, ["cover"] = c.Cover, ["introduction"] = c.Introduction,
        };
        // Optional fields are left out rather than written as null. This one is set before the
        // chapters so that it stands above the long list.
        if (c.Created is not null) node["created"] = c.Created;
        node["chapters"] = new JsonArray(c.Chapters.Select(ch => (JsonNode)new JsonObject
        {
            // A lesson without a courseware gets "upcoming": true in its place, so a lesson
            // carries one of the two fields, not both.
            ["id"] = ch.Id, ["name"] = ch.Name,
            ["lessons"] = new JsonArray(ch.Lessons.Select(l => (JsonNode)(l.Courseware is { } w
                ? new JsonObject { ["id"] = l.Id, ["name"] = l.Name, ["courseware"] = w }
                : new JsonObject { ["id"] = l.Id, ["name"] = l.Name, ["upcoming"] = true })).ToArray()),
        }).ToArray());
        return node;
    }

    private static JsonNode CoursewareNode(CoursewareEntry w)
    {
        var node = new JsonObject { ["id"] = w.Id, ["name"] = w.Name };
        if (w.IsAssessment) node["assessment"] = true;
        node["exercises"] = new JsonArray(w.Exercises.Select(e =>
        {
            var s = e.Standards;
            var x = new JsonObject { ["id"] = e.Id, ["type"] = e.Type, ["abilityTag"] = e.AbilityTag };
            if (e.ClassType is { } ct) x["classType"] = ct;
            x["standards"] = new JsonObject
            {
                ["correctTimes"] = s.CorrectTimes, ["operateTimes"] = s.OperateTimes, ["completionRateMin"] = s.CompletionRateMin,
                ["duration"] = s.Duration, ["durationMin"] = s.DurationMin, ["difficultyLevel"] = s.DifficultyLevel,
                ["difficultyLevelMin"] = s.DifficultyLevelMin, ["studyCoin"] = s.StudyCoin, ["studyCoinMin"] = s.StudyCoinMin,
                ["ageGroup"] = s.AgeGroup,
            };
            // A JsonNode can have only one parent, and adding one that already sits in another
            // tree throws. The copy also leaves the course's own content untouched.
            x["content"] = e.Content.DeepClone();
            return (JsonNode)x;
        }).ToArray());
        return node;
    }

    private static void Save(string path, JsonNode node)
    {
        var text = new StringBuilder();
        Append(text, node, 0);
        text.Append('\n');
        // The false leaves out the byte order mark.
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
    }

    /// <summary>
    /// Nested arrays recurse so that they also get a space after each comma. A JSON null is a C#
    /// null in this node model, hence the fallback text.
    /// </summary>
    private static string Inline(JsonNode? node) => node is JsonArray list
        ? "[" + string.Join(", ", list.Select(Inline)) + "]"
        : node?.ToJsonString(Relaxed) ?? "null";

    /// <summary>
    /// The caller has already written the indent and name, and adds the comma and line break
    /// afterwards; depth is the level of the line the node starts on. The first matching case wins,
    /// so the short forms must stay above the general ones.
    /// </summary>
    private static void Append(StringBuilder text, JsonNode? node, int depth)
    {
        var indent = new string(' ', (depth + 1) * 2);
        var close = new string(' ', depth * 2);
        switch (node)
        {
            // A small record of plain values (a lesson, a class type) reads best on one line.
            case JsonObject obj when obj.Count is > 0 and <= 4 && obj.All(p => p.Value is not (JsonObject or JsonArray)):
                text.Append("{ ").AppendJoin(", ", obj.Select(p => JsonValue.Create(p.Key).ToJsonString(Relaxed) + ": " + (p.Value?.ToJsonString(Relaxed) ?? "null")))
                    .Append(" }");
                break;
            case JsonObject obj when obj.Count > 0:
                text.Append("{\n");
                var i = 0;
                foreach (var (key, value) in obj)
                {
                    text.Append(indent).Append(JsonValue.Create(key).ToJsonString(Relaxed)).Append(": ");
                    Append(text, value, depth + 1);
                    text.Append(++i < obj.Count ? ",\n" : "\n");
                }
                text.Append(close).Append('}');
                break;
            // Lists of short lists (a line's two end points) stay on one line while they are short.
            case JsonArray list when list.All(v => v is not JsonObject && (v is not JsonArray inner || inner.All(x => x is not (JsonObject or JsonArray))))
                                     && list.ToJsonString(Relaxed).Length <= 100:
                text.Append(Inline(list));
                break;
            // Reached by lists that are over 100 characters or hold objects or deeper nesting;
            // each entry gets its own line.
            case JsonArray list when list.Count > 0 && list.Any(v => v is JsonObject or JsonArray):
                text.Append("[\n");
                for (var k = 0; k < list.Count; k++)
                {
                    text.Append(indent);
                    Append(text, list[k], depth + 1);
                    text.Append(k + 1 < list.Count ? ",\n" : "\n");
                }
                text.Append(close).Append(']');
                break;
            // Only long lists of plain values are left here. A 5 x 5 grid of one-digit strings
            // takes 75 + 24 + 2 = 101 characters, just over the limit, and still stays on one
            // line.
            case JsonArray list:
                text.Append(Inline(list));
                break;
            // Plain values, nulls and the empty object, which both object cases pass over.
            default:
                text.Append(node?.ToJsonString(Relaxed) ?? "null");
                break;
        }
    }
}
