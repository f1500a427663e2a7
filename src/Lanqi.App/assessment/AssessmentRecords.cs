namespace Lanqi.App.Assessment;

/// <summary>One answer of the questionnaire (keys in this order).</summary>
public sealed class AnswersItem
{
    /// <summary>The courseware record id of the question.</summary>
    public long id { get; set; }

    /// <summary>The text of the chosen option, exactly as shown.</summary>
    public string? answer { get; set; }
}

/// <summary>The body of "game/course/findClassByCePing": every answer in question order (keys in this order).</summary>
public sealed class SendForTuiJian
{
    public List<AnswersItem> answers { get; set; } = new();

    /// <summary>The assessment's dictionary code (the session field <c>courseCode</c>).</summary>
    public long couId { get; set; }

    /// <summary>Always 1.</summary>
    public int type { get; set; } = 1;
}
