using Lanqi.App.Session;

namespace Lanqi.App.Modules.PositionMemory;

/// <summary>The answer panel: verdict, retry (which clears the entries) and next question, all from the base.</summary>
public sealed class PosMemoryAnswerPanel1103 : QuestionAnswerManager<PosMemoryManager1103>;
