/*
 * Checks PictureDecoder.TryDecode with good, broken and hostile bytes, and that a decoded picture
 * gives an Image its native size. Good files must keep their pixel size and transparency. Anything
 * else must give null, and for hostile headers also quickly and with little memory, which is why
 * that test decodes on a thread of its own.
 */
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
        // The anchors stretch with the parent in width only. Width is therefore the axis where a
        // size taken as an offset would come out as the parent's width plus 37, while height is
        // the plain case.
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
        // The first and last pixel of a 37 x 21 picture. Half opacity has no exact 8-bit value:
        // 127/255 is 0.498 and 128/255 is 0.502, so a range is used.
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

    public static TheoryData<string, byte[]> HostilePictures()
    {
        var jpg = Fixtures.Bytes("picture-64x48.jpg");
        var png = Fixtures.Bytes("picture-37x21.png");
        // Works on a copy, so the cases do not affect each other and calls can be nested to patch
        // two fields.
        byte[] BigEndianAt(byte[] b, int at, uint value)
        {
            var copy = (byte[])b.Clone();
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at), value);
            return copy;
        }
        // A PNG has an 8-byte signature and a 25-byte header chunk, so the next chunk's length
        // field is at 8 + 25 = 33. Width and height are at 16 and 20. 60000 x 60000 is 3.6 billion
        // pixels, about 14 GB at four bytes each, stated by a file of a few bytes.
        return new()
        {
            // The decoder never returned from these: a download cut off in the first segment, and
            // bytes where the next marker belongs.
            { "jpeg cut off in its first segment", jpg[..13] },
            { "jpeg with bytes inside a segment", [.. jpg[..30], 0xEF, 0xBB, 0xBF, .. jpg[30..]] },
            // The decoder reserved what these headers state before it read any data.
            { "png with a chunk stating 2 GB", BigEndianAt(png, 33, 0x7FFFFFF0) },
            { "png of 60000 x 60000", BigEndianAt(BigEndianAt(png, 16, 60000), 20, 60000) },
            { "gif", "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(HostilePictures))]
    public void Hostile_picture_headers_give_none_at_once_without_a_large_allocation(string what, byte[] bytes)
    {
        long allocated = 0;
        Sprite? sprite = null;
        // A separate thread lets an endless decode fail the test instead of hanging the run, and
        // as a background thread it does not keep the process alive. It also keeps the per-thread
        // allocation counter to the decoder's work.
        var decode = new Thread(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sprite = PictureDecoder.TryDecode(bytes);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }) { IsBackground = true };
        decode.Start();
        // The join has to come before the asserts: only after it are the values written by the
        // other thread complete and visible here.
        Assert.True(decode.Join(TimeSpan.FromSeconds(10)), what + ": the decoder did not return");
        Assert.Null(sprite);
        Assert.True(allocated < 1024 * 1024, $"{what}: {allocated} bytes allocated");
    }
}
