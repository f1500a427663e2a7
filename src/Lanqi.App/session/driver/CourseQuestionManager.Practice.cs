namespace Lanqi.App.Session;

/// <summary>
/// The session's side of practice time: the open lesson's seconds are counted, and before each
/// question the practice-time service is asked. A due break shows the break card first; a reached
/// daily limit ends the lesson after the question just finished, so its record is scored and
/// uploaded as usual, and a lesson opened after the limit shows that today's time is over.
/// </summary>
public sealed partial class CourseQuestionManager
{
    /// <summary>The rest card between two questions.</summary>
    public BreakCard? breakCard;

    /// <summary>Opens question <paramref name="index"/> once practice time allows it.</summary>
    private void OpenQuestionWhenAllowed(int index)
    {
        switch (PracticeTime.Current.BeforeQuestion())
        {
            case PracticeVerdict.Limit when index == 0:
                ShowNoQuestion(PracticeRules.LockedText, canRetry: false);
                break;
            case PracticeVerdict.Limit:
                EngineLog.Debug("practice time: daily limit reached, the lesson ends here");
                FinishSession();
                break;
            case PracticeVerdict.Break when breakCard != null:
                var serial = _sessionSerial;
                breakCard.Show(() =>
                {
                    if (serial == _sessionSerial && _sessionOpen) OpenQuestionWhenAllowed(index);
                });
                break;
            default:
                OpenQuestion(index);
                break;
        }
    }

    /// <summary>Counts the frame while a lesson's question is on screen (not while resting).</summary>
    private void CountPractice()
    {
        if (!_sessionOpen || questionList.Count == 0 || breakCard is { IsShowing: true }) return;
        PracticeTime.Current.Tick(Stage?.Clock.DeltaTime ?? 0);
    }
}
