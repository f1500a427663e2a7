using Lanqi.App.Session;

namespace Lanqi.App.Modules.DigitalMaze;

/// <summary>The maze's start panel: the spoken instruction and the start key, which starts the timer (all from the base).</summary>
public sealed class DigitalMazeStartPanel1401 : QuestionStartPanel<DigitalMazeManager1401>;
