using System.Text.Json;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Assessment;

/// <summary>
/// The attention questionnaire: which questions belong to an assessment code, what each
/// answer weighs, and which classes the answers recommend. Each option's weight is its
/// position (the first option, "从不", weighs 0); each question counts towards one class type.
/// The rule is written down in docs/SERVICE.md ("Assessment and recommendation").
/// </summary>
internal sealed class AssessmentStore(Database db, TimeProvider clock)
{
    public sealed record Question(long ItemId, long ClassTypeId, IReadOnlyList<string> Options);

    public Task<long> LatestAssessmentAsync(long userId, CancellationToken ct) =>
        db.ReadAsync(c => c.Command("SELECT COALESCE(MAX(id), 0) FROM assessments WHERE user_id=$u", null, ("$u", userId)).ScalarLongAsync(), ct);

    /// <summary>The questions of an assessment code in order; null when the code is unknown.</summary>
    public Task<List<Question>?> QuestionsAsync(long code, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var ware = await c.Command("SELECT courseware_id FROM assessment_codes WHERE code=$c", null, ("$c", code)).ScalarLongAsync();
            if (ware == 0) return null;
            var list = new List<Question>();
            await using var cmd = c.Command(
                "SELECT i.id, COALESCE(q.class_type_id, 0), i.data FROM courseware_items i LEFT JOIN assessment_questions q ON q.item_id = i.id " +
                "WHERE i.courseware_id=$w ORDER BY i.sort, i.id", null, ("$w", ware));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                list.Add(new Question(r.GetInt64(0), r.GetInt64(1), OptionTexts(r.GetString(2))));
            return list;
        }, ct);

    private static List<string> OptionTexts(string data)
    {
        using var doc = JsonDocument.Parse(data);
        var texts = new List<string>();
        if (doc.RootElement.TryGetProperty("ucw_option", out var options) && options.ValueKind == JsonValueKind.Array)
            foreach (var option in options.EnumerateArray())
                if (option.ValueKind == JsonValueKind.Array && option.GetArrayLength() > 1)
                    texts.Add(option[1].GetString() ?? "");
        return texts;
    }

    /// <summary>A class type is recommended when its need reaches this (answers on average
    /// halfway between the first and the last option), or when no class was picked before it.</summary>
    public const double CalledForNeed = 0.5;

    /// <summary>Most classes one recommendation offers.</summary>
    public const int MaxRecommended = 4;

    /// <summary>
    /// Each class type's need, 0 to 1: the mean of its questions' answer weights, each divided by
    /// the question's highest weight. Ordered by need, highest first; equal needs by type id.
    /// </summary>
    public static List<(long Type, double Need)> RankTypes(IReadOnlyList<Question> questions, IReadOnlyDictionary<long, int> weights)
    {
        var byType = new Dictionary<long, (double Sum, int Count)>();
        foreach (var q in questions)
        {
            var (sum, count) = byType.GetValueOrDefault(q.ClassTypeId);
            var max = Math.Max(1, q.Options.Count - 1);
            byType[q.ClassTypeId] = (sum + weights[q.ItemId] / (double)max, count + 1);
        }
        return byType.Select(kv => (Type: kv.Key, Need: kv.Value.Sum / kv.Value.Count))
            .OrderByDescending(t => t.Need).ThenBy(t => t.Type).ToList();
    }

    /// <summary>
    /// Up to four classes: types in order of need, each taken when its need reaches
    /// <see cref="CalledForNeed"/> or nothing has been picked yet; from a taken type only classes a
    /// claim can succeed on (free ones) and classes the child owns already, not-owned ones first,
    /// then in catalogue order. A priced class the child does not own is never recommended: its
    /// card could offer nothing but a key that the claim refuses.
    /// </summary>
    public Task<List<long>> RecommendAsync(long userId, IReadOnlyList<(long Type, double Need)> rankedTypes, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var classes = new List<(long Id, long Type, int Sort, bool Owned)>();
            await using (var cmd = c.Command(
                "SELECT id, type_id, sort, owned FROM (SELECT id, type_id, price, sort, " +
                "EXISTS(SELECT 1 FROM ownership o WHERE o.class_id = classes.id AND o.user_id = $u) AS owned FROM classes) AS offer " +
                "WHERE price = 0 OR owned", null, ("$u", userId)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct)) classes.Add((r.GetInt64(0), r.GetInt64(1), r.Int(2), r.Truth(3)));
            var picked = new List<long>();
            foreach (var (type, need) in rankedTypes)
            {
                if (need < CalledForNeed && picked.Count > 0) continue;
                picked.AddRange(classes.Where(x => x.Type == type).OrderBy(x => x.Owned).ThenBy(x => x.Sort).Select(x => x.Id));
            }
            return picked.Distinct().Take(MaxRecommended).ToList();
        }, ct);

    public Task<long> SaveAsync(long userId, long code, IReadOnlyList<AnswersItem> answers, CancellationToken ct) =>
        db.WriteAsync((c, tx) => c.Command(
            "INSERT INTO assessments(user_id, code, answers, created_at) VALUES($u, $c, $a, $t) RETURNING id;", tx,
            ("$u", userId), ("$c", code), ("$a", JsonSerializer.Serialize(answers, Api.Json)), ("$t", DateTexts.Now(clock))).ScalarLongAsync(), ct);
}
