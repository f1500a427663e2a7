using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>The word grid's start panel: the spoken instruction and the start key (all from the base).</summary>
public sealed class VisualMemoryStartPanel1702 : QuestionStartPanel<VisualMemoryManager1702>;
