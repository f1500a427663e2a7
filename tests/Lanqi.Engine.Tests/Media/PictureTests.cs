using System.Numerics;
using System.Text;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Media;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Media;

public class PictureTests
{
    [Theory]
    [InlineData("picture-37x21.png", 37, 21)]
    [InlineData("picture-64x48.jpg", 64, 48)]
    public void Decodes_pictures_at_their_pixel_size_and_native_size_uses_it(string file, int w, int h)
    {
        var sprite = PictureDecoder.TryDecode(Fixtures.Bytes(file), file);
        Assert.NotNull(sprite);
        Assert.Equal((w, h), (sprite.Width, sprite.Height));

        var host = new HeadlessHost();
        // A stretched parent: native size must give the picture's size, not add it to the parent's.
        var frame = new UIObject("frame", host.Stage.Root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var node = new UIObject("picture", frame) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0) };
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.SetNativeSize();
        host.Step();
        Assert.Equal(new Vector2(w, h), node.Size);
    }

    [Fact]
    public void Transparency_survives_decoding()
    {
        var sprite = PictureDecoder.TryDecode(Fixtures.Bytes("picture-37x21.png"))!;
        Assert.InRange(sprite.AlphaAt(0, 0), 0.49f, 0.51f);
        Assert.InRange(sprite.AlphaAt(36, 20), 0.49f, 0.51f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>500 Internal Server Error</html>")]
    [InlineData("\u0089PNG\r\n\u001a\n broken")]
    public void Bytes_that_are_not_a_picture_give_none(string text)
    {
        Assert.Null(PictureDecoder.TryDecode(Encoding.Latin1.GetBytes(text)));
        Assert.Null(PictureDecoder.TryDecode(Fixtures.Bytes("picture-64x48.jpg")[..40]));
    }
}
