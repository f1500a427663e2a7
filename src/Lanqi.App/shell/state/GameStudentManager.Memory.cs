using Lanqi.Engine.Media;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Shell;

/// <summary>What a left lesson leaves behind in memory.</summary>
public sealed partial class GameStudentManager
{
    /// <summary>The name of the delayed release while it is pending (see <see cref="Component.IsInvoking"/>).</summary>
    public const string LeftLessonSweep = nameof(ReleaseUnusedMedia);

    /// <summary>
    /// Frees the pictures and clips a lesson downloaded once the lesson is left: at once, and again
    /// after the grace period for those that arrived in its last moments (or were still on their way).
    /// Otherwise they stayed alive until the next download, which the lesson list never makes. Each
    /// time the freed memory goes back to the system as well: left to itself, the heap kept the
    /// holes of the lesson's decoded pictures and clips, and grew by several megabytes a lesson.
    /// </summary>
    public void ReleaseLeftLessonMedia()
    {
        MediaMemory.ReleaseUnused(Stage);
        FreedMemory.Return();
        CancelInvoke(nameof(ReleaseUnusedMedia));
        Invoke(ReleaseUnusedMedia, (float)MediaMemory.GracePeriod.TotalSeconds + 0.5f);
    }

    private void ReleaseUnusedMedia()
    {
        MediaMemory.ReleaseUnused(Stage);
        FreedMemory.Return();
    }
}
