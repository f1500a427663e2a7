namespace Lanqi.Engine.Media;

/// <summary>Decoded audio: interleaved float samples in -1..1.</summary>
public sealed class AudioClip : IDisposable
{
    public AudioClip(float[] samples, int sampleRate, int channels, string name = "")
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentException("bad audio format");
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Name = name;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>The output device's buffer for this clip, if one was made.</summary>
    public IDisposable? DeviceBuffer { get; set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var buffer = DeviceBuffer;
        DeviceBuffer = null;
        try { buffer?.Dispose(); }
        catch (Exception ex) { EngineLog.Debug($"audio buffer of {Name} could not be freed: {ex.GetType().Name}"); }
    }
}
