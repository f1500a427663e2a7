namespace Lanqi.App.Catalogue;

/// <summary>
/// The owned-courses tab of the study room: the child's classes of the chosen class type as cards;
/// a card's key opens the class's lesson list.
/// </summary>
public sealed class MyCoursePanel : ClassListTab
{
    public const string TemplatePath = "GameRoom/MyCoursePanel";

    /// <summary>The card template.</summary>
    public Template? myCourse;

    protected override Template? CardTemplate => myCourse;

    protected override string ListPath(int classType) => ClassLists.OwnedPath(classType);

    protected override void AddCard(JNode record)
    {
        var data = record.To<ClassTypeData>()!;
        var card = myCourse!.Instantiate<MyCourse>(contentPos!);
        card.StartTask(GameStudentManager._Instance.DownloadImage(data.coverUrl ?? "", card.myImage!, false));
        card.myCourseNameLevelText!.Text = data.name ?? "";
        card.courseTimeShowText!.Text = MyCourse.DateLine(record["startTime"].AsString, record["endTime"].AsString);
        card.myCoursePrograssText!.Text = "";
        var id = data.id;
        var cover = data.coverUrl ?? "";
        var synopsis = data.synopsis ?? "";
        card.intoCourseBtn!.OnClick.AddListener(() => ClickIntoCourseBtn(id, cover, synopsis));
    }

    /// <summary>Hides the study room and opens the lesson list of the class.</summary>
    public void ClickIntoCourseBtn(int courseId, string getImageUrl, string getClassTextStr) =>
        OpenLessonList(courseId, getImageUrl, getClassTextStr, sound: 6);

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = BuildTab<MyCoursePanel>("MyCoursePanel", Palette.Secondary, out var panel);
        panel.myCourse = Templates.Get(MyCourse.TemplatePath);
        return root;
    }
}
