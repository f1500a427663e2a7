using System.Globalization;

namespace Lanqi.App.Reports;

/// <summary>
/// The results of one lesson, opened by a row's details key: right answers out of all, and the
/// five abilities as percentages, in the abilities' colours.
/// </summary>
public sealed class ReportDetail : Component
{
    public Label? titleText;
    public Label? answerText;
    public List<Label> abilityTexts = new();
    public Button? closeBtn;

    protected override void Start() => closeBtn?.OnClick.AddListener(() =>
    {
        GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
        Owner.SetActive(false);
    });

    public void Show(JNode record)
    {
        titleText!.Text = record["queryCourseWareName"].AsString ?? "";
        var right = record["correctQuantity"].AsDouble;
        var total = record["totalQuantity"].AsDouble;
        answerText!.Text = total > 0
            ? $"答对 {right.ToString("0", CultureInfo.InvariantCulture)} 题，共 {total.ToString("0", CultureInfo.InvariantCulture)} 题"
            : "这节课没有记下答题数";
        for (var i = 0; i < abilityTexts.Count && i < Abilities.Count; i++)
            abilityTexts[i].Text = Abilities.Names[i] + "  " + Percent(record[Abilities.RecordKeys[i]].AsDouble);
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
    }

    public static string Percent(double share) =>
        Math.Round(Math.Clamp(share, 0, 1) * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
