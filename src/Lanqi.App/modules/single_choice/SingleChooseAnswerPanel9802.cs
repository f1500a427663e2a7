using Lanqi.App.Session;

namespace Lanqi.App.Modules.SingleChoice;

/// <summary>The single-choice answer panel: verdict, retry (which unticks the choices) and next question, all from the base.</summary>
public sealed class SingleChooseAnswerPanel9802 : QuestionAnswerManager<SingleChooseManager9802>;
