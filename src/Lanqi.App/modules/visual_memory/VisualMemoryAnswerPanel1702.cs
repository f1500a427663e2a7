using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>The word grid's answer panel: verdict, retry (which clears the marks and restarts the text) and next question, all from the base.</summary>
public sealed class VisualMemoryAnswerPanel1702 : QuestionAnswerManager<VisualMemoryManager1702>;
