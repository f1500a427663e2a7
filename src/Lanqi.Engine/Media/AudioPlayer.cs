namespace Lanqi.Engine.Media;

/// <summary>
/// Plays one clip at a time: play, pause, stop, playing state, position, length and volume. The
/// position is kept by the frame clock and the sound goes to <see cref="Output"/> (the audio device
/// when there is one), so the state behaves the same with and without a sound card.
/// </summary>
public sealed class AudioPlayer : Component
{
    private AudioClip? _clip;
    private float _time;
    private float _volume = 1f;
    private bool _playing;
    private bool _paused;
    private IAudioVoice? _voice;
    // Set when the position moved while paused: the device sound must restart there on resume.
    private bool _voiceStale;

    /// <summary>Where the sound goes; null uses <see cref="AudioOutput.Current"/>.</summary>
    public AudioOutput? Output { get; set; }

    private AudioOutput EffectiveOutput => Output ?? AudioOutput.Current;

    /// <summary>The clip; changing it stops what was playing and rewinds.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    public bool Loop { get; set; }
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;

    /// <summary>Length of the clip in seconds (0 without a clip).</summary>
    public float Length => _clip?.Length ?? 0f;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0, _clip?.Length ?? 0);
            if (!_playing) return;
            if (_paused) { _voiceStale = true; return; }
            RestartVoice();
        }
    }

    /// <summary>Starts the clip from the beginning, or continues a paused clip where it stopped.</summary>
    public void Play()
    {
        if (_clip == null || _clip.IsDisposed) return;
        if (_paused)
        {
            UnPause();
            return;
        }
        _time = 0;
        _playing = true;
        RestartVoice();
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        if (_voiceStale || _voice == null) RestartVoice();
        else _voice.Resume();
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        StopVoice();
    }

    private void RestartVoice()
    {
        StopVoice();
        if (_clip == null || _clip.IsDisposed || Owner == null || !Owner.ActiveInHierarchy) return;
        _voice = EffectiveOutput.Start(_clip, _time, _volume);
    }

    private void StopVoice()
    {
        _voiceStale = false;
        var v = _voice;
        _voice = null;
        v?.Stop();
    }

    protected internal override void Update()
    {
        EffectiveOutput.Pump();
        if (!IsPlaying || _clip == null) return;
        if (_clip.IsDisposed)
        {
            Stop();
            return;
        }
        _time += Stage!.Clock.DeltaTime;
        if (_time < _clip.Length) return;
        if (Loop && _clip.Length > 0)
        {
            // The sound restarts from its first sample (reusing the clip's whole buffer); the clock keeps
            // the fraction of a frame that ran past the end.
            _time %= _clip.Length;
            var t = _time;
            _time = 0;
            RestartVoice();
            _time = t;
        }
        else Stop();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => StopVoice();
}
