/*
 * Builds request bodies for lesson records and paged queries as anonymous objects, whose property
 * names serve as the JSON keys. Lesson calls Study once for each exercise id, and both format
 * their times with Time. No state is kept between calls.
 */
using System.Globalization;

namespace Lanqi.Service.Tests.Support;

/// <summary>Lesson records written the way the results panel writes them: every key, in order.</summary>
public static class RecordBodies
{
    /// <summary>
    /// The invariant culture keeps separators and digits the same on machines with other regional
    /// settings. Fractions of a second and the time zone are dropped.
    /// </summary>
    public static string Time(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static object Study(long metaId, DateTime start, double accuracy = 1) => new
    {
        accuracy,
        classId = 0,
        correctQuantity = 6.0,
        courseId = 0,
        coursewareId = 0,
        createTime = (string?)null,
        endTime = Time(start.AddMinutes(1)),
        errorQuantity = 1,
        id = 0,
        metaId,
        recordId = 0,
        startTime = Time(start),
        studentId = 0,
        totalQuantity = 1,
        usageType = 2,
    };

    /// <summary>
    /// Exercise i starts i minutes into the lesson and lasts one minute. With three ids and a start
    /// at 10:00, the exercises start at 10:00, 10:01 and 10:02, and the lesson ends at 10:04. An
    /// empty array gives an empty detailsList and a one-minute lesson.
    /// </summary>
    public static object Lesson(long classId, long coursewareId, long lessonId, DateTime start, long[] metaIds,
        string? usageType = null, long studentId = 0) => new
    {
        accuracy = 0.75,
        attentionDepth = 0.5,
        attentionSpanWidth = 0.8,
        classId,
        correctQuantity = 3.0,
        courseId = 0,
        coursewareId,
        createTime = (string?)null,
        detailsList = metaIds.Select((m, i) => Study(m, start.AddMinutes(i))).ToArray(),
        distractionResistance = 0.9,
        endTime = Time(start.AddMinutes(metaIds.Length + 1)),
        errorQuantity = 1.0,
        id = 0,
        impulseControl = 0.7,
        positiveAffect = 1.0,
        startTime = Time(start),
        studentId,
        classCoursewareId = lessonId,
        totalQuantity = 4.0,
        usageType,
    };

    /// <summary>The "数独入门" lesson of the starter class: one exercise.</summary>
    public static object SudokuIntro(DateTime start) => Lesson(1, 104, 104, start, [10401]);

    public static object Page(int page, string? from, string? to, long? classId = null, int capacity = 5) => new
    {
        capacity,
        model = new { queryEndTime = to, queryStartTime = from, classId },
        page,
        sorts = (string[]?)null,
    };
}
