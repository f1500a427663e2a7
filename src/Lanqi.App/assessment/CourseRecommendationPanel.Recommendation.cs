namespace Lanqi.App.Assessment;

/// <summary>The recommendation step: the answers go out, the recommended classes come back as cards.</summary>
public sealed partial class CourseRecommendationPanel
{
    /// <summary>Records the last answer, sends every answer and lists the recommended classes.</summary>
    public void ClickFinishBtn()
    {
        if (crpQuestionList.Count == 0) return;
        AddCourseAnswerInfo();
        InitPanel(RecommendationTitle, true, false);
        ClearAllCourse(tuiJianCourseBox);
        SetCardBoxHeight(0);
        emptyText?.Owner.SetActive(false);
        tuiJianScroll?.SetOffset(System.Numerics.Vector2.Zero);

        var gsm = GameStudentManager._Instance;
        var body = new SendForTuiJian { answers = courseInfoDic.ToList(), couId = gsm.courseCode, type = 1 };
        var number = entryNumber;
        ShowWait(LoadingClassesText);
        StartTask(HttpReceive.Post("game/course/findClassByCePing", RequestJson.Write(body), ret =>
        {
            if (number != entryNumber) return;
            ShowWait(null);
            if (ChooseClass.Parse(ret) is not { success: true } || JNode.Parse(ret)["data"] is not { IsArray: true } classes) return;
            var count = 0;
            foreach (var entry in classes.Elements)
                if (AddCard(entry)) count++;
            SetCardBoxHeight(count);
            emptyText?.Owner.SetActive(count == 0);
        }));
    }

    /// <summary>One card: cover, name, and "已拥有" (disabled) or "领取".</summary>
    private bool AddCard(JNode entry)
    {
        if (tuiJianCourse == null || tuiJianCourseBox == null) return false;
        var card = tuiJianCourse.Instantiate<TuiJianCourse>(tuiJianCourseBox);
        card.StartTask(GameStudentManager._Instance.DownloadImage(entry["coverUrl"].AsString ?? "", card.myImage!, false));
        card.myCourseNameText!.Text = entry["name"].AsString ?? "";
        var owned = entry["isHave"].AsBool;
        card.ShowOwned(owned);
        if (!owned)
        {
            var id = entry["id"].AsInt;
            card.myBtn!.OnClick.AddListener(() => ClickTuiJianCourseBtn(card, id));
        }
        return true;
    }

    /// <summary>232 for each row of three cards, the last row counted even when it is not full.</summary>
    public static float CardBoxHeightFor(int cardCount) => CardRowHeight * ((cardCount + 2) / 3);

    private void SetCardBoxHeight(int cardCount)
    {
        if (tuiJianCourseBox != null) tuiJianCourseBox.Height = CardBoxHeightFor(cardCount);
    }

    /// <summary>Claims the class of a card; on success the card turns into a disabled "已拥有".</summary>
    public void ClickTuiJianCourseBtn(TuiJianCourse tuiJian, int courseId)
    {
        if (tuiJian.myBtn == null) return;
        // One claim at a time: the key waits for the answer, and comes back when the claim is refused.
        tuiJian.myBtn.Interactable = false;
        tuiJian.StartTask(HttpReceive.Get("game/class/classReceive/" + courseId, ret =>
        {
            var claimed = ChooseClass.Parse(ret) is { success: true };
            tuiJian.ShowOwned(claimed);
        }));
    }
}
