using System.Numerics;
using Lanqi.App.Session;
using Lanqi.Engine.Media;

namespace Lanqi.App.Tests.Shell;

/// <summary>
/// The packaged clips are what they should be: effects short enough that a tap answers at once,
/// verdict and praise clips spoken lines (long, and not made of pure tones like a beep).
/// </summary>
public sealed class PackagedSoundTests
{
    public static TheoryData<string> Effects() => new(Enumerable.Range(1, 7).Select(GameStudentManager.SoundName));

    public static TheoryData<string> Spoken() => new(
        "答对", "失败再试试", "失败结束", Praise.AllRight.Clip, Praise.MostRight.Clip, Praise.KeepTrying.Clip, PracticeRules.BreakClip);

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_and_not_silent(string name)
    {
        var clip = Load(name);
        Assert.InRange(clip.Length, 0.03f, 0.4f);
        Assert.True(Peak(clip) > 0.1f, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(Spoken))]
    public void A_verdict_or_praise_clip_is_a_spoken_line_not_a_beep(string name)
    {
        var clip = Load(name);
        Assert.InRange(clip.Length, 1.2f, 6f);
        Assert.True(Peak(clip) > 0.3f, $"{name} is too quiet");
        // A beep or a row of notes is one strong partial in almost every stretch of sound; speech
        // spreads its energy over harmonics, formants and hiss.
        var toneLike = ToneLikeShare(clip);
        Assert.True(toneLike < 0.5f, $"{name}: {toneLike:P0} of its sound is a pure tone");
    }

    private static AudioClip Load(string name) =>
        AppResources.LoadClip(name) ?? throw new Xunit.Sdk.XunitException($"no packaged clip {name}");

    private static float Peak(AudioClip clip) => clip.Samples.Max(MathF.Abs);

    /// <summary>
    /// Share of the loud 1024-sample frames in which the strongest partial (its bin and three on
    /// each side, Hann window) carries more than 70 % of the frame's energy.
    /// </summary>
    internal static float ToneLikeShare(AudioClip clip)
    {
        const int n = 1024;
        var mono = Mono(clip);
        int loud = 0, toneLike = 0;
        var buffer = new Complex[n];
        for (var start = 0; start + n <= mono.Length; start += n)
        {
            double energy = 0;
            for (var i = 0; i < n; i++) energy += mono[start + i] * mono[start + i];
            if (Math.Sqrt(energy / n) < 0.03) continue;
            loud++;
            for (var i = 0; i < n; i++)
                buffer[i] = mono[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            Fft(buffer);
            var power = new double[n / 2];
            for (var k = 1; k < n / 2; k++) power[k] = buffer[k].Magnitude * buffer[k].Magnitude;
            var peak = Array.IndexOf(power, power.Max());
            double near = 0;
            for (var k = Math.Max(1, peak - 3); k <= Math.Min(n / 2 - 1, peak + 3); k++) near += power[k];
            if (near / power.Sum() > 0.7) toneLike++;
        }
        Assert.True(loud > 0, $"{clip.Name} has no loud stretch");
        return toneLike / (float)loud;
    }

    private static float[] Mono(AudioClip clip)
    {
        var frames = clip.FrameCount;
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            float sum = 0;
            for (var c = 0; c < clip.Channels; c++) sum += clip.Samples[f * clip.Channels + c];
            mono[f] = sum / clip.Channels;
        }
        return mono;
    }

    /// <summary>In-place radix-2 FFT (length a power of two).</summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                Complex wk = 1;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
