using Lanqi.App.Session;

namespace Lanqi.App.Modules.PictureMemory;

/// <summary>The start panel: the spoken instruction, and the start key that opens the picture (all from the base).</summary>
public sealed class PictureMemoryStartPanel1601 : QuestionStartPanel<PictureMemoryManager1601>;
