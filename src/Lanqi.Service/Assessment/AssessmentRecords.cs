namespace Lanqi.Service.Assessment;

public sealed record AnswersItem(long Id, string? Answer);

public sealed record SendForTuiJian(List<AnswersItem>? Answers, long CouId, int Type);
