/*
 * Describes one exercise and offers helpers to build its JSON content. Common makes an object with
 * the shared keys, With adds further ones, and Strings, Ints, Bools and Options make array values
 * for them. The seeder stores ContentJson in one column and the numeric standards in columns of
 * their own.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanqi.Service.Seed;

/// <summary>One exercise of the demo content: its type code, standards and content keys.</summary>
internal sealed record Exercise(string Type, int AbilityTag, JsonObject Content)
{
    /// <summary>
    /// Separate from the ucw_correctTimes_standard key that Common writes: both default to 2, but
    /// changing one does not change the other.
    /// </summary>
    public int CorrectTimes { get; init; } = 2;
    public double OperateTimes { get; init; } = 10;
    public double CompletionRateMin { get; init; } = 0.6;
    public double Duration { get; init; } = 3;
    public double DurationMin { get; init; } = 1;
    public int DifficultyLevel { get; init; } = 1;
    public int DifficultyLevelMin { get; init; } = 1;
    public double StudyCoin { get; init; } = 10;
    public double StudyCoinMin { get; init; } = 5;
    public int AgeGroup { get; init; } = 1;

    private static readonly JsonSerializerOptions Compact = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string ContentJson => Content.ToJsonString(Compact);

    /// <summary>The keys every type has.</summary>
    public static JsonObject Common(string startText, string startAudio, string stem, bool startPanel = true, int correctTimes = 2) => new()
    {
        ["ucw_startRemarks_text"] = startText,
        ["ucw_startRemarks_audioPath"] = startAudio,
        ["ucw_stem"] = stem,
        ["ucw_correctTimes_standard"] = correctTimes,
        ["ucw_startRemarks_exist"] = startPanel,
    };

    public static JsonArray Strings(params string[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    public static JsonArray Ints(params int[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    public static JsonArray Bools(params bool[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    /// <summary>Choices as [label, text] pairs labelled A, B, C, ...</summary>
    public static JsonArray Options(params string[] texts) =>
        new(texts.Select((t, i) => (JsonNode?)Strings(((char)('A' + i)).ToString(), t)).ToArray());

    /// <summary>
    /// Changes the object passed in and returns that same object; a key already present is
    /// overwritten. A node that already has a parent cannot be added again.
    /// </summary>
    public static JsonObject With(JsonObject content, params (string Key, JsonNode? Value)[] keys)
    {
        foreach (var (key, value) in keys) content[key] = value;
        return content;
    }
}
