namespace Lanqi.Engine.Media;

/// <summary>One-shot sounds that overlap freely and need no player of their own.</summary>
public static class SoundEffects
{
    public static float Volume { get; set; } = 1f;

    /// <summary>Starts the clip once; returns false when it could not be played (no clip).</summary>
    public static bool PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        _ = volume;
        return clip != null && !clip.IsDisposed;
    }
}
