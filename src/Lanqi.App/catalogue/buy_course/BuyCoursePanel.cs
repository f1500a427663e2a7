namespace Lanqi.App.Catalogue;

/// <summary>
/// The course-shop tab of the study room: every class of the chosen class type with its price and
/// one key: open an owned class, claim a free one, or (a priced one, after the parent gate) a line
/// that says where to buy it.
/// </summary>
public sealed class BuyCoursePanel : ClassListTab
{
    public const string TemplatePath = "GameRoom/BuyCoursePanel";

    /// <summary>The card template.</summary>
    public Template? buyCourse;

    protected override Template? CardTemplate => buyCourse;

    protected override string ListPath(int classType) => ClassLists.ShopPath(classType);

    protected override void AddCard(JNode record)
    {
        var data = record.To<ClassTypeData>()!;
        var card = buyCourse!.Instantiate<BuyCourse>(contentPos!);
        card.StartTask(GameStudentManager._Instance.DownloadImage(data.coverUrl ?? "", card.myImage!, false));
        card.myCourseNameLevelText!.Text = data.name ?? "";
        card.coursePriceText!.Text = BuyCourse.PriceText(record);
        card.SetState(BuyCourse.KeyLabelFor(record));
        var id = data.id;
        var cover = data.coverUrl ?? "";
        var synopsis = data.synopsis ?? "";
        card.myBtn!.OnClick.AddListener(() => ClickBuyBtn(card, id, cover, synopsis));
    }

    public const string EmptyLine = "这一类课程正在准备中，先看看别的课程吧！";
    public const string EmptyAllLine = "课程正在准备中，过几天再来看看吧！";
    public const string EmptyKey = "看全部课程";

    protected override string EmptyTip(int classType) => classType == 0 ? EmptyAllLine : EmptyLine;

    // "All classes" is where the key would lead, so that tab has none.
    protected override string? EmptyKeyLabel(int classType) => classType == 0 ? null : EmptyKey;

    /// <summary>The empty state's key: the "all classes" type tab.</summary>
    protected override void ClickEmptyTipBtn()
    {
        GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
        if (togList.Count > 0) togList[0].IsOn = true;
    }

    /// <summary>The card's key: claim when it reads "领取", open the lesson list when it reads "去学习";
    /// "去购买" is a grown-up's door.</summary>
    public void ClickBuyBtn(BuyCourse course, int courseId, string getImageUrl, string getClassTextStr)
    {
        var gsm = GameStudentManager._Instance;
        gsm.PlaySound(1);
        var label = course.myBtnText?.Text;
        if (label == BuyCourse.ClaimLabel)
        {
            // One claim at a time per card; the key comes back when the answer is in.
            course.myBtn!.Interactable = false;
            course.StartTask(HttpReceive.Get("game/class/classReceive/" + courseId, ret =>
            {
                course.myBtn!.Interactable = true;
                if (ChooseClass.Parse(ret) is { success: true }) course.SetState(BuyCourse.StudyLabel);
            }));
        }
        else if (label == BuyCourse.StudyLabel)
        {
            OpenLessonList(courseId, getImageUrl, getClassTextStr);
        }
        else if (label == BuyCourse.BuyLabel)
        {
            ParentDoor.Ask(() =>
            {
                if (course.buyTipText != null) course.buyTipText.Text = BuyCourse.BuyTip;
            });
        }
    }

    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = BuildTab<BuyCoursePanel>("BuyCoursePanel", out var panel);
        panel.buyCourse = Templates.Get(BuyCourse.TemplatePath);
        return root;
    }
}
