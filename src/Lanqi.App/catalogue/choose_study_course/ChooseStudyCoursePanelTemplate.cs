/*
 * Builds the lesson list panel's node tree once as a template and stores the nodes that change
 * later in the panel's own fields. Positions are written as an edge offset plus half the node's
 * size, so an edge can be moved without touching the size. The right-hand column starts at x =
 * 620, and the heading, list, wait sign, failure tip and lock card all rely on that number.
 */
using System.Numerics;

namespace Lanqi.App.Catalogue;

/// <summary>
/// Layout of the lesson list: a sky band with the back key, the class picture and introduction on
/// the left, the lesson count and the scrolling lesson list on the right.
/// </summary>
public sealed partial class ChooseStudyCoursePanel
{
    /// <summary>
    /// The picture's size also sets where the introduction starts: 480 leaves 30 on each side of
    /// the 540-wide card.
    /// </summary>
    public const float ClassImageWidth = 480;
    public const float ClassImageHeight = 320;

    private ScrollRect? courseScroll;

    [TemplateBuilder("UIPanel/ChooseStudyCoursePanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<ChooseStudyCoursePanel>(UIPanelType.chooseStudyCoursePanel, out var panel);
        Ui.Dot(root, "dotA", Palette.BackgroundDeep, 80, 80, 220, 0, 0);
        var title = Ui.TitleBar(root, "titleBar", "课程列表", 130);
        var band = title.Owner.Parent!;
        panel.returnBtn = Ui.Key(band, "returnBtn", "返回", Palette.Neutral, 110, 0, 180, 84, FontSizes.Key, 0, 0.5f);

        // The card spans x 40 to 580 (centre 310, half width 270), which leaves a gap of 40 before
        // the lesson column.
        var info = Ui.Card(root, "classInfo", 40 + 270, -150 - 360, 540, 720, 0, 1);
        var frame = Ui.Box(info.Owner, "classImageFrame", Palette.BackgroundDeep, 24);
        frame.Owner.Place(0, -30 - ClassImageHeight / 2, ClassImageWidth, ClassImageHeight, 0.5f, 1);
        frame.RaycastTarget = false;
        var imageNode = new UIObject("classImage", frame.Owner);
        imageNode.Place(0, 0, ClassImageWidth, ClassImageHeight);
        panel.classImage = imageNode.AddComponent<Image>();
        panel.classImage.RaycastTarget = false;
        // Stays disabled here, so the empty frame shows until a picture is set and the image is
        // enabled.
        panel.classImage.Enabled = false;
        panel.classText = Ui.Text(info.Owner, "classText", "班级简介：\n", FontSizes.Small, Palette.Text, TextAnchor.UpperLeft);
        // The top inset is 374: the 30 gap above the picture, its height of 320, and 24 below it.
        panel.classText.Owner.Stretch(32, 24, 32, 30 + ClassImageHeight + 24);
        panel.classText.Wrap = true;

        panel.totalCourseNumText = Ui.Text(root, "totalCourseNumText", "总课时:", FontSizes.Body, Palette.SkyDeep, TextAnchor.MiddleRight);
        panel.totalCourseNumText.Owner.Place(-40 - 200, -150 - 32, 400, 64, 1, 1);
        panel.totalCourseNumText.Bold = true;
        var lessonsTitle = Ui.Text(root, "lessonsTitle", "全部课程", FontSizes.Heading, Palette.Text, TextAnchor.MiddleLeft);
        lessonsTitle.Owner.Place(620 + 200, -150 - 32, 400, 64, 0, 1);
        lessonsTitle.Bold = true;
        panel.lessonsTitle = lessonsTitle;
        // Starts at the same left edge and height as the "lessonsTitle" heading, so the two
        // overlap if both are active; this one begins hidden.
        panel.classFinishedText = Ui.Text(root, "classFinishedText", LessonMarks.ClassFinishedLine, FontSizes.Small, Palette.Success, TextAnchor.MiddleLeft);
        panel.classFinishedText.Owner.Place(620 + 270, -150 - 32, 540, 64, 0, 1);
        panel.classFinishedText.Bold = true;
        panel.classFinishedText.Owner.SetActive(false);

        panel.courseScroll = Ui.ScrollList(root, "courseScroll", 0, 0, 0, 0, out var content, spacing: 12);
        // The top inset of 230 clears the heading row, which ends at 150 + 64 = 214.
        // PracticeLockCard repeats these four insets, so change both together.
        panel.courseScroll.Owner.Stretch(620, 30, 40, 230);
        content.Name = "courseBox";
        panel.courseBox = content;
        // Only the row template is kept here; the list itself starts with no rows.
        panel.courseManager = Templates.Get(CourseManager.TemplatePath);
        // Both lie in the middle of the lesson list's place.
        panel.lessonLoading = LoadingIndicator.Build(root, "lessonLoading", 290, -100, fontSize: FontSizes.Heading, size: 72);
        // The offsets follow from the list's insets: (620 - 40) / 2 = 290 across and (30 - 230) /
        // 2 = -100 down.
        panel.lessonFailedTip = LoadFailedTip.Build(root, "lessonFailedTip", 290, -100, 860);
        panel.practiceLock = PracticeLockCard.Build(root);
        return root;
    }
}
