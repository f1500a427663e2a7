using Lanqi.App.Session;

namespace Lanqi.App.Modules.PictureMemory;

/// <summary>The answer panel: verdict, retry (which unticks the choices without a sound) and next question, all from the base.</summary>
public sealed class PictureMemoryAnswerPanel1601 : QuestionAnswerManager<PictureMemoryManager1601>;
