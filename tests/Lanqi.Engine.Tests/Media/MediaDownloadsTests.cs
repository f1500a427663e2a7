/*
 * Fetches a picture and an audio clip from a local scripted HTTP server and checks that good bytes
 * come back decoded and tracked by MediaMemory. An address answered with 404, or a body that
 * cannot be decoded, must give null rather than an exception.
 */
using Lanqi.Engine.Media;
using Lanqi.Engine.Net;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Media;

public class MediaDownloadsTests
{
    [Fact]
    public async Task Downloads_are_decoded_and_tracked_and_failures_give_nothing()
    {
        // The query is cut off before the match, so "voice.mp3?v=2" gets the same answer as the
        // bare path.
        using var server = new ScriptedHttpServer((req, s) => req.Path.Split('?')[0] switch
        {
            "/upload/head.png" => ScriptedHttpServer.Answer(s, 200, Fixtures.Bytes("picture-37x21.png")),
            "/upload/voice.mp3" => ScriptedHttpServer.Answer(s, 200, Fixtures.Bytes("tone-1500ms.mp3")),
            "/upload/page.mp3" => ScriptedHttpServer.Answer(s, 200, "<html>not audio</html>"),
            _ => ScriptedHttpServer.Answer(s, 404, "missing"),
        });
        using var transport = new HttpTransport();

        var picture = await MediaDownloads.PictureAsync(server.BaseUrl + "upload/head.png", transport);
        var clip = await MediaDownloads.ClipAsync(server.BaseUrl + "upload/voice.mp3?v=2", transport);

        Assert.Equal((37, 21), (picture!.Width, picture.Height));
        Assert.True(MediaMemory.IsTracked(picture));
        // The name is the last path segment without "?v=2".
        Assert.Equal("voice.mp3", clip!.Name);
        Assert.InRange(clip.Length, 1.49f, 1.51f);
        Assert.True(MediaMemory.IsTracked(clip));
        Assert.Null(await MediaDownloads.PictureAsync(server.BaseUrl + "upload/none.png", transport));
        Assert.Null(await MediaDownloads.ClipAsync(server.BaseUrl + "upload/page.mp3", transport));
        // Tracking is static and outlives the test, so both items are taken out again.
        MediaMemory.Forget(picture);
        MediaMemory.Forget(clip);
    }
}
