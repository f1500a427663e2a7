namespace Lanqi.Engine.Net;

/// <summary>
/// What one request may cost: the most bytes its answer may hold once decompressed (counted while
/// it is read, so a small compressed answer that expands to gigabytes stops at the cap) and an
/// overall deadline for connecting, the headers and the whole body together (a server that drips
/// one byte now and then never resets it, unlike the stall timeout).
/// </summary>
public sealed record HttpLimits(long MaxBytes, TimeSpan Deadline)
{
    private const long MB = 1024 * 1024;

    /// <summary>JSON answers of the service: the largest real one (a lesson's courseware) is well under 1 MB.</summary>
    public static HttpLimits Json { get; set; } = new(4 * MB, TimeSpan.FromSeconds(30));

    /// <summary>Web pages (agreements): text pages of a few hundred KB at most.</summary>
    public static HttpLimits Page { get; set; } = new(4 * MB, TimeSpan.FromSeconds(30));

    /// <summary>Pictures: the decoder takes at most 4096 x 4096 pixels; real covers are far smaller.</summary>
    public static HttpLimits Picture { get; set; } = new(16 * MB, TimeSpan.FromSeconds(60));

    /// <summary>Sound clips (MP3 lesson audio, a few minutes at most).</summary>
    public static HttpLimits Clip { get; set; } = new(32 * MB, TimeSpan.FromSeconds(120));

    /// <summary>The update file, saved to disk with a progress bar on a possibly slow line.</summary>
    public static HttpLimits Download { get; set; } = new(256 * MB, TimeSpan.FromMinutes(30));
}
