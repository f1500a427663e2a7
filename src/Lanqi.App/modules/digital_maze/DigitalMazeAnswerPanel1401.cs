using Lanqi.App.Session;

namespace Lanqi.App.Modules.DigitalMaze;

/// <summary>The maze's answer panel: verdict, retry (which clears the written numbers) and next question, all from the base.</summary>
public sealed class DigitalMazeAnswerPanel1401 : QuestionAnswerManager<DigitalMazeManager1401>;
