/*
 * Puts a proxy between the app and the service that fails one card's request until that card is on
 * screen, then clicks the card's key. PathOf says which request to fail, ReachFailedCard walks to
 * the screen that sends it and hands back two delegates, and Loaded tells when real content has
 * taken the card's place. The test and the proxy script share one flag, which has to be cleared
 * before the click, or the retry would fail as well.
 */
using Lanqi.App.Catalogue;
using Lanqi.App.Session;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Shell;

/// <summary>
/// Every failed-load card's "再试一次", pressed as a child presses it (a click on the key), sends the
/// request again and shows what the second answer brings: against the real service behind a proxy
/// that fails the card's request once (dropped, an HTTP error, a refusal) and then lets it through.
/// </summary>
public sealed class RetryKeyTests
{
    public enum Card { StartUp, EntryCheck, ClassList, LessonList, Courseware }

    /// <summary>
    /// Given to the proxy in place of an HTTP status, for a connection that ends without an answer.
    /// </summary>
    private const int Dropped = -1;

    public static TheoryData<Card, int> Cases => new()
    {
        { Card.StartUp, 404 },
        { Card.StartUp, Dropped },
        { Card.EntryCheck, Dropped },
        { Card.ClassList, 500 },
        { Card.LessonList, 200 },   // a refusal envelope
        { Card.Courseware, Dropped },
        { Card.Courseware, 502 },
    };

    /// <summary>
    /// These are prefixes of the request target. The courseware one stops at the equals sign and so
    /// covers whichever lesson is opened, while the lesson one names class 3, so the walk has to
    /// open that course for the failure to strike.
    /// </summary>
    private static string PathOf(Card card) => card switch
    {
        Card.StartUp => "xl/dictData/courseApp",
        Card.EntryCheck => "game/course/courseEvaluation",
        Card.ClassList => "game/class/all/v2/0",
        Card.LessonList => "game/class/hour?classId=3",
        _ => "game/class/courseware?coursewareId=",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_retry_key_of_each_failed_load_card_sends_the_request_again_and_shows_the_answer(Card card, int status)
    {
        var path = PathOf(card);
        // Fails until the card is up (a dropped connection may be tried again by the transport itself).
        var failing = 1;
        // Null lets a request pass to the service. Status 200 needs the refusal body to count as a
        // failure; the other statuses carry an empty one.
        await using var run = await CatalogueRun.StartAsync(p => p.ScriptBy(r =>
            r.Target.StartsWith(path, StringComparison.Ordinal) && Volatile.Read(ref failing) == 1
                ? new CountingProxy.Scripted(status, status == 200 ? CountingProxy.Refused : "")
                : null));
        var app = run.App;

        var (tip, retry) = ReachFailedCard(run, card);
        app.WaitUntil(tip, "the failed-load card", 20);
        Volatile.Write(ref failing, 0);
        // Counted after the card is up, so repeats by the transport are included: if a dropped
        // request went out twice, sent is 2 and the total after the click must be exactly 3.
        var sent = run.Proxy.CountStartingWith(path);
        Assert.True(sent >= 1);

        app.Host.Click(retry());
        app.WaitUntil(() => Loaded(run, card), "the content after the retry", 20);
        Assert.Equal(sent + 1, run.Proxy.CountStartingWith(path));
        Assert.False(tip());
    }

    /// <summary>Walks to the card's screen; gives "the card is up" and its key.</summary>
    private static (Func<bool> Shown, Func<UIObject> Key) ReachFailedCard(CatalogueRun run, Card card)
    {
        var app = run.App;
        switch (card)
        {
            case Card.StartUp:
                // The tip may still be null while the wait polls, which the pattern reads as not
                // shown. The key is looked up only when the delegate is called, after the card is
                // up.
                return (() => app.GameRoot!.startFailedTip is { IsShown: true }, () => app.GameRoot!.startFailedTip!.retryBtn!.Owner);
            case Card.EntryCheck:
                run.Login(CatalogueRun.AssessedPhone);
                return (() => run.Room.contentFailedTip!.IsShown, () => run.Room.contentFailedTip!.retryBtn!.Owner);
            case Card.ClassList:
                run.Login(CatalogueRun.AssessedPhone);
                return (() => run.Owned.listFailedTip!.IsShown, () => run.Owned.listFailedTip!.retryBtn!.Owner);
        }
        run.Login(CatalogueRun.AssessedPhone);
        app.WaitUntil(() => run.ContentShown && run.OwnedCards.Count >= 3, "owned cards");
        run.Touch(run.OwnedCards.Single(c => c.myCourseNameLevelText!.Text == "记忆力提升班").intoCourseBtn!.Owner);
        app.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        if (card == Card.LessonList)
            return (() => run.Lessons.lessonFailedTip!.IsShown, () => run.Lessons.lessonFailedTip!.retryBtn!.Owner);

        // The script fails only the courseware request here, so the lesson list loads normally and
        // a row can be opened.
        app.WaitUntil(() => Lesson(run) != null, "a lesson row");
        run.Touch(Lesson(run)!.myBtn!.Owner);
        var driver = app.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        return (() => driver.noQuestionPanel!.ActiveInHierarchy && driver.noQuestionRetryBtn!.Owner.ActiveInHierarchy,
            () => driver.noQuestionRetryBtn!.Owner);
    }

    /// <summary>
    /// Null until a row has an active, interactable button, which lets the caller poll it.
    /// </summary>
    private static CourseManager? Lesson(CatalogueRun run) =>
        run.Rows.FirstOrDefault(r => r.myBtn is { } b && b.Owner.ActiveInHierarchy && b.Interactable);

    private static bool Loaded(CatalogueRun run, Card card) => card switch
    {
        Card.StartUp => run.App.IsShown(UIPanelType.loginPanel),
        Card.EntryCheck => run.ContentShown,
        Card.ClassList => run.OwnedCards.Count >= 3,
        Card.LessonList => run.Rows.Count > 0 && run.Lessons.totalCourseNumText!.Owner.ActiveSelf,
        _ => run.App.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel).totleQuestionNum > 0,
    };
}
