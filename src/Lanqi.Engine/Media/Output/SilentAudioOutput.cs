namespace Lanqi.Engine.Media;

/// <summary>Output for machines without a sound card: nothing is heard, players still keep time by the frame clock.</summary>
public sealed class SilentAudioOutput : AudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    private int _oneShots;

    public override bool IsDevice => false;

    /// <summary>How many one-shot sounds were "played" (for diagnostics and tests).</summary>
    public int OneShotsPlayed => Volatile.Read(ref _oneShots);

    public override IAudioVoice? Start(AudioClip clip, float fromSeconds, float volume) => null;

    public override bool PlayOneShot(AudioClip clip, float volume)
    {
        Interlocked.Increment(ref _oneShots);
        return true;
    }
}
