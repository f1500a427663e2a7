using Lanqi.App.Session;

namespace Lanqi.App.Modules.SingleChoice;

/// <summary>The single-choice start panel: the spoken instruction and the start key (all from the base).</summary>
public sealed class SingleChooseStartPanel9802 : QuestionStartPanel<SingleChooseManager9802>;
