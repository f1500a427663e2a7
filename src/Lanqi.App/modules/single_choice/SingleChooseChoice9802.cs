using Lanqi.App.Modules.Shared;

namespace Lanqi.App.Modules.SingleChoice;

/// <summary>A choice box of the single-choice module: the shared choice box under this module's name.</summary>
public sealed class SingleChooseChoice9802 : Choice1302;
