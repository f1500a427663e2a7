using System.Numerics;

namespace Lanqi.App.Reports;

/// <summary>
/// The progress chart of the training report: for the lessons in the report's range and class,
/// the five abilities of the results radar as five lines over the lessons, oldest to newest
/// (the newest <see cref="Capacity"/> lessons). It loads when the filter changes, or when it is
/// next shown if it was hidden then; only the latest request's answer is drawn. With no lesson it
/// says so instead of drawing empty axes.
/// </summary>
public sealed class ProgressChart : Component
{
    /// <summary>Lessons a chart shows at most (the service's largest page).</summary>
    public const int Capacity = 50;

    public const string LoadingHint = "正在画能力曲线…";
    public const string EmptyHint = "这段时间还没有训练记录，上完一节课再来看看能力的变化吧！";
    public const string FailedHint = "能力曲线没有加载出来，请稍后再试";

    /// <summary>The plot: axes, grid and lines; hidden while there is nothing to draw.</summary>
    public UIObject? plotArea;
    /// <summary>The lines in ability order.</summary>
    public List<ChartMesh> abilityLines = new();
    public Label? chartTitleText;
    public Label? chartHintText;
    public Label? firstDateText, lastDateText;
    /// <summary>Dates of lessons between the first and the last, under their points.</summary>
    public List<Label> middleDateTexts = new();

    /// <summary>Dates written between the first and the last at most.</summary>
    public const int MaxMiddleDates = 6;
    /// <summary>Room one date takes under the axis (canvas units).</summary>
    public const float DateLabelWidth = 210;
    /// <summary>The region inside the plot where points lie (the lines' and dots' parent).</summary>
    public UIObject? plotInner;
    private Vector2 plotSize;

    /// <summary>What is drawn now (null before the first answer and after a failure).</summary>
    public ProgressChartPoints? shown;

    private FindCourseReport? query;
    private bool upToDate;
    private bool inFlight;
    private int requestNumber;

    /// <summary>Takes the report's filter; loads at once when shown, else on the next showing.</summary>
    public void Load(FindCourseReport filter)
    {
        query = filter;
        upToDate = false;
        requestNumber++;
        if (Owner.ActiveInHierarchy) Request();
    }

    protected override void OnEnable()
    {
        if (!upToDate && query != null) Request();
    }

    // A request cut off by hiding the chart is made again on its next showing.
    protected override void OnDisable()
    {
        if (inFlight) upToDate = false;
        inFlight = false;
    }

    private void Request()
    {
        upToDate = true;
        inFlight = true;
        var number = ++requestNumber;
        Show(null, LoadingHint);
        StartTask(HttpReceive.Post(RecordPageQuery.Path, RequestJson.Write(query!), ret =>
        {
            if (number != requestNumber) return;
            inFlight = false;
            if (ChooseClass.Parse(ret) is not { success: true })
            {
                Show(null, FailedHint);
                return;
            }
            var points = ProgressChartPoints.From(JNode.Parse(ret!)["data"]["records"]);
            Show(points, points.LessonCount == 0 ? EmptyHint : null);
        }));
    }

    // The canvas changes shape with the window: the points follow the plot's size.
    protected override void Update()
    {
        if (shown != null && plotInner != null && plotInner.Rect.Size != plotSize) Show(shown, null);
    }

    private void Show(ProgressChartPoints? points, string? hint)
    {
        shown = points is { LessonCount: > 0 } ? points : null;
        Stage?.EnsureLayout();
        plotSize = plotInner?.Rect.Size ?? Vector2.Zero;
        if (chartHintText != null)
        {
            chartHintText.Text = hint ?? "";
            chartHintText.Owner.SetActive(hint != null);
        }
        plotArea?.SetActive(shown != null);
        if (chartTitleText != null)
            chartTitleText.Text = shown == null ? "" : shown.LessonCount == 1 ? "最近 1 节课的五项能力" : $"最近 {shown.LessonCount} 节课的五项能力变化";
        // Lines on the same values are drawn a little apart, so every one stays visible. A lone
        // lesson has no lines, only its points: those go a whole point apart, or one covers another.
        var gap = shown is { LessonCount: 1 } ? ProgressChartTemplate.PointSize + 2 : ProgressChartTemplate.LineWidth + 2;
        var plotted = shown == null ? null
            : ChartLayout.Apart(shown.Lines.Select(l => (IReadOnlyList<Vector2>)l.Select(ToPlot).ToList()).ToList(), gap);
        for (var a = 0; a < abilityLines.Count; a++)
        {
            var line = abilityLines[a];
            foreach (var dot in line.Owner.Children.ToArray()) UIObject.Destroy(dot);
            if (plotted == null || a >= plotted.Length)
            {
                line.SetPoints([]);
                continue;
            }
            var at = plotted[a];
            line.SetPoints(at);
            for (var i = 0; i < at.Count; i++)
            {
                var node = new UIObject("point_" + i, line.Owner);
                var size = ProgressChartTemplate.PointSize;
                node.Place(at[i].X, at[i].Y, size, size);
                var dot = node.AddComponent<ChartMesh>();
                dot.dotsOnly = true;
                dot.width = size;
                dot.Color = line.Color;
                dot.RaycastTarget = false;
                dot.SetPoints([Vector2.Zero]);
            }
        }
        if (firstDateText != null)
        {
            firstDateText.Text = shown == null ? "" : DateOf(shown.StartTimes[0]);
            // A lone lesson is plotted in the middle: its date goes under it, not at the left end.
            ProgressChartTemplate.PlaceDateLabel(firstDateText, shown is { LessonCount: 1 } ? 0.5f : 0);
        }
        if (lastDateText != null) lastDateText.Text = shown is { LessonCount: > 1 } ? DateOf(shown.StartTimes[^1]) : "";
        ShowMiddleDates();
    }

    // As many dates between the first and the last as fit the plot's width, each under its lesson.
    private void ShowMiddleDates()
    {
        var ticks = shown == null ? new List<int>()
            : ChartLayout.DateTicks(shown.LessonCount, Math.Min(MaxMiddleDates + 2, (int)(plotSize.X / DateLabelWidth)));
        var middle = ticks.Where(t => t > 0 && t < shown!.LessonCount - 1).ToList();
        for (var j = 0; j < middleDateTexts.Count; j++)
        {
            var label = middleDateTexts[j];
            var on = j < middle.Count;
            label.Owner.SetActive(on);
            if (!on) continue;
            var index = middle[j];
            label.Text = DateOf(shown!.StartTimes[index]);
            label.Owner.AnchoredPosition = new Vector2(ToPlot(shown.Lines[0][index]).X, -20);
        }
    }

    /// <summary>A chart point (0..1 both ways) in the lines' own space, centred on the plot.</summary>
    public Vector2 ToPlot(Vector2 p) => new((p.X - 0.5f) * plotSize.X, (p.Y - 0.5f) * plotSize.Y);

    private static string DateOf(string startTime) => startTime.Length >= 10 ? startTime[..10] : startTime;
}
