using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

using Lanqi.Engine.Media;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Plays through the desktop audio device with MonoGame's OpenAL backend. Clips are converted to
/// 16-bit PCM once and kept on the clip as a device buffer; a start in the middle of a clip uses a
/// buffer of the remaining samples.
/// </summary>
public sealed class DeviceAudioOutput : AudioOutput
{
    private static DeviceAudioOutput? _opened;
    private static bool _unavailable;
    private static readonly object OpenLock = new();
    private long _lastPump;

    private DeviceAudioOutput() { }

    public override bool IsDevice => true;

    /// <summary>True once opening the device failed; it is not tried again in this run.</summary>
    public static bool Unavailable { get { lock (OpenLock) return _unavailable; } }

    /// <summary>Opens the audio device once; null (and remembered) when there is none.</summary>
    public static DeviceAudioOutput? TryOpen()
    {
        lock (OpenLock)
        {
            if (_opened != null) return _opened;
            if (_unavailable) return null;
            try
            {
                // Making any sound effect initialises OpenAL; without a sound card this throws.
                using (new SoundEffect(new byte[4], 44100, AudioChannels.Mono)) { }
                _opened = new DeviceAudioOutput();
                EngineLog.Info("audio: playing through the audio device");
                return _opened;
            }
            catch (Exception ex) when (ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                           or InvalidOperationException or EntryPointNotFoundException)
            {
                _unavailable = true;
                EngineLog.Info($"audio: no audio device ({ex.GetType().Name}); using silent clock-driven output");
                return null;
            }
        }
    }

    public override IAudioVoice? Start(AudioClip clip, float fromSeconds, float volume)
    {
        if (clip.IsDisposed) return null;
        try
        {
            var startFrame = (int)Math.Clamp(fromSeconds * clip.SampleRate, 0, clip.FrameCount);
            SoundEffect? owned = null;
            SoundEffect effect;
            if (startFrame == 0) effect = FullBuffer(clip);
            else
            {
                if (startFrame >= clip.FrameCount) return null;
                owned = MakeEffect(clip, startFrame);
                effect = owned;
            }
            var instance = effect.CreateInstance();
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            return new DeviceVoice(instance, owned);
        }
        catch (Exception ex)
        {
            EngineLog.Warn($"audio: clip {clip.Name} could not be played on the device ({ex.GetType().Name}: {ex.Message})");
            return null;
        }
    }

    public override bool PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.IsDisposed) return false;
        try
        {
            Pump();
            return FullBuffer(clip).Play(Math.Clamp(volume, 0f, 1f), 0f, 0f);
        }
        catch (Exception ex)
        {
            EngineLog.Warn($"audio: sound {clip.Name} could not be played ({ex.GetType().Name}: {ex.Message})");
            return false;
        }
    }

    public override void Pump()
    {
        // Recycles finished fire-and-forget instances; a game loop does this itself, a headless run needs it here.
        var now = Environment.TickCount64;
        if (now - _lastPump < 10) return;
        _lastPump = now;
        try { FrameworkDispatcher.Update(); }
        catch (Exception ex) { EngineLog.Debug($"audio: update failed ({ex.GetType().Name})"); }
    }

    private static SoundEffect FullBuffer(AudioClip clip)
    {
        if (clip.DeviceBuffer is SoundEffect cached && !cached.IsDisposed) return cached;
        var effect = MakeEffect(clip, 0);
        clip.DeviceBuffer = effect;
        return effect;
    }

    /// <summary>A device buffer with the clip's samples from <paramref name="startFrame"/> on (stereo at most).</summary>
    private static SoundEffect MakeEffect(AudioClip clip, int startFrame)
    {
        var outChannels = clip.Channels >= 2 ? 2 : 1;
        var frames = clip.FrameCount - startFrame;
        var pcm = new byte[frames * outChannels * 2];
        var src = clip.Samples;
        var ch = clip.Channels;
        var o = 0;
        for (var f = 0; f < frames; f++)
        {
            var baseIndex = (startFrame + f) * ch;
            for (var c = 0; c < outChannels; c++)
            {
                var v = (short)Math.Clamp((int)MathF.Round(src[baseIndex + c] * 32767f), short.MinValue, short.MaxValue);
                pcm[o++] = (byte)v;
                pcm[o++] = (byte)(v >> 8);
            }
        }
        return new SoundEffect(pcm, clip.SampleRate, outChannels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }

    private sealed class DeviceVoice(SoundEffectInstance instance, SoundEffect? owned) : IAudioVoice
    {
        private bool _stopped;

        public float Volume
        {
            set { if (!_stopped) instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Pause() { if (!_stopped) instance.Pause(); }
        public void Resume() { if (!_stopped) instance.Resume(); }

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            try
            {
                instance.Stop();
                instance.Dispose();
                owned?.Dispose();
            }
            catch (Exception ex) { EngineLog.Debug($"audio: stopping a voice failed ({ex.GetType().Name})"); }
        }
    }
}
