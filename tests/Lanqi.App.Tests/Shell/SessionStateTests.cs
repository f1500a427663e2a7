/*
 * Covers the game manager's pure helpers for time text, picture sizes, sound names and agreement
 * pages, and its session state in a running app. The helpers are static and checked by tables of
 * cases. The tests that start a harness check the reset of user fields, picture downloads and the
 * return to the lesson list. Downloads run as tasks on the target image, which stays disabled
 * until its picture has arrived.
 */
using System.Numerics;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Tests.Shell;

public sealed class SessionStateTests
{
    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. Fractions are cut, so 59.9 stays at 59; hours may grow past
    /// two digits, and negative input counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(60f, "00:01:00")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(86399f, "23:59:59")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(-5f, "00:00:00")]
    public void GetTime_cuts_seconds_and_pads_to_two_digits(float seconds, string text)
    {
        Assert.Equal(text, GameStudentManager.TimeText(seconds));
        // The timer's table of whole seconds gives the same texts, inside and beyond its first hour.
        Assert.Equal(text, GameStudentManager.TimeTextOfSeconds((long)Math.Max(0, seconds)));
    }

    /// <summary>
    /// The smaller of 720/w and 640/h is the factor, and pictures that already fit are not
    /// enlarged. For 1000 x 1000 the width alone would allow 0.72, but the height limits it to
    /// 0.64, giving 640 x 640; 2000 x 700 takes 0.36 and becomes 720 x 252.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 720, 360)]
    [InlineData(500, 1000, 320, 640)]
    [InlineData(1000, 1000, 640, 640)]
    [InlineData(400, 300, 400, 300)]
    [InlineData(720, 640, 720, 640)]
    [InlineData(2000, 700, 720, 252)]
    public void ControlImageScale_fits_pictures_into_720_by_640(float w, float h, float ew, float eh)
    {
        var size = GameStudentManager.ImageScaleFor(w, h);
        Assert.Equal(ew, size.X, 3);
        Assert.Equal(eh, size.Y, 3);
    }

    /// <summary>
    /// The factor is 900/h with no limit on width, and small pictures grow too: 300 x 100 is scaled
    /// by 9 to 2700 x 900.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 1200, 900)]
    [InlineData(300, 100, 2700, 900)]
    public void ControlBigImageScale_makes_pictures_900_high(float w, float h, float ew, float eh)
    {
        Assert.Equal(new Vector2(ew, eh), GameStudentManager.BigImageScaleFor(w, h));
    }

    /// <summary>
    /// 0 and 7 lie outside the numbered range 1 to 6 and share one clip.
    /// </summary>
    [Theory]
    [InlineData(1, "音效_系统控制按钮")]
    [InlineData(2, "音效_点击空格子")]
    [InlineData(3, "音效_点击数字格子")]
    [InlineData(4, "音效_清空")]
    [InlineData(5, "音效_删除")]
    [InlineData(6, "音效_1")]
    [InlineData(0, "音效_2")]
    [InlineData(7, "音效_2")]
    public void Sound_effects_by_number_are_packaged(int index, string clip)
    {
        Assert.Equal(clip, GameStudentManager.SoundName(index));
        Assert.NotNull(AppResources.SoundPath(clip));
    }

    [Theory]
    [InlineData("答对")]
    [InlineData("失败再试试")]
    [InlineData("失败结束")]
    public void Verdict_clips_are_packaged(string clip) => Assert.NotNull(AppResources.SoundPath(clip));

    [Fact]
    public async Task InitInfo_clears_the_user_fields_but_keeps_the_lesson_choice()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var gsm = app.Gsm;
        // Each field gets a value that differs from its cleared state, so a field the reset skips
        // shows up in the comparison.
        gsm.choiceClassIndex = 3; gsm.studentName = "x"; gsm.creData = 4; gsm.headImageUrl = "/h.png";
        gsm.choiceCourseNumIndex = 57; gsm.classCoursewareId = 9;
        gsm.InitInfo();
        Assert.Equal((0, "", 0, "", ""), (gsm.choiceClassIndex, gsm.studentName, gsm.creData, gsm.headImageUrl, gsm.choiceClassName));
        Assert.Equal((57, 9), (gsm.choiceCourseNumIndex, gsm.classCoursewareId));
        Assert.Equal(app.Settings.MediaBaseUrl, gsm.FeilServerPath);
        // Media paths begin with a slash, so a base that ended in one would give a double slash
        // when the two are joined.
        Assert.False(gsm.FeilServerPath.EndsWith('/'));
    }

    private static (Image Image, Component Owner) ImageElement(AppHarness app, string tag = "")
    {
        var node = new UIObject("picture", app.Stage.Root) { Tag = tag };
        // The 100 x 100 start size differs from the sizes a download sets, so a test can tell
        // whether the element was resized.
        node.Place(0, 0, 100, 100);
        var image = node.AddComponent<Image>();
        return (image, image);
    }

    [Fact]
    public async Task A_downloaded_picture_is_shown_at_its_size_and_the_tag_rule_applies()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var (plain, _) = ImageElement(app);
        var (big, _) = ImageElement(app, "BigImage");
        plain.StartTask(app.Gsm.DownloadImage("/upload/cover/class_1.png", plain, true));
        big.StartTask(app.Gsm.DownloadImage("/upload/cover/class_1.png", big, true));
        Assert.False(plain.Enabled);   // hidden while loading
        app.WaitUntil(() => plain.Enabled && big.Enabled, "both pictures");
        // 480 x 320 already fits into 720 x 640 and is kept. The element tagged BigImage is scaled
        // to 900 high instead: 900/320 is 2.8125, and 480 times that is 1350.
        Assert.Equal(new Vector2(480, 320), plain.Owner.Size);
        Assert.Equal(480, plain.Sprite!.Width);
        Assert.Equal(new Vector2(1350, 900), big.Owner.Size);
    }

    [Theory]
    [InlineData("/upload/cover/no_such_picture.png")]
    [InlineData("")]
    [InlineData("/upload/js/other/ChildrensAgreement.html")]   // not a picture
    public async Task A_picture_that_fails_to_load_leaves_the_element_hidden(string path)
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var (image, _) = ImageElement(app);
        var task = image.StartTask(app.Gsm.DownloadImage(path, image, true));
        // Waits for the task to end, since on failure the image is never enabled and waiting for
        // that would time out.
        app.WaitUntil(() => !task.IsRunning, "the download");
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
        Assert.Equal(new Vector2(100, 100), image.Owner.Size);
    }

    [Fact]
    public async Task Leaving_a_session_returns_to_the_lesson_list_by_name()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        // Points the lesson list at another panel's template; the test is about which type gets
        // pushed, not what the panel contains.
        UIManager.Instance.UsePathFor(UIPanelType.chooseStudyCoursePanel, "UIPanel/ChangeVersionPanel");
        app.Gsm.QuitChangeShowPanel();
        var top = UIManager.Instance.Top;
        Assert.NotNull(top);
        Assert.Same(UIManager.Instance.GetPanel(UIPanelType.chooseStudyCoursePanel), top);
    }

    /// <summary>
    /// Only index 2 depends on the platform, with a separate page on Android. Index 0 gets the same
    /// page as 3.
    /// </summary>
    [Theory]
    [InlineData(1, PlatformKind.Other, "/upload/js/other/UserRegistrationAgreement.html", "用户协议")]
    [InlineData(2, PlatformKind.Other, "/upload/js/other/UserPrivacyAgreement.html", "隐私协议")]
    [InlineData(2, PlatformKind.IOS, "/upload/js/other/UserPrivacyAgreement.html", "隐私协议")]
    [InlineData(2, PlatformKind.Android, "/upload/js/other/UserPrivacyAgreement_and.html", "隐私协议")]
    [InlineData(3, PlatformKind.Android, "/upload/js/other/ChildrensAgreement.html", "儿童保护政策")]
    [InlineData(0, PlatformKind.Other, "/upload/js/other/ChildrensAgreement.html", "儿童保护政策")]
    public void The_agreement_table_picks_page_and_title(int index, PlatformKind platform, string path, string title)
    {
        Assert.Equal((path, title), GameStudentManager.AgreementPage(index, platform));
    }
}
