using Lanqi.App.Modules.PictureMemory;
using Lanqi.App.Session;
using Lanqi.App.Tests.Modules.PictureMemory;
using Lanqi.Engine.Media;

namespace Lanqi.App.Tests.Shell;

/// <summary>
/// Downloaded pictures and clips are tracked, so releasing unused media frees the ones that were
/// replaced; what is on screen or in a player, and the packaged sounds, stay.
/// </summary>
public sealed class MediaReleaseTests : IDisposable
{
    private readonly TimeSpan _grace = MediaMemory.GracePeriod;

    // Without the grace period a release right after a download already sees the replaced item as unused.
    public MediaReleaseTests() => MediaMemory.GracePeriod = TimeSpan.Zero;

    public void Dispose() => MediaMemory.GracePeriod = _grace;

    private static Image NewImage(AppHarness app, string name) => new UIObject(name, app.Stage.Root).AddComponent<Image>();

    private static void Download(AppHarness app, Image image, string uri)
    {
        var task = image.StartTask(app.Gsm.DownloadImage(uri, image, true));
        app.WaitUntil(() => !task.IsRunning, "the picture " + uri, 20);
        Assert.True(image.Enabled, "the picture did not arrive: " + uri);
    }

    private static void Load(AppHarness app, AudioPlayer player, string uri)
    {
        var task = player.StartTask(app.Gsm.LoadAudio(uri, player, 0));
        app.WaitUntil(() => !task.IsRunning, "the clip " + uri, 20);
    }

    [Fact]
    public async Task A_replaced_picture_is_released_by_the_next_download_and_pictures_on_screen_stay()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var image = NewImage(app, "image");
        var other = NewImage(app, "other");
        Download(app, image, "/upload/cover/class_1.png");
        Download(app, other, "/upload/cover/class_2.png");
        var replaced = image.Sprite!;
        var besides = other.Sprite!;
        Assert.True(MediaMemory.IsTracked(replaced));

        Download(app, image, "/upload/cover/class_3.png");
        var shown = image.Sprite!;
        Assert.NotSame(replaced, shown);
        Assert.True(replaced.IsDisposed, "the replaced picture was not released");
        Assert.False(MediaMemory.IsTracked(replaced));
        Assert.False(shown.IsDisposed);
        Assert.False(besides.IsDisposed);
        Assert.True(MediaMemory.IsTracked(shown));
    }

    [Fact]
    public async Task A_replaced_clip_is_released_by_the_next_load_and_packaged_sounds_stay()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var player = new UIObject("player", app.Stage.Root).AddComponent<AudioPlayer>();
        Load(app, player, "/upload/audio/start_sudoku.mp3");
        var replaced = player.Clip!;
        app.Gsm.PlaySound(3);
        var effect = AppResources.LoadClip(GameStudentManager.SoundName(3))!;

        Load(app, player, "/upload/audio/start_maze.mp3");
        Assert.NotSame(replaced, player.Clip);
        Assert.True(replaced.IsDisposed, "the replaced clip was not released");
        Assert.False(player.Clip!.IsDisposed);
        // The sound effect is held by no component, yet it is packaged and pinned: it stays for the
        // run, even when some code tracks it like a download.
        MediaMemory.Track(effect);
        MediaMemory.ReleaseUnused(app.Stage);
        Assert.False(effect.IsDisposed);
        Assert.Same(effect, AppResources.LoadClip(GameStudentManager.SoundName(3)));
    }

    [Fact]
    public async Task A_picture_whose_image_went_away_during_the_download_is_released_later()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        MediaMemory.ReleaseUnused(app.Stage);
        var before = MediaMemory.TrackedCount;
        var image = NewImage(app, "gone");
        image.StartTask(app.Gsm.DownloadImage("/upload/cover/class_4.png", image, true));
        UIObject.Destroy(image.Owner);
        // The transfer and decoding go on; the picture is tracked when they are done.
        app.WaitUntil(() => MediaMemory.TrackedCount > before, "the orphaned download", 20);
        Assert.Equal(1, MediaMemory.ReleaseUnused(app.Stage));
        Assert.Equal(before, MediaMemory.TrackedCount);
    }

    public enum WayOut { ReturnKey, Results }

    [Theory]
    [InlineData(WayOut.ReturnKey)]
    [InlineData(WayOut.Results)]
    public async Task A_left_lesson_releases_its_pictures_and_clips_without_another_download(WayOut way)
    {
        // A service of its own: the way through the results uploads a record, which must not land in
        // the shared service's demo history that the report tests read.
        await using var app = await AppHarness.StartAsync(o => o.ServiceSettings = new Dictionary<string, string?>());
        app.LoginDemo("13800138001"); // assessed: straight into the study room
        // While the lesson loads, a clip's release must not take a picture not yet put in its element.
        MediaMemory.GracePeriod = TimeSpan.FromMinutes(1);
        app.Gsm.choiceClassIndex = 1;
        app.Gsm.classCoursewareId = 102;
        app.Gsm.choiceCourseNumIndex = 102; // picture memory: a picture and a spoken instruction per question
        app.Gsm.OnPushPanel("courseQuestionManagerPanel");
        var driver = app.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        app.WaitUntil(() => driver.totleQuestionNum == 2, "the two questions");
        var image = new PictureMemoryPlayer(app, (PictureMemoryManager1601)driver.questionList[0]).Picture.showImage!;
        app.WaitUntil(() => image.Enabled && MediaDownloads.InFlight == 0, "the first picture and clip", 20);
        var picture = image.Sprite!;
        // Everything downloaded the lesson holds: its pictures and its players' clips.
        var held = driver.questionList.SelectMany(q => q.Owner.GetComponentsInChildren<Image>(includeInactive: true))
            .Select(i => (IDisposable?)i.Sprite)
            .Concat(driver.questionList.SelectMany(q => q.Owner.GetComponentsInChildren<AudioPlayer>(includeInactive: true)).Select(p => (IDisposable?)p.Clip))
            .OfType<IDisposable>().Where(MediaMemory.IsTracked).ToList();
        Assert.Contains(picture, held);
        MediaMemory.GracePeriod = TimeSpan.Zero; // the lesson was played for longer than the grace period

        if (way == WayOut.ReturnKey) driver.ClickReturnBtn();
        else
        {
            driver.ChangeQuestionOpen();
            driver.ChangeQuestionOpen();
            app.WaitForPanel(UIPanelType.questionOverPanel);
            app.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel).ClickReturnBtn();
        }
        Assert.True(picture.IsDisposed, "the lesson's picture outlived the lesson");
        // The second sweep, a grace period later, finds whatever arrived meanwhile: nothing stays.
        app.WaitUntil(() => !app.Gsm.IsInvoking(GameStudentManager.LeftLessonSweep), "the delayed sweep");
        Assert.All(held, m => Assert.False(MediaMemory.IsTracked(m), "still tracked: " + m));
    }
}
