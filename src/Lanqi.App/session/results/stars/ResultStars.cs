using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>
/// The stars on the results panel: three pale stars, then each earned one pops up in gold with a
/// chime, one after another, so earning them feels like a small event. Driven by the frame clock.
/// </summary>
public sealed class ResultStars : Component
{
    /// <summary>Seconds between two stars, and how long one pop lasts.</summary>
    public const float Step = 0.35f, PopTime = 0.3f;

    public StarRow? row;
    /// <summary>The stars of the lesson on show (0-3).</summary>
    public int earned;
    /// <summary>How many of them have popped so far.</summary>
    public int popped;

    private float _elapsed;
    private bool _running;

    /// <summary>Whether the animation has shown every earned star.</summary>
    public bool Done => !_running;

    public void Play(int stars)
    {
        earned = Math.Clamp(stars, 0, LessonStars.Most);
        popped = 0;
        _elapsed = 0;
        _running = earned > 0;
        row?.Show(0);
        if (row == null) return;
        foreach (var s in row.stars) s.Owner.LocalScale = Vector2.One;
    }

    protected override void OnDisable()
    {
        // Left before the end: the next showing starts again from Play.
        _running = false;
    }

    protected override void Update()
    {
        if (!_running || row == null) return;
        _elapsed += Stage!.Clock.DeltaTime;
        while (popped < earned && _elapsed >= popped * Step)
        {
            row.stars[popped].Color = StarArt.Earned;
            GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.Star);
            popped++;
        }
        var settled = true;
        for (var i = 0; i < popped; i++)
        {
            var t = (_elapsed - i * Step) / PopTime;
            // Grows past its size and settles back: 0 -> 1.3 -> 1.
            var scale = t >= 1 ? 1f : t < 0.6f ? 1.3f * t / 0.6f : 1.3f - 0.3f * (t - 0.6f) / 0.4f;
            row.stars[i].Owner.LocalScale = new Vector2(scale, scale);
            if (t < 1) settled = false;
        }
        if (popped == earned && settled) _running = false;
    }
}
