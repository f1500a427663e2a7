namespace Lanqi.Engine.Media;

/// <summary>
/// A video player whose source is an address; on the desktop it keeps the state the app reads. While
/// it plays, every frame counts as changed: a playing video shows a new picture each frame.
/// </summary>
public sealed class VideoPlayer : Component
{
    private string _url = "";
    private bool _playing;

    public string Url { get => _url; set { value ??= ""; if (_url != value) { _url = value; MarkChanged(); } } }
    public bool IsPlaying { get => _playing; private set { if (_playing != value) { _playing = value; MarkChanged(); } } }
    public void Play() => IsPlaying = !string.IsNullOrEmpty(Url);
    public void Pause() => IsPlaying = false;
    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (_playing) MarkChanged();
    }
}
