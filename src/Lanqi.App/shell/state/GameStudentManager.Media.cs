using System.Collections;
using System.Numerics;
using Lanqi.Engine.Media;

namespace Lanqi.App.Shell;

/// <summary>Pictures, audio, video and sound effects from the media server and the packaged clips.</summary>
public sealed partial class GameStudentManager
{
    /// <summary>Clip names of the sound effects by number; any other number plays "音效_2".</summary>
    public static string SoundName(int index) => index switch
    {
        1 => "音效_系统控制按钮",
        2 => "音效_点击空格子",
        3 => "音效_点击数字格子",
        4 => "音效_清空",
        5 => "音效_删除",
        6 => "音效_1",
        SoundEffect.Star => "音效_星星",
        _ => "音效_2",
    };

    /// <summary>Told the name of every sound effect played (tests and the debug overlay listen here).</summary>
    public static event Action<string>? SoundPlayed;

    /// <summary>Plays a packaged sound effect once at full volume; it overlaps other sounds.</summary>
    public void PlaySound(int index)
    {
        var name = SoundName(index);
        SoundPlayed?.Invoke(name);
        SoundEffects.PlayOneShot(AppResources.LoadClip(name), 1f);
    }

    /// <summary>Points a video player at a file of the media server; its owner starts it.</summary>
    public void LoadVideo(string _url, VideoPlayer videoPlayer) => videoPlayer.Url = FeilServerPath + _url;

    public IEnumerator LoadAudio(string _url, AudioPlayer audioSource, int index) => LoadAudio(_url, audioSource, index, null);

    /// <summary>
    /// Loads an MP3 clip into the player (index 1: play at once). With a length label, shows the
    /// clip length in whole seconds followed by "''". A failed download leaves the player as it was.
    /// The clip is tracked for release: once no player holds it (e.g. the next clip replaced it), a
    /// later download frees it.
    /// </summary>
    public IEnumerator LoadAudio(string _url, AudioPlayer audioSource, int index, Label? lengthText)
    {
        var download = MediaDownloads.ClipAsync(FeilServerPath + _url);
        yield return download;
        try
        {
            var clip = download.IsCompletedSuccessfully ? download.Result : null;
            if (clip == null || audioSource.IsDestroyed) yield break;
            audioSource.Clip = clip;
            if (index == 1) audioSource.Play();
            if (lengthText != null) lengthText.Text = (int)(clip.Length + 0.5f) + "''";
            EngineLog.Debug($"audio clip length {clip.Length:0.00}s");
            MediaMemory.ReleaseUnused(Stage);
        }
        catch (Exception ex)
        {
            EngineLog.Debug($"audio clip could not be used: {ex.GetType().Name}");
        }
    }

    /// <summary>
    /// Downloads a picture into an image element: hidden while loading, shown with the picture when
    /// it arrives (at its own pixel size when <paramref name="isSetNs"/>, then the size rule of the
    /// element's tag). A failed download leaves the element hidden. The picture is tracked for
    /// release: once no element shows it (e.g. the next picture replaced it), a later download frees it.
    /// </summary>
    public IEnumerator DownloadImage(string uri, Image image, bool isSetNs)
    {
        image.Enabled = false;
        var download = MediaDownloads.PictureAsync(FeilServerPath + uri);
        yield return download;
        var sprite = download.IsCompletedSuccessfully ? download.Result : null;
        if (sprite == null || image.IsDestroyed) yield break;
        image.Sprite = sprite;
        if (isSetNs) image.SetNativeSize();
        if (image.Owner.Tag == "NeedChangeImage") ControlImageScale(image);
        else if (image.Owner.Tag == "BigImage") ControlBigImageScale(image);
        image.Enabled = true;
        MediaMemory.ReleaseUnused(Stage);
    }

    /// <summary>Fits a picture element into 720 x 640, keeping its aspect ratio.</summary>
    public void ControlImageScale(Image image)
    {
        var size = image.Owner.Size;
        image.Owner.Size = ImageScaleFor(size.X, size.Y);
        if (size.X < 720 && size.Y < 640) EngineLog.Debug("不变");
    }

    /// <summary>Gives a picture element a height of 900, keeping its aspect ratio.</summary>
    public void ControlBigImageScale(Image image)
    {
        var size = image.Owner.Size;
        image.Owner.Size = BigImageScaleFor(size.X, size.Y);
    }

    /// <summary>The size rule of <see cref="ControlImageScale"/> for a width and height.</summary>
    public static Vector2 ImageScaleFor(float w, float h)
    {
        if (w < 720 && h < 640) return new Vector2(w, h);
        if (w < 720 && h > 640) return new Vector2(w * 640 / h, 640);
        if (w > 720 && h < 640) return new Vector2(720, h * 720 / w);
        if ((h - 640) * 1.125f > w - 720) return new Vector2(w * 640 / h, 640);
        return new Vector2(720, h * 720 / w);
    }

    public static Vector2 BigImageScaleFor(float w, float h) => h <= 0 ? new Vector2(w, h) : new Vector2(w * 900 / h, 900);
}
