namespace Lanqi.App.Session;

/// <summary>
/// The praise of the results panel: a friendly line and its spoken clip (packaged, made by
/// tools/make-sounds.sh), chosen by how much of the lesson the child got right at the first try.
/// </summary>
public readonly record struct Praise(string Text, string Clip)
{
    public static readonly Praise AllRight = new("太棒了！全部答对，你是专注小明星！", "表扬_全对");
    public static readonly Praise MostRight = new("真不错！答对了一大半，继续加油哦！", "表扬_大部分");
    /// <summary>Every question right in the end, but mostly after a retry: praise for sticking with it.</summary>
    public static readonly Praise KeptAtIt = new("真有毅力！错了也不放弃，每道题都改对啦！", "表扬_坚持");
    public static readonly Praise KeepTrying = new("没关系，多练一练，你会越来越棒！", "表扬_加油");

    /// <summary>Share of right answers from which the lesson counts as mostly right.</summary>
    public const float MostRightShare = 0.6f;

    /// <summary>The praise for <paramref name="right"/> right answers of <paramref name="total"/> questions.</summary>
    public static Praise For(float right, float total, bool allRightInTheEnd = false)
    {
        if (!(total > 0) || !float.IsFinite(right)) return KeepTrying;
        if (right >= total) return AllRight;
        if (right / total >= MostRightShare) return MostRight;
        return allRightInTheEnd ? KeptAtIt : KeepTrying;
    }

    /// <summary>
    /// The praise for a lesson by its first-try share (the figure the stars come from), so a lesson
    /// won only on retries is praised for sticking with it, never for getting everything right.
    /// </summary>
    public static Praise For(IReadOnlyList<QuestionOutcome> questions) =>
        For(LessonStars.FirstTryShare(questions) * questions.Count, questions.Count,
            questions.Count > 0 && questions.All(q => q.Right));
}
