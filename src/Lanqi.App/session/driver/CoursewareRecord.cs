namespace Lanqi.App.Session;

/// <summary>One exercise of a courseware answer, named by the service's keys.</summary>
public sealed class CoursewareRecord
{
    public int id { get; set; }
    public string? type { get; set; }
    /// <summary>The content: a JSON object written as a string.</summary>
    public string? data { get; set; }
    public int correctTimes { get; set; }
    public float operateTimes { get; set; }
    public float completionRateMin { get; set; }
    public float duration { get; set; }
    public float durationMin { get; set; }
    public int difficultyLevel { get; set; }
    public int difficultyLevelMin { get; set; }
    public float studyCoin { get; set; }
    public float studyCoinMin { get; set; }
    public int abilityTag { get; set; }
    public int ageGroup { get; set; }

    /// <summary>
    /// The record read from its JSON node. The type code may arrive plain (t1201) or with JSON
    /// quotes inside the string; both give the bare code. Content that is not a string of JSON
    /// object text reads as content without keys.
    /// </summary>
    public static CoursewareRecord Read(JNode node, out QuestionContent content)
    {
        var record = node.To<CoursewareRecord>() ?? new CoursewareRecord();
        record.type = TypeCodeOf(node["type"]);
        var dataNode = node["data"];
        var data = dataNode.IsString && JNode.TryParse(dataNode.AsString, out var parsed) && parsed.IsObject ? parsed : JNode.Null;
        content = new QuestionContent(record.type ?? "", data);
        return record;
    }

    public static string? TypeCodeOf(JNode typeNode)
    {
        var text = typeNode.AsString;
        if (text != null && JNode.TryParse(text, out var again) && (again.IsString || again.IsNumber)) return again.AsString;
        return text;
    }
}
