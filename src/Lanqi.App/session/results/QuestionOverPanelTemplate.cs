using System.Numerics;
using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// Layout of the results panel: time and question icons on the left, the ability radar on the
/// right (rings, axes and labels behind the session's filled pentagon), the return key in the band.
/// </summary>
public sealed partial class QuestionOverPanel
{
    /// <summary>Axis labels in ability order.</summary>
    public static readonly string[] AxisNames = Abilities.Names;

    private const float RadarRadius = 210;
    /// <summary>The axis labels' box, and the width of their longest name (four characters at the small size).</summary>
    private const float AxisLabelBox = 170, AxisLabelHeight = 50, AxisLabelWidth = 4 * FontSizes.Small + 12;

    [TemplateBuilder("UIPanel/QuestionOverPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<QuestionOverPanel>(UIPanelType.questionOverPanel, out var panel);
        // The window clears to the page colour: a full-screen background of the same colour would
        // only paint every pixel twice. The panels under this one are hidden while it is up.
        root.GetComponent<Image>()!.Enabled = false;
        var bar = Ui.TitleBar(root, "titleBar", "练习完成啦").Owner.Parent!;
        panel.returnBtn = Ui.Key(bar, "returnBtn", "返回", Palette.Neutral, 110, -60, 180, 80, FontSizes.Key, 0, 1);
        panel.nextLessonBtn = Ui.Key(bar, "nextLessonBtn", NextLabel, Palette.Primary, -130, -60, 220, 80, FontSizes.Key, 1, 1);
        panel.againBtn = Ui.Key(bar, "againBtn", AgainLabel, Palette.Secondary, -380, -60, 240, 80, FontSizes.Key, 1, 1);

        // The praise for the lesson, with its stars to the right of it.
        panel.praiseText = Ui.Text(root, "praiseText", "", -170, 270, 1100, 90, FontSizes.Heading, Palette.Text);
        panel.praiseText.Bold = true;
        panel.praiseAudio = root.AddComponent<AudioPlayer>();
        var starRow = StarRow.Build(root, "resultStars", 560, 272, 80, 20);
        panel.resultStars = starRow.Owner.AddComponent<ResultStars>();
        panel.resultStars.row = starRow;

        var left = Ui.Card(root, "resultCard", -400, -90, 640, 600).Owner;
        Ui.Text(left, "useTimeTitle", "本次用时", 0, 250, 560, 56, FontSizes.Body, Palette.TextMuted);
        panel.useTimeText = Ui.Text(left, "useTimeText", "0s", 0, 175, 560, 90, FontSizes.Title, Palette.Primary);
        panel.useTimeText.Bold = true;
        Ui.Text(left, "answerTitle", "答题情况", 0, 90, 560, 56, FontSizes.Body, Palette.TextMuted);
        var icons = Ui.Node(left, "answerImageTrans", 0, -110, 560, 330);
        var grid = icons.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(88, 88);
        grid.Spacing = new Vector2(18, 18);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        panel.answerImageTrans = icons;
        panel.answerTrue = IconTemplate(true);
        panel.answerFalse = IconTemplate(false);

        var right = Ui.Card(root, "radarCard", 370, -90, 760, 600).Owner;
        BuildRadar(right, panel);
        BuildUploadNotice(root, panel);
        return root;
    }

    private static void BuildRadar(UIObject card, QuestionOverPanel panel)
    {
        var radar = Ui.Node(card, "radar", 0, -20, 2 * RadarRadius, 2 * RadarRadius);
        var ends = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            var a = (90 - 72 * i) * MathF.PI / 180;
            ends[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * RadarRadius;
        }
        Ring(radar, "ringOuter", ends, 1f, Palette.BackgroundDeep);
        Ring(radar, "ringInner", ends, 0.5f, Palette.Background);

        panel.startPointList = Ui.Node(radar, "startPointList", 0, 0, 4, 4);
        for (var i = 0; i < 5; i++)
        {
            var axis = Ui.Box(radar, "axis_" + i, Palette.CardBorder, 0);
            axis.RaycastTarget = false;
            axis.Owner.Place(0, 0, 3, RadarRadius);
            axis.Owner.Pivot = new Vector2(0.5f, 0);
            axis.Owner.LocalRotation = MathF.Atan2(ends[i].Y, ends[i].X) * 180 / MathF.PI + 270;
            var end = Ui.Node(radar, "overPoint_" + i, ends[i].X, ends[i].Y, 4, 4);
            panel.overPointList.Add(end);
            // Each label just outside its axis end, pushed out by as much of its box as faces the
            // axis, so side labels clear the corner dot; in its ability's colour, as the training
            // report's progress lines show them.
            var dir = Vector2.Normalize(ends[i]);
            var labelAt = ends[i] + dir * (14 + MathF.Abs(dir.X) * AxisLabelWidth / 2 + MathF.Abs(dir.Y) * AxisLabelHeight / 2);
            Ui.Text(radar, "axisLabel_" + i, AxisNames[i], labelAt.X, labelAt.Y, AxisLabelBox, AxisLabelHeight, FontSizes.Small, Abilities.Colors[i]).Bold = true;
        }

        var starNode = new UIObject("attrStar", radar);
        starNode.Stretch();
        var star = starNode.AddComponent<AttrStar>();
        star.Color = Palette.Primary.WithAlpha(0.55f);
        star.RaycastTarget = false;
        star.questionOverPanel = panel;
        for (var i = 0; i < 5; i++)
        {
            var vertex = Ui.Node(starNode, "starPos_" + i, ends[i].X / 2, ends[i].Y / 2, 18, 18);
            var lineNode = new UIObject("line", vertex);
            lineNode.Place(0, 0, 2, 0);
            lineNode.Pivot = new Vector2(0.5f, 0);
            var line = lineNode.AddComponent<Image>();
            line.Color = Palette.Primary;
            line.RaycastTarget = false;
            Ui.Dot(vertex, "dot", Palette.Primary, 0, 0, 18);
            vertex.AddComponent<DrawManager>().line = line;
            panel.starPosList.Add(vertex);
        }
        for (var i = 0; i < 5; i++) panel.starPosList[i].GetComponent<DrawManager>()!.mTarget = panel.starPosList[(i + 1) % 5];
    }

    /// <summary>A pale pentagon behind the figure at a share of the full value.</summary>
    private static void Ring(UIObject radar, string name, Vector2[] ends, float share, Color color)
    {
        var node = new UIObject(name, radar);
        node.Stretch();
        var mesh = node.AddComponent<MeshGraphic>();
        mesh.Color = color;
        mesh.RaycastTarget = false;
        foreach (var e in ends) mesh.Vertices.Add(e * share);
        mesh.Triangles.AddRange([0, 1, 2, 0, 2, 3, 0, 3, 4]);
        mesh.Rebuild();
    }

    private static Template IconTemplate(bool right) =>
        new(right ? "answerTrue" : "answerFalse", () =>
        {
            var icon = new UIObject(right ? "answerTrue" : "answerFalse");
            icon.Place(0, 0, 88, 88);
            var img = icon.AddComponent<Image>();
            img.Sprite = Shapes.Circle(128);
            img.Color = right ? Palette.Success : Palette.Danger;
            img.RaycastTarget = false;
            var text = Ui.Text(icon, "myNumText", "", FontSizes.Key, Palette.TextOnKey);
            text.Owner.Stretch();
            text.Bold = true;
            icon.AddComponent<AnswerImage>().myNumText = text;
            return icon;
        });
}
