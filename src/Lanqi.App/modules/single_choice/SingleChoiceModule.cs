using Lanqi.App.Session;

namespace Lanqi.App.Modules.SingleChoice;

/// <summary>
/// Single choice: "t9802" (one right choice) and "t9803" (several right choices), a stem, a
/// picture that opens enlarged, and labelled choices. The declaration the driver reads: one
/// template for both codes, and how the content keys reach the manager.
/// </summary>
internal static class SingleChoiceModule
{
    public const string TemplatePath = "Question/Question9802";

    [QuestionType("t9802", TemplatePath)]
    [QuestionType("t9803", TemplatePath)]
    private static void Load(QuestionManager manager, QuestionContent c) =>
        ((SingleChooseManager9802)manager).GetQuestionInfoData(
            c.StartRemarksText,
            c.StartRemarksAudioPath,
            c.StringLists("ucw_option"),
            c.Stem,
            c.Strings("ucw_answer"),
            c.Text("ucw_content_picPath"));

    [TemplateBuilder(TemplatePath)] private static UIObject Build() => SingleChooseTemplate.Build();
}
