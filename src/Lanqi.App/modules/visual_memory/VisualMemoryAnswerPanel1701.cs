using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>The visual grid's answer panel: verdict, retry (which unticks every cell) and next question, all from the base.</summary>
public sealed class VisualMemoryAnswerPanel1701 : QuestionAnswerManager<VisualMemoryManager1701>;
