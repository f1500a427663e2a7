/*
 * Takes in finished lessons and answers the paged report for the signed-in user, whose id comes
 * from the session and not from the body. Both handlers read the JSON body under a size limit,
 * return its refusal if reading fails, check the values and only then call RecordStore. An upload
 * passes through Normalise, which checks what can be judged without the database; the store then
 * checks ownership, lesson and exercises inside its transaction. Times go to the store as
 * DateTexts.Format writes them, since it compares them as text.
 */
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Records;

/// <summary>Upload of a finished lesson and the paged training report (newest first).</summary>
internal static class RecordEndpoints
{
    public const int MaxExercises = 200;
    public const int DefaultCapacity = 5;
    public const int MaxCapacity = 50;
    /// <summary>
    /// Inclusive upper bound for the counts of a whole record and of a single exercise.
    /// </summary>
    private const double MaxQuantity = 100_000;

    public static void Map(RouteGroupBuilder game)
    {
        game.MapPost("user/record/create", CreateAsync);
        game.MapPost("user/record/page", PageAsync);
    }

    private static async Task<IResult> CreateAsync(HttpContext http, RecordStore store, ServiceSettings settings)
    {
        var body = await JsonBody.ReadAsync<SendRecordInfo>(http.Request, settings.MaxRecordBodyBytes);
        if (!body.Ok) return body.Refusal!;
        var info = body.Value!;
        if (Normalise(info, out var record) is { } problem) return Api.Refuse(ResultCodes.Invalid, problem);

        var (refusal, id) = await store.CreateAsync(SessionFilter.UserId(http), record!, http.RequestAborted);
        // AlreadyStored is answered like a fresh save, with the first record's id, so a client
        // that resends after a lost answer sees success. The last arm takes ExerciseUnknown.
        return refusal switch
        {
            RecordRefusal.None or RecordRefusal.AlreadyStored => Api.Ok(new { id }, "学习记录已保存"),
            RecordRefusal.ClassNotOwned => Api.Refuse(ResultCodes.Forbidden, "您还没有这个课程，学习记录没有保存"),
            RecordRefusal.CoursewareUnknown => Api.Refuse(ResultCodes.NotFound, "没有找到这节课，学习记录没有保存"),
            RecordRefusal.LessonUnknown => Api.Refuse(ResultCodes.NotFound, "这节课不在这个课程里，学习记录没有保存"),
            _ => Api.Refuse(ResultCodes.NotFound, "学习记录里有不属于这节课的题目"),
        };
    }

    /// <summary>Checks the values and brings the times into the stored form; returns a refusal text or null.</summary>
    private static string? Normalise(SendRecordInfo info, out RecordStore.NormalisedRecord? record)
    {
        // Stays null on a refusal; it is set only after the last check has passed.
        record = null;
        if (info.ClassId <= 0 || info.CoursewareId <= 0)
            return "学习记录缺少课程信息";
        // A record belongs to a lesson of a class: without one, courseware of a class the user does
        // not own (or the questionnaire) could be stored under an owned class's name.
        if (info.ClassCoursewareId <= 0) return "学习记录缺少课时信息";
        double[] shares = [info.Accuracy, info.AttentionDepth, info.AttentionSpanWidth, info.DistractionResistance, info.ImpulseControl, info.PositiveAffect];
        // The finite test is needed because NaN is neither below 0 nor above 1 and would pass the
        // range test.
        if (shares.Any(v => !double.IsFinite(v) || v < 0 || v > 1)) return "学习记录的分数不正确";
        double[] counts = [info.CorrectQuantity, info.ErrorQuantity, info.TotalQuantity];
        if (counts.Any(v => !double.IsFinite(v) || v < 0 || v > MaxQuantity)) return "学习记录的题目数量不正确";
        if (!DateTexts.TryParse(info.StartTime, out var start) || !DateTexts.TryParse(info.EndTime, out var end))
            return "学习记录的时间格式不正确";
        if (info.UsageType is { Length: > 50 }) return "学习记录的类型不正确";
        if (info.Stars is < 0 or > 3) return "学习记录的星星数不正确";
        // A missing list counts as no exercises, which is accepted.
        var details = info.DetailsList ?? [];
        if (details.Count > MaxExercises) return "学习记录里的题目太多了";
        var normalised = new List<(StudyRecord, string, string)>(details.Count);
        foreach (var d in details)
        {
            if (d is null) return "学习记录里有空的题目";
            if (!double.IsFinite(d.Accuracy) || d.Accuracy < 0 || d.Accuracy > 1) return "题目的分数不正确";
            // Error and total are whole numbers here, so they need no finite test. The total may
            // be -1, unlike the other counts.
            if (!double.IsFinite(d.CorrectQuantity) || d.CorrectQuantity < 0 || d.CorrectQuantity > MaxQuantity
                || d.ErrorQuantity < 0 || d.ErrorQuantity > MaxQuantity || d.TotalQuantity < -1 || d.TotalQuantity > MaxQuantity)
                return "题目的次数不正确";
            if (!DateTexts.TryParse(d.StartTime, out var ds) || !DateTexts.TryParse(d.EndTime, out var de))
                return "题目的时间格式不正确";
            // The order of the upload is kept: the store numbers exercises by position and
            // compares a resent record position by position.
            normalised.Add((d, DateTexts.Format(ds), DateTexts.Format(de)));
        }
        record = new RecordStore.NormalisedRecord(info, DateTexts.Format(start), DateTexts.Format(end), normalised);
        return null;
    }

    private static async Task<IResult> PageAsync(HttpContext http, RecordStore store, ServiceSettings settings)
    {
        var body = await JsonBody.ReadAsync<FindCourseReport>(http.Request, settings.MaxBodyBytes);
        if (!body.Ok) return body.Refusal!;
        var query = body.Value!;
        if (query.Capacity < 0 || query.Page < 0) return Api.Refuse(ResultCodes.Invalid, Messages.BadNumber);
        // Zero asks for the default and a large value is cut, not refused: 0 gives 5, 20 stays 20,
        // 80 gives 50.
        var capacity = query.Capacity == 0 ? DefaultCapacity : Math.Min(query.Capacity, MaxCapacity);
        // Pages count from 1 and 0 means the first, so the store's offset, (page - 1) * capacity,
        // never goes negative.
        var page = Math.Max(1, query.Page);

        // A bound left null is open. Both bounds are inclusive and apply to a lesson's start time.
        string? from = null, to = null;
        var model = query.Model;
        if (!string.IsNullOrWhiteSpace(model?.QueryStartTime))
        {
            if (!DateTexts.TryParse(model.QueryStartTime, out var f)) return Api.Refuse(ResultCodes.Invalid, "开始日期的格式不正确");
            from = DateTexts.Format(f);
        }
        if (!string.IsNullOrWhiteSpace(model?.QueryEndTime))
        {
            if (!DateTexts.TryParse(model.QueryEndTime, out var t)) return Api.Refuse(ResultCodes.Invalid, "结束日期的格式不正确");
            to = DateTexts.Format(t);
        }
        // Null means the class filter names no existing class; a page without records is still a
        // success.
        var answer = await store.PageAsync(SessionFilter.UserId(http), from, to, model?.ClassId, page, capacity, http.RequestAborted);
        return answer is null ? Api.Refuse(ResultCodes.NotFound, "没有找到这个课程") : Api.Ok(answer);
    }
}
