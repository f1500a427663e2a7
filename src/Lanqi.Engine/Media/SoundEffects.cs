namespace Lanqi.Engine.Media;

/// <summary>One-shot sounds that overlap freely and need no player of their own.</summary>
public static class SoundEffects
{
    /// <summary>Multiplied into every one-shot's volume.</summary>
    public static float Volume { get; set; } = 1f;

    /// <summary>Where one-shots go; null uses <see cref="AudioOutput.Current"/>.</summary>
    public static AudioOutput? Output { get; set; }

    /// <summary>Starts the clip once at full length; returns false when it could not be played (no clip).</summary>
    public static bool PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || clip.IsDisposed) return false;
        var v = Math.Clamp(volume * Volume, 0f, 1f);
        return (Output ?? AudioOutput.Current).PlayOneShot(clip, v);
    }
}
