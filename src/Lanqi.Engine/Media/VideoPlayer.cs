namespace Lanqi.Engine.Media;

/// <summary>A video player whose source is an address; on the desktop it keeps the state the app reads.</summary>
public sealed class VideoPlayer : Component
{
    public string Url { get; set; } = "";
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = !string.IsNullOrEmpty(Url);
    public void Pause() => IsPlaying = false;
    public void Stop() => IsPlaying = false;
}
