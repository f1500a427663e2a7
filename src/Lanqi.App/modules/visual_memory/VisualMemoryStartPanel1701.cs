using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>The visual grid's start panel: the spoken instruction and the start key (all from the base).</summary>
public sealed class VisualMemoryStartPanel1701 : QuestionStartPanel<VisualMemoryManager1701>;
