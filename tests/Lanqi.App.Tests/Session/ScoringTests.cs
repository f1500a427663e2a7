/*
 * Pins the scoring formulas of GameStudentManager and the way CourseQuestionManager files their
 * results. Short static helpers stand for the three formulas, and the tests compare them with
 * fixed values, with edge cases and with the instance methods. The last test passes one question
 * to the driver and checks which lists receive a score.
 */
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

public sealed class ScoringTests
{
    private static float Completion(float min, float u) => GameStudentManager.CompletionScore(min, u);
    /// <summary>
    /// The standard std is in minutes but the time used t is in seconds, so a standard of 2 with
    /// 120 seconds is a ratio of 1.
    /// </summary>
    private static float Time(float min, float u, float std, float t) => GameStudentManager.TimeScore(min, u, std, t);
    private static float Ops(float min, float u, float std, float n) => GameStudentManager.OperationScore(min, u, std, n);

    [Theory]
    [InlineData(0.65f, 0.7502f)]
    [InlineData(0.8f, 0.9476f)]
    [InlineData(0.9f, 0.9863f)]
    [InlineData(0.99f, 0.9961f)]
    [InlineData(1f, 1f)]
    public void Completion_score_meets_the_reference_values(float accuracy, float expected) =>
        Assert.Equal(expected, Completion(0.6f, accuracy), 4);

    /// <summary>
    /// Time and operations share one curve over the ratio r of used to standard. The expected
    /// values fit 0.5 + 0.5 / (1 + e^(5 - 10 / r)), with r below 1 counted as 1: r = 2 gives 0.5 +
    /// 0.5 / 2 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.9967f)]
    [InlineData(1f, 0.9967f)]
    [InlineData(1.5f, 0.9206f)]
    [InlineData(2f, 0.75f)]
    [InlineData(3f, 0.5794f)]
    [InlineData(10f, 0.5090f)]
    public void Time_and_operation_scores_meet_the_reference_values_for_a_ratio(float r, float expected)
    {
        // Standard 2 minutes: r x 120 seconds; standard 10 operations: r x 10 operations.
        Assert.Equal(expected, Time(0.6f, 0.8f, 2f, r * 120f), 4);
        Assert.Equal(expected, Ops(0.6f, 0.8f, 10f, r * 10f), 4);
    }

    [Fact]
    public void Scores_are_the_single_precision_curve_values()
    {
        // The curve in floats: no value may drift from what the float formula gives.
        Assert.Equal((50f + 5f * 10f / (1f + MathF.Exp(-5f))) / 100f, Ops(0, 1, 10, 10));
        // Twice the standard makes the exponent zero, so the result is 0.75 with no tolerance
        // needed.
        Assert.Equal(0.75f, Ops(0.6f, 0.8f, 10, 20));
    }

    [Fact]
    public void Below_the_lowest_accuracy_every_score_is_half_whatever_time_and_operations()
    {
        Assert.Equal(0.5f, Completion(0.6f, 0.5f));
        Assert.Equal(0.5f, Time(0.6f, 0.5f, 2, 1));
        Assert.Equal(0.5f, Ops(0.6f, 0.5f, 10, 1));
    }

    /// <summary>
    /// Full accuracy has to win over the minimum check; otherwise 1 against a minimum of 1.2 would
    /// give 0.5.
    /// </summary>
    [Fact]
    public void A_perfect_answer_scores_one_for_completion_even_above_an_impossible_minimum() =>
        Assert.Equal(1f, Completion(1.2f, 1f));

    [Fact]
    public void A_standard_of_zero_gives_the_low_score_for_any_use_and_full_marks_for_none()
    {
        // Any use against a standard of zero lands at the far end of the curve: 0.5 + 0.5 / (1 +
        // e^5) is about 0.5033.
        Assert.Equal(0.5033f, Ops(0.6f, 0.8f, 0f, 3f), 4);
        Assert.Equal(0.5033f, Time(0.6f, 0.8f, 0f, 12f), 4);
        // 0 of 0: no ratio; never NaN (it would end up in the uploaded record).
        var none = Ops(0.6f, 0.8f, 0f, 0f);
        Assert.False(float.IsNaN(none));
        Assert.Equal(0.9967f, none, 4);
        Assert.Equal(0.9967f, Time(0.6f, 0.8f, 0f, 0f), 4);
    }

    [Fact]
    public void Instance_formulas_are_the_same_as_the_static_ones()
    {
        var node = new UIObject("gsm");
        var gsm = node.AddComponent<GameStudentManager>();
        Assert.Equal(Completion(0.6f, 0.8f), gsm.User_getUnitCourseware_DAR_completionRate_practicef(0.6f, 0.8f));
        Assert.Equal(Time(0.6f, 0.8f, 2, 180), gsm.User_getUnitCourseware_DAR_learnDuration_practicef(0.6f, 0.8f, 2, 180));
        Assert.Equal(Ops(0.6f, 0.8f, 10, 20), gsm.User_getUnitCourseware_DAR_operateTimes_practicef(0.6f, 0.8f, 10, 20));
    }

    /// <summary>
    /// Tags 1 and 2 go to the span list and 3 to the depth list; other tags, such as 0 and 7, add
    /// no accuracy entry.
    /// </summary>
    public static TheoryData<int, bool, int, int> FilingCases => new()
    {
        // abilityTag, retried/right, entries in the attention-span list, entries in the depth list
        { 1, true, 1, 0 },
        { 2, false, 1, 0 },
        { 3, true, 0, 1 },
        { 0, false, 0, 0 },
        { 7, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(FilingCases))]
    public void Filing_a_question_adds_one_entry_to_three_lists_and_at_most_one_accuracy_entry(int tag, bool reset, int span, int depth)
    {
        var stage = new Stage();
        var driver = new UIObject("driver", stage.Root).AddComponent<CourseQuestionManager>();
        // After tag and flag come minimum and reached accuracy, then standard and used operations,
        // then standard minutes and used seconds. Here 20 operations against 10 is a ratio of 2,
        // hence the 0.75 below.
        driver.GetQuestionAnswerInfo(tag, reset, 0.6f, 0.8f, 10f, 20f, 2f, 60f);
        Assert.Equal([reset ? 1f : 0.5f], driver.isResetPlayList);
        Assert.Equal([Time(0.6f, 0.8f, 2f, 60f)], driver.questionUseTimeList);
        Assert.Equal([0.75f], driver.clickNumList);
        Assert.Equal(span, driver.questionTypeSjAndTjAccuracyList.Count);
        Assert.Equal(depth, driver.questionTypeSwAccuracyList.Count);
        Assert.All(driver.questionTypeSjAndTjAccuracyList.Concat(driver.questionTypeSwAccuracyList),
            v => Assert.Equal(Completion(0.6f, 0.8f), v));
    }
}
