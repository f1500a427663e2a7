using Lanqi.App.Catalogue;

namespace Lanqi.App.Assessment;

/// <summary>The question step: loading the question set, showing one question, recording answers.</summary>
public sealed partial class CourseRecommendationPanel
{
    /// <summary>Empties the questions and answers and asks for the question set of courseware <paramref name="index"/>.</summary>
    public void LoadQuestion(int index)
    {
        crpQuestionList.Clear();
        ClearAllCourse(questionBox);
        courseInfoDic.Clear();
        var number = ++entryNumber;
        ShowWait(LoadingQuestionsText);
        StartTask(HttpReceive.Get("game/class/courseware?coursewareId=" + index, ret =>
        {
            if (number != entryNumber) return;
            ShowWait(null);
            if (ret == null) return;
            if (ChooseClass.Parse(ret) is { success: true } && JNode.Parse(ret)["data"] is { IsArray: true } records)
            {
                var i = 0;
                foreach (var record in records.Elements) AddQuestion(record, i++);
            }
            questionNumIndex = 0;
            OpenQuestion();
        }));
    }

    /// <summary>One question item from a courseware record: number, stem and options.</summary>
    private void AddQuestion(JNode record, int i)
    {
        if (newCrpQuestion == null || questionBox == null) return;
        var content = JNode.Parse(record["data"].AsString);
        var item = newCrpQuestion.Instantiate<Question_CRP>(questionBox);
        item.Owner.SetActive(false);
        crpQuestionList.Add(item);
        item.questionNumText!.Text = "问题" + (i + 1) + ":";
        item.courseID = record["id"].AsLong;
        item.questionStemText!.Text = content["ucw_stem"].AsString ?? "";

        var options = content["ucw_option"];
        if (!options.IsArray || choiceTog == null) return;
        foreach (var option in options.Elements)
        {
            var entry = choiceTog.Instantiate<ChoiceToggle>(item.choiceBoxTrans!);
            item.toggleList.Add(entry);
            entry.choiceText!.Text = option[1].AsString ?? "";
            entry.choiceText.Alignment = TextAnchor.MiddleLeft;
            entry.myToggle!.Group = item.choiceGroup;
        }
        item.SetOptionAreaHeight(Question_CRP.OptionAreaHeightFor(options.Count));
    }

    /// <summary>Shows question <see cref="questionNumIndex"/> with its first option on, and next or finish.</summary>
    public void OpenQuestion()
    {
        foreach (var item in crpQuestionList) item.Owner.SetActive(false);
        if (questionNumIndex < 0 || questionNumIndex >= crpQuestionList.Count)
        {
            // No question to show (a refused or empty set): only the close key is left.
            ControlBtnShow(false, false);
            return;
        }
        var shown = crpQuestionList[questionNumIndex];
        shown.Owner.SetActive(true);
        shown.TurnFirstOptionOn();
        questionScroll?.SetOffset(System.Numerics.Vector2.Zero);
        var isLast = questionNumIndex + 1 == crpQuestionList.Count;
        ControlBtnShow(!isLast, isLast);
    }

    /// <summary>Records the answer on screen and moves on; there is no way back.</summary>
    public void OpenNextQuestion()
    {
        if (questionNumIndex + 1 >= crpQuestionList.Count) return;
        AddCourseAnswerInfo();
        questionNumIndex++;
        OpenQuestion();
    }

    /// <summary>Appends the answer of the question on screen: its record id and the chosen option's text.</summary>
    public void AddCourseAnswerInfo()
    {
        if (questionNumIndex < 0 || questionNumIndex >= crpQuestionList.Count) return;
        var question = crpQuestionList[questionNumIndex];
        courseInfoDic.Add(new AnswersItem { id = question.courseID, answer = question.FindOpenToggleStr() });
    }
}
