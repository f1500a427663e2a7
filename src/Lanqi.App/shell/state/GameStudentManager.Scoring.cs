namespace Lanqi.App.Shell;

/// <summary>
/// The three scores of one exercise: completion, answer time and operations. Each lies between
/// 0.5 and 1 on one logistic curve and is computed in single precision, as the service's other
/// clients do, so the same exercise gives the same figures everywhere.
/// </summary>
public sealed partial class GameStudentManager
{
    /// <summary>0.5 + 0.5 / (1 + e^(-x)), written as the curve's own constants.</summary>
    internal static float ScoreCurve(float x) => (50f + 5f * 10f / (1f + MathF.Exp(-x))) / 100f;

    /// <summary>Completion score: 1 for a perfect answer, 0.5 below the lowest accepted accuracy.</summary>
    public float User_getUnitCourseware_DAR_completionRate_practicef(float ucw_completionRate_min, float user_completionRate)
        => CompletionScore(ucw_completionRate_min, user_completionRate);

    /// <summary>Time score; the standard is in minutes, the child's time in seconds.</summary>
    public float User_getUnitCourseware_DAR_learnDuration_practicef(float ucw_completionRate_min, float user_completionRate,
        float ucw_learnDuration_standard, float user_learnDuration)
        => TimeScore(ucw_completionRate_min, user_completionRate, ucw_learnDuration_standard, user_learnDuration);

    /// <summary>Operation score against the standard number of operations.</summary>
    public float User_getUnitCourseware_DAR_operateTimes_practicef(float ucw_completionRate_min, float user_completionRate,
        float ucw_operateTimes_standard, float user_operateTimes)
        => OperationScore(ucw_completionRate_min, user_completionRate, ucw_operateTimes_standard, user_operateTimes);

    internal static float CompletionScore(float min, float user)
    {
        if (user == 1f) return 1f;
        if (min > user) return 0.5f;
        return ScoreCurve(user * 14.28f - 4.28f - 5f);
    }

    internal static float TimeScore(float min, float user, float standardMinutes, float userSeconds)
    {
        if (min > user) return 0.5f;
        return RatioScore(userSeconds, standardMinutes * 60f);
    }

    internal static float OperationScore(float min, float user, float standard, float userCount)
    {
        if (min > user) return 0.5f;
        return RatioScore(userCount, standard);
    }

    /// <summary>
    /// Score of a measured value against its standard: full marks up to the standard, falling
    /// towards 0.5 beyond it. A standard of 0 with a measurement of 0 has no ratio; the child did
    /// not exceed the standard, so it scores as r = 0 rather than carrying NaN into the record.
    /// </summary>
    private static float RatioScore(float value, float standard)
    {
        var r = standard == 0f && value == 0f ? 0f : value / standard;
        if (float.IsNaN(r)) r = 0f; // a NaN measurement never reaches the upload
        var x = r <= 1f ? 5f : 10f / r - 5f;
        return ScoreCurve(x);
    }
}
