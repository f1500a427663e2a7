using System.Collections;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.PictureMemory;

/// <summary>
/// The picture phase: the picture with a countdown of whole seconds and a key that ends it early
/// without a sound. It comes up under the start panel, whose key starts the countdown, and again
/// for every replay, with the full countdown each time.
/// </summary>
public sealed class PictureMemoryImagePanel1601 : CountdownMemorisePanel<PictureMemoryManager1601>
{
    /// <summary>The longest countdown taken from content (a day), so an absurd duration cannot overflow the seconds shown.</summary>
    private const float LongestSeconds = 24 * 60 * 60;

    public PictureMemoryManager1601? pictureMemoryManager1601;
    /// <summary>Shows the picture; hidden while it loads, and for good when it cannot be loaded.</summary>
    public Image? showImage;
    /// <summary>Shown when the picture phase ends.</summary>
    public PictureMemoryQuestionPanel1601? questionPanel;

    /// <summary>The content's minutes as seconds; a duration that is not a number ends the phase at once.</summary>
    protected override float CountdownSeconds
    {
        get
        {
            var seconds = Manager.showImageTime * 60f;
            return float.IsFinite(seconds) ? Math.Min(seconds, LongestSeconds) : 0f;
        }
    }

    protected override int? EndEarlySound => null;

    /// <summary>First time up (the module is shown, under the start panel): fetch the picture, once for every replay.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (showImage == null) return;
        showImage.Enabled = false;
        var gsm = GameStudentManager.InstanceOrNull;
        if (gsm == null || string.IsNullOrEmpty(Manager.imageUrl))
        {
            EngineLog.Debug("picture memory: no picture to show");
            return;
        }
        // The manager carries the download: it stays up for the whole question, so a phase ended
        // before the picture arrived does not cut the download off.
        Manager.StartTask(LoadPicture(gsm, Manager.imageUrl, showImage));
    }

    private static IEnumerator LoadPicture(GameStudentManager gsm, string url, Image image)
    {
        yield return gsm.DownloadImage(url, image, false);
        if (image.Sprite == null) EngineLog.Debug("picture memory: the picture could not be loaded: " + url);
    }
}
