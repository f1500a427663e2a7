/*
 * Holds the posted questionnaire answers, whose nullable parts RecommendAsync handles itself.
 */
namespace Lanqi.Service.Assessment;

internal sealed record AnswersItem(long Id, string? Answer);

internal sealed record SendForTuiJian(List<AnswersItem>? Answers, long CouId, int Type);
