namespace Lanqi.App.Session;

/// <summary>
/// The record of one finished lesson, posted to "game/user/record/create". Every key is written,
/// in this order; the five ability values lie between 0.5 and 1. <see cref="stars"/> (0-3, from the
/// first tries) is an addition the service keeps optional.
/// </summary>
public sealed class SendRecordInfo
{
    public float accuracy { get; set; }
    public float attentionDepth { get; set; }
    public float attentionSpanWidth { get; set; }
    public int classId { get; set; }
    public float correctQuantity { get; set; }
    public int courseId { get; set; }
    public int coursewareId { get; set; }
    public string? createTime { get; set; }
    public List<StudyRecord> detailsList { get; set; } = new();
    public float distractionResistance { get; set; }
    public string? endTime { get; set; }
    public float errorQuantity { get; set; }
    public int id { get; set; }
    public float impulseControl { get; set; }
    public float positiveAffect { get; set; }
    public string? startTime { get; set; }
    public int studentId { get; set; }
    public int classCoursewareId { get; set; }
    public float totalQuantity { get; set; }
    public string? usageType { get; set; }
    [OmitWhenNull] public int? stars { get; set; }
}
