using Lanqi.App.Session;

namespace Lanqi.App.Modules.ListeningChoice;

/// <summary>The listening question's start panel: the spoken instruction and the start key (all from the base).</summary>
public sealed class ListenStartPanel1302 : QuestionStartPanel<ListenManager1302>;
