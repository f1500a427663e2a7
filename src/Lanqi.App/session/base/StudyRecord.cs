namespace Lanqi.App.Session;

/// <summary>
/// One exercise of a finished lesson as the service stores it (inside <see cref="SendRecordInfo"/>).
/// Properties are written in declaration order; the names are the service's keys.
/// </summary>
public sealed class StudyRecord
{
    public float accuracy { get; set; }
    public int classId { get; set; }
    /// <summary>The number of operations the child needed.</summary>
    public float correctQuantity { get; set; }
    public int courseId { get; set; }
    public int coursewareId { get; set; }
    public string? createTime { get; set; }
    public string? endTime { get; set; }
    /// <summary>Retries taken.</summary>
    public int errorQuantity { get; set; }
    public int id { get; set; }
    /// <summary>The courseware record id of the exercise.</summary>
    public int metaId { get; set; }
    public int recordId { get; set; }
    public string? startTime { get; set; }
    public int studentId { get; set; }
    /// <summary>Answer chances left when the exercise ended (−1: unlimited).</summary>
    public int totalQuantity { get; set; }
    /// <summary>The exercise's ability family (abilityTag).</summary>
    public int usageType { get; set; }
}
