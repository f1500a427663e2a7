namespace Lanqi.App.Shell;

/// <summary>Every full screen of the app. The member names are the names panels are pushed by.</summary>
public enum UIPanelType
{
    startStudyPanel = 0,
    gameRoomPanel = 1,
    chooseStudyCoursePanel = 2,
    courseQuestionManagerPanel = 3,
    questionOverPanel = 4,
    trainingReportPanel = 5,
    loginPanel = 6,
    changeVersionPanel = 7,
    registerPanel = 8,
    courseRecommendationPanel = 9,
    chooseAgreementPanel = 10,
    windowPanel = 11,
}
