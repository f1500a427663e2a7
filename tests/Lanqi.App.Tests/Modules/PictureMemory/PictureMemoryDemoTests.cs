/*
 * Logs in to the real bundled service with a demo account, opens the picture-memory lesson and
 * plays through its two questions. It first compares what the managers took from the content, such
 * as labels, texts, media paths and picture settings. Then it works each question through a
 * PictureMemoryPlayer, in lesson order, since the second becomes playable only after Next on the
 * first. Questions and pictures arrive over the network, so each is waited for before it is read.
 */
using Lanqi.App.Modules.PictureMemory;
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Modules.PictureMemory;

/// <summary>The demo lesson "图片记忆" (courseware 102) as the real bundled service sends it, pictures included.</summary>
public sealed class PictureMemoryDemoTests
{
    private const int CoursewareId = 102;
    // An assessed demo account goes straight into the study room; class 1 holds the lesson.
    private const string AssessedPhone = "13800138001";

    [Fact]
    public async Task The_demo_lesson_loads_both_questions_with_their_keys_and_shows_the_pictures()
    {
        await using var app = await AppHarness.StartAsync();
        app.LoginDemo(AssessedPhone);
        // OnPushPanel takes only a panel name, so the class and the courseware are chosen through
        // these fields before the push.
        app.Gsm.choiceClassIndex = 1;
        app.Gsm.classCoursewareId = CoursewareId;
        app.Gsm.choiceCourseNumIndex = CoursewareId;
        app.Gsm.OnPushPanel("courseQuestionManagerPanel");
        var driver = app.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        // The question list fills only once the courseware has arrived; indexing it earlier would
        // fail.
        app.WaitUntil(() => driver.totleQuestionNum == 2, "the two questions");

        // Both forms share one manager class and are told apart by myQuestionType.
        var single = (PictureMemoryManager1601)driver.questionList[0];
        var multiple = (PictureMemoryManager1601)driver.questionList[1];
        Assert.Equal(("t1601", "t1602"), (single.myQuestionType, multiple.myQuestionType));
        Assert.Equal([["A", "两个"], ["B", "三个"], ["C", "四个"]], single.choiceAnswerStringList);
        Assert.Equal(["B"], single.sureAnswerString);
        Assert.Equal("/upload/pic/picture_memory_circles.png", single.GetImagePanelImageUrl());
        // The duration is in minutes: 0.25 × 60 gives the "15" the countdown starts from below.
        Assert.Equal((0.25f, 1, 2), (single.showImageTime, single.showImageNum, single.canAnswerNum));
        Assert.Equal("/upload/audio/start_picture_memory.mp3", single.GetStartPanelAudioUrl());
        Assert.Equal("请仔细看图片，记住图片里的东西，时间到了要回答问题。", single.startPanelStemText!.Text);
        Assert.Equal("图片里有几个红色的圆？", single.questionPanelStem!.Text);
        Assert.Equal([["A", "圆形"], ["B", "三角形"], ["C", "正方形"], ["D", "星形"]], multiple.choiceAnswerStringList);
        Assert.Equal(["A", "B", "C"], multiple.sureAnswerString);
        Assert.Equal("/upload/pic/picture_memory_shapes.png", multiple.imageUrl);
        Assert.Equal((0.25f, -1), (multiple.showImageTime, multiple.showImageNum));
        Assert.Equal("图片里有哪些形状？", multiple.questionPanelStem!.Text);

        // The first question: the start panel over the picture, which arrives from the media server.
        var p = new PictureMemoryPlayer(app, single);
        Assert.True(single.startPanel!.Owner.ActiveInHierarchy);
        Assert.True(p.PictureShown);
        Assert.False(p.QuestionShown);
        var image = p.Picture.showImage!;
        app.WaitUntil(() => image.Enabled, "the first picture");
        Assert.Equal((720, 480), (image.Sprite!.Width, image.Sprite.Height));
        // Taken while the picture is visible, to compare with after the replay: a 720 × 480
        // picture must not change the size of its frame.
        var frame = image.Owner.Size;

        p.Start();
        Assert.Equal("15", p.Seconds);
        p.EndEarly();
        Assert.Equal(["A.", "B.", "C."], p.Panel.choiceBox1302List.Select(b => b.myChoiceNum!.Text));
        Assert.Equal(["两个", "三个", "四个"], p.Panel.choiceBox1302List.Select(b => b.myTogText!.Text));
        Assert.Equal("1", p.Badge);
        // Spends the single look this question allows.
        p.SeeAgain();
        Assert.True(image.Enabled);                      // downloaded once, still there for the replay
        Assert.Equal(frame, image.Owner.Size);           // not resized to the picture
        p.EndEarly();
        p.Tap("B");
        p.Submit();
        Assert.True(single.isAnswerIsSure);
        p.Next();

        // The second question: its own picture, and choices ticked independently.
        var q = new PictureMemoryPlayer(app, multiple);
        app.WaitUntil(() => q.Picture.showImage!.Enabled, "the second picture");
        q.Start();
        q.EndEarly();
        // This question's look count is -1, which means no limit, so there is no number to show.
        Assert.False(q.BadgeShown);
        q.Tap("ABC");
        Assert.Equal("ABC", q.Ticked);
    }
}
