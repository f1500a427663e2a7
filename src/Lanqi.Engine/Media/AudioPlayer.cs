namespace Lanqi.Engine.Media;

/// <summary>
/// Plays one clip at a time: play, pause, stop, playing state, position, length and volume. Without
/// an audio device the position is driven by the frame clock, so the state behaves the same.
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _time;
    private bool _playing;
    private bool _paused;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0, Clip?.Length ?? 0);
    }

    public void Play()
    {
        if (Clip == null) return;
        if (!_paused) _time = 0;
        _playing = true;
        _paused = false;
    }

    public void Pause() { if (_playing) _paused = true; }
    public void UnPause() { if (_playing) _paused = false; }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null) return;
        _time += Stage!.Clock.DeltaTime;
        if (_time < Clip.Length) return;
        if (Loop) _time %= MathF.Max(Clip.Length, 1e-3f);
        else { _playing = false; _time = 0; }
    }

    protected internal override void OnDisable() => Stop();
}
