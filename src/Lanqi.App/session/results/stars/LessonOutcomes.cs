namespace Lanqi.App.Session;

/// <summary>Reads the questions a lesson filed into the exercise panel's lists as outcomes for the stars.</summary>
public static class LessonOutcomes
{
    /// <summary>
    /// One outcome per filed question: its final verdict, its retries (the study record's error
    /// count) and its time and operation scores. Read before the results panel empties the lists.
    /// </summary>
    public static List<QuestionOutcome> From(CourseQuestionManager? driver)
    {
        var list = new List<QuestionOutcome>();
        if (driver == null) return list;
        var n = driver.GetAnswerIsTrueList.Count;
        for (var i = 0; i < n; i++)
        {
            var retries = i < driver.newSendStudyRecord.Count ? driver.newSendStudyRecord[i].errorQuantity : 0;
            var time = i < driver.questionUseTimeList.Count ? driver.questionUseTimeList[i] : 0.5f;
            var operations = i < driver.clickNumList.Count ? driver.clickNumList[i] : 0.5f;
            list.Add(new QuestionOutcome(driver.GetAnswerIsTrueList[i], retries, time, operations));
        }
        return list;
    }
}
