using Lanqi.Engine.Desktop;

namespace Lanqi.Engine.Media;

/// <summary>One sound playing on an output; the player keeps the observable state itself.</summary>
public interface IAudioVoice
{
    float Volume { set; }
    void Pause();
    void Resume();
    /// <summary>Stops the sound and frees what it holds on the device.</summary>
    void Stop();
}

/// <summary>
/// Where sound goes: the desktop audio device when one exists, otherwise a silent output. Players
/// drive position and playing state from the frame clock either way, so the app sees the same
/// clip length, position and end of playback everywhere.
/// </summary>
public abstract class AudioOutput
{
    private static AudioOutput? _current;
    private static readonly object CurrentLock = new();

    /// <summary>True when sound really reaches a device.</summary>
    public abstract bool IsDevice { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="fromSeconds"/>; null when nothing audible plays.</summary>
    public abstract IAudioVoice? Start(AudioClip clip, float fromSeconds, float volume);

    /// <summary>Plays the clip once, free-standing; false when it could not be started.</summary>
    public abstract bool PlayOneShot(AudioClip clip, float volume);

    /// <summary>Lets the output do its per-frame housekeeping (finished one-shots, queued buffers).</summary>
    public virtual void Pump() { }

    /// <summary>
    /// The output of the run: chosen on first use (device if it opens, else silent). Tests and hosts
    /// may set it, for example to <see cref="SilentAudioOutput"/>.
    /// </summary>
    public static AudioOutput Current
    {
        get { lock (CurrentLock) return _current ??= Detect(); }
        set { lock (CurrentLock) _current = value; }
    }

    /// <summary>The device output when the audio device opens, otherwise the silent output.</summary>
    public static AudioOutput Detect() => (AudioOutput?)DeviceAudioOutput.TryOpen() ?? SilentAudioOutput.Instance;
}
