using Lanqi.App.Session;

namespace Lanqi.App.Modules.ListeningChoice;

/// <summary>The listening question's answer panel: verdict, retry (which unticks the choices) and next question, all from the base.</summary>
public sealed class ListenAnswerPanel1302 : QuestionAnswerManager<ListenManager1302>;
