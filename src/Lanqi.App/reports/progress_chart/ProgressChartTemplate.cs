using System.Globalization;
using System.Numerics;

namespace Lanqi.App.Reports;

/// <summary>
/// Layout of the progress chart: its title and, beneath, a legend of the five abilities in their colours,
/// the plot with its percentage grid on the left, lesson dates beneath (the first, the last and some between).
/// </summary>
internal static class ProgressChartTemplate
{
    public static ProgressChart Build(UIObject parent)
    {
        var root = new UIObject("progressChartPanel", parent);
        root.Stretch();
        var card = Ui.Card(root, "chartCard", 0, 0, 100, 100).Owner;
        card.Stretch();
        var chart = card.AddComponent<ProgressChart>();

        chart.chartTitleText = Ui.Text(card, "chartTitleText", "", FontSizes.Small, Palette.Text, TextAnchor.MiddleLeft);
        chart.chartTitleText.Owner.Place(40, -36, 900, 50, 0, 1);
        chart.chartTitleText.Owner.Pivot = new Vector2(0, 0.5f);
        chart.chartTitleText.Bold = true;
        var legend = new UIObject("legend", card);
        // The legend has a line of its own under the title: beside it the names would not fit.
        legend.Place(40, -88, 1100, 50, 0, 1);
        legend.Pivot = new Vector2(0, 0.5f);
        var row = legend.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 28;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        for (var a = 0; a < Abilities.Count; a++)
        {
            var entry = new UIObject("legend_" + a, legend);
            entry.Size = new Vector2(24 + 10 + FontSizes.Hint * Abilities.Names[a].Length + 4, 44);
            var swatch = Ui.Box(entry, "swatch", Abilities.Colors[a], 6);
            swatch.Owner.Place(12, 0, 24, 24, 0, 0.5f);
            var name = Ui.Text(entry, "name", Abilities.Names[a], FontSizes.Hint, Abilities.Colors[a], TextAnchor.MiddleLeft);
            name.Owner.Stretch(34, 0, 0, 0);
            name.Bold = true;
            name.Wrap = false;
        }

        // The plot fills the card below the title and legend, less room for the percentages and the dates.
        var plot = new UIObject("plotArea", card);
        plot.Stretch(110, 60, 50, 130);
        chart.plotArea = plot;
        var inner = new UIObject("plotInner", plot);
        inner.Stretch(24, 16, 24, 16);
        for (var q = 0; q <= 4; q++)
        {
            var y = q / 4f;
            var grid = Ui.Box(inner, "grid_" + q, q == 0 ? Palette.CardBorder : Palette.BackgroundDeep, 0);
            grid.RaycastTarget = false;
            grid.Owner.AnchorMin = new Vector2(0, y);
            grid.Owner.AnchorMax = new Vector2(1, y);
            grid.Owner.SizeDelta = new Vector2(0, q == 0 ? 3 : 2);
            grid.Owner.AnchoredPosition = Vector2.Zero;
            var label = Ui.Text(inner, "percent_" + q, (q * 25).ToString(CultureInfo.InvariantCulture) + "%", FontSizes.Hint, Palette.TextMuted, TextAnchor.MiddleRight);
            label.Owner.AnchorMin = label.Owner.AnchorMax = new Vector2(0, y);
            label.Owner.Pivot = new Vector2(1, 0.5f);
            label.Owner.SizeDelta = new Vector2(100, 40);
            label.Owner.AnchoredPosition = new Vector2(-30, 0);
        }
        for (var a = 0; a < Abilities.Count; a++)
        {
            var node = new UIObject("abilityLine_" + a, inner);
            node.Stretch();
            var line = node.AddComponent<ChartMesh>();
            line.Color = Abilities.Colors[a];
            // One width for all; lines on the same values are moved apart when drawn (ChartLayout.Apart).
            line.width = LineWidth;
            line.RaycastTarget = false;
            chart.abilityLines.Add(line);
        }
        chart.firstDateText = DateLabel(plot, "firstDateText", 0, TextAnchor.MiddleLeft);
        chart.lastDateText = DateLabel(plot, "lastDateText", 1, TextAnchor.MiddleRight);
        // The dates between, under their lessons (placed and filled by the chart).
        for (var i = 0; i < ProgressChart.MaxMiddleDates; i++)
        {
            var label = DateLabel(inner, "dateText_" + i, 0.5f, TextAnchor.MiddleCenter);
            label.Owner.Pivot = new Vector2(0.5f, 1);
            label.Owner.SizeDelta = new Vector2(ProgressChart.DateLabelWidth, 40);
            label.Owner.SetActive(false);
            chart.middleDateTexts.Add(label);
        }

        chart.chartHintText = Ui.Text(card, "chartHintText", "", FontSizes.Body, Palette.TextMuted);
        chart.chartHintText.Owner.Stretch(60, 60, 60, 130);
        chart.plotInner = inner;
        return chart;
    }

    /// <summary>The width of every ability's line.</summary>
    public const float LineWidth = 5;

    /// <summary>The size of the dot that marks each lesson's point on a line.</summary>
    public const float PointSize = LineWidth + 10;

    private static Label DateLabel(UIObject plot, string name, float anchorX, TextAnchor align)
    {
        var label = Ui.Text(plot, name, "", FontSizes.Hint, Palette.TextMuted, align);
        PlaceDateLabel(label, anchorX);
        label.Owner.SizeDelta = new Vector2(260, 40);
        label.Owner.AnchoredPosition = new Vector2(0, -4);
        return label;
    }

    /// <summary>Puts a date under the plot's left end (0), middle (0.5) or right end (1), its text flush with that place.</summary>
    public static void PlaceDateLabel(Label label, float anchorX)
    {
        label.Owner.AnchorMin = label.Owner.AnchorMax = new Vector2(anchorX, 0);
        label.Owner.Pivot = new Vector2(anchorX, 1);
        label.Alignment = anchorX <= 0 ? TextAnchor.MiddleLeft : anchorX >= 1 ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter;
    }
}
