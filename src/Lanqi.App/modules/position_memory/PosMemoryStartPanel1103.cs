using Lanqi.App.Session;

namespace Lanqi.App.Modules.PositionMemory;

/// <summary>The start panel: the spoken instruction, and the start key that opens the memorise grid (all from the base).</summary>
public sealed class PosMemoryStartPanel1103 : QuestionStartPanel<PosMemoryManager1103>;
