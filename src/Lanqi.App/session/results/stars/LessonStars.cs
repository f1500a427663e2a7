namespace Lanqi.App.Session;

/// <summary>How one question of a lesson went, as the stars and the praise read it.</summary>
/// <param name="Right">The final verdict was right.</param>
/// <param name="Retries">Tries after the first (0: answered once).</param>
/// <param name="TimeScore">The question's time score (0.5 slow … 1 quick).</param>
/// <param name="OperationScore">The question's operation score (0.5 many … 1 few).</param>
public readonly record struct QuestionOutcome(bool Right, int Retries, float TimeScore, float OperationScore);

/// <summary>
/// The stars of a finished lesson, from the first tries: a question right first time counts 1,
/// right only after a retry 0.5, never right 0. The mean of these is the first-try share; time
/// and operation scores move it by at most 0.05 either way, enough to settle a lesson between two
/// bands, never enough to cross a whole band. 3 stars from 0.9, 2 from 0.6, 1 from 0.25.
/// docs/SESSION.md works examples through.
/// </summary>
public static class LessonStars
{
    public const int Most = 3;
    public const float ThreeFrom = 0.9f, TwoFrom = 0.6f, OneFrom = 0.25f;
    /// <summary>How far the time and operation scores can move the share, either way.</summary>
    public const float TieBreakReach = 0.05f;

    /// <summary>The first-try share of a lesson: 1 right first time, 0.5 right after a retry, 0 never right.</summary>
    public static float FirstTryShare(IReadOnlyList<QuestionOutcome> questions)
    {
        if (questions.Count == 0) return 0;
        var sum = 0f;
        foreach (var q in questions) sum += !q.Right ? 0 : q.Retries <= 0 ? 1 : 0.5f;
        return sum / questions.Count;
    }

    /// <summary>0-3 stars for a lesson; a lesson without questions earns none.</summary>
    public static int For(IReadOnlyList<QuestionOutcome> questions)
    {
        if (questions.Count == 0) return 0;
        var speed = 0f;
        foreach (var q in questions) speed += (Unit(q.TimeScore) + Unit(q.OperationScore)) / 2;
        speed /= questions.Count;
        var points = FirstTryShare(questions) + TieBreakReach * (2 * speed - 1);
        return points >= ThreeFrom ? 3 : points >= TwoFrom ? 2 : points >= OneFrom ? 1 : 0;
    }

    // A score of 0.5 (the slowest) … 1 (the quickest) as 0 … 1; anything else (NaN too) is held inside.
    private static float Unit(float score) => float.IsFinite(score) ? Math.Clamp((score - 0.5f) * 2, 0, 1) : 0;
}
