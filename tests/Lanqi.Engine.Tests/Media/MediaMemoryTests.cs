/*
 * Checks which tracked media MediaMemory.ReleaseUnused frees when it is given a stage. Each test
 * tracks sprites or clips, hangs some of them on nodes of a headless stage, runs the sweep and
 * looks at IsDisposed. The grace period is static state, so the constructor sets it to zero and
 * Dispose puts the old value back; otherwise new items would survive the sweep because of their
 * age.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Media;

namespace Lanqi.Engine.Tests.Media;

public sealed class MediaMemoryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the value from before the
    /// test. xUnit makes a new instance for each test, so saving and restoring wrap every one.
    /// </summary>
    private readonly TimeSpan _grace = MediaMemory.GracePeriod;

    public MediaMemoryTests() => MediaMemory.GracePeriod = TimeSpan.Zero;

    public void Dispose() => MediaMemory.GracePeriod = _grace;

    /// <summary>An app component that keeps pictures of its own (a module's picture list).</summary>
    private sealed class PictureDeck : Component
    {
        /// <summary>
        /// Holds pictures in a list and a clip in a plain field, so the sweep has to look inside a
        /// component of a type that only this test knows.
        /// </summary>
        public readonly List<Sprite> Cards = new();
        public AudioClip? Voice;
    }

    private static Sprite Picture(string name) => MediaMemory.Track(Sprite.Solid(4, 4, Color.White).Named(name));
    private static AudioClip Clip(string name) => MediaMemory.Track(new AudioClip(new float[100], 1000, 1, name));

    [Fact]
    public void Frees_what_nothing_refers_to_and_keeps_what_is_in_use()
    {
        var host = new HeadlessHost();
        var shown = Picture("shown");
        var replaced = Picture("replaced");
        var onHiddenNode = Picture("hidden");
        var inDeck = Picture("deck");
        var playing = Clip("playing");
        var inField = Clip("field");
        var finished = Clip("finished");
        // Nothing on the stage refers to this sprite; the pin alone keeps it.
        var pinned = MediaMemory.Pin(Sprite.Solid(2, 2, Color.White));

        var image = new UIObject("image", host.Stage.Root).AddComponent<Image>();
        image.Sprite = replaced;
        // The second assignment leaves "replaced" with no reference from the stage. The local
        // variable still holds it, which must not count.
        image.Sprite = shown;
        var hidden = new UIObject("hidden", host.Stage.Root);
        hidden.AddComponent<Image>().Sprite = onHiddenNode;
        // An inactive node can be shown again, so its picture has to survive.
        hidden.SetActive(false);
        var deck = new UIObject("deck", host.Stage.Root).AddComponent<PictureDeck>();
        deck.Cards.Add(inDeck);
        deck.Voice = inField;
        var player = new UIObject("voice", host.Stage.Root).AddComponent<AudioPlayer>();
        player.Output = SilentAudioOutput.Instance;
        player.Clip = playing;
        host.Step();

        var freed = MediaMemory.ReleaseUnused(host.Stage);

        // "replaced" and "finished" make two. The bound is open upwards because the tracked set is
        // static and may hold items from elsewhere.
        Assert.True(freed >= 2);
        Assert.True(replaced.IsDisposed);
        Assert.True(finished.IsDisposed);
        Assert.False(MediaMemory.IsTracked(replaced));
        Assert.All(new[] { shown, onHiddenNode, inDeck, pinned }, s => Assert.False(s.IsDisposed, s.Name));
        Assert.False(playing.IsDisposed);
        Assert.False(inField.IsDisposed);
    }

    [Fact]
    public void Destroying_the_element_makes_its_picture_releasable_and_the_texture_is_freed()
    {
        var host = new HeadlessHost();
        var picture = Picture("lesson");
        var texture = new FakeTexture();
        picture.GpuTexture = texture;
        var node = new UIObject("exercise", host.Stage.Root);
        node.AddComponent<Image>().Sprite = picture;
        host.Step();

        // This sweep shows that the node keeps the picture, so the release further down can only
        // come from destroying it.
        MediaMemory.ReleaseUnused(host.Stage);
        Assert.False(picture.IsDisposed);

        UIObject.Destroy(node);
        MediaMemory.ReleaseUnused(host.Stage);
        Assert.True(picture.IsDisposed);
        Assert.True(texture.Disposed);
    }

    [Fact]
    public void A_fresh_download_is_kept_for_the_grace_period()
    {
        var host = new HeadlessHost();
        // Overrides the zero set by the constructor. Nothing refers to the sprite, so its age
        // alone protects it.
        MediaMemory.GracePeriod = TimeSpan.FromMinutes(1);
        var fresh = Picture("just decoded");
        MediaMemory.ReleaseUnused(host.Stage);
        Assert.False(fresh.IsDisposed);
        MediaMemory.Forget(fresh);
    }

    private sealed class FakeTexture : IDisposable
    {
        /// <summary>
        /// Shows whether disposing the sprite also disposed the texture it held.
        /// </summary>
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}

internal static class SpriteNaming
{
    /// <summary>
    /// Returns the same sprite, so naming can be chained inside a call to Track.
    /// </summary>
    public static Sprite Named(this Sprite s, string name) { s.Name = name; return s; }
}
