namespace Lanqi.App.Reports;

/// <summary>
/// One row of the record list: when the lesson started and ended, its class and its courseware,
/// and a details key that shows the lesson's results.
/// </summary>
public sealed class CourseReport : Component
{
    public Label? startTimeText;
    public Label? overTimeText;
    public Label? classNameText;
    public Label? courseTypeText;
    public Button? xqBtn;

    /// <summary>The record the row shows (read by the details key).</summary>
    public JNode? record;

    /// <summary>Fills the row from one record of a page answer, the four texts as they come.</summary>
    public void Fill(JNode item)
    {
        record = item;
        startTimeText!.Text = item["startTime"].AsString ?? "";
        overTimeText!.Text = item["endTime"].AsString ?? "";
        classNameText!.Text = item["queryClassName"].AsString ?? "";
        courseTypeText!.Text = item["queryCourseWareName"].AsString ?? "";
    }
}
