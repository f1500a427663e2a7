/*
 * Uploads generated images as raw request bodies and checks the answer, the account's picture
 * address, the served file and the media folder. The tests sit in an abstract class that takes its
 * service from a fixture, and the two sealed classes at the end run the same tests on SQLite and
 * on PostgreSQL. Tests that upload work on a new account, so they do not disturb each other's
 * pictures within the shared service.
 */
using System.Net;
using System.Net.Http.Headers;
using Lanqi.Service.Tests.Support;
using StbImageWriteSharp;

namespace Lanqi.Service.Tests;

/// <summary>The head picture upload: what is taken, what is stored and served, and what is refused.</summary>
public abstract class HeadPictureTests(ServiceFixture service)
{
    /// <summary>
    /// Builds the image in memory as four bytes per pixel and encodes it as JPEG or PNG, so any
    /// size can be tested without sample files.
    /// </summary>
    private static byte[] Picture(int w, int h, bool jpeg = false)
    {
        var pixels = new byte[w * h * 4];
        // The index counts bytes, not pixels, so red runs 0, 4, 8 up to 248 and then wraps to 1,
        // since 252 % 251 is 1. The other channels are constant.
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i % 251), 120, 200, 255);
        using var output = new MemoryStream();
        if (jpeg) new ImageWriter().WriteJpg(pixels, w, h, ColorComponents.RedGreenBlueAlpha, output, 90);
        else new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// The content type is the caller's choice and need not match the bytes, which is how the
    /// wrong-type case is made. The answer is returned unchecked, so each caller states whether it
    /// expects success, a refusal or a fault.
    /// </summary>
    private static async Task<Answer> UploadAsync(ApiClient client, byte[] body, string type = "image/png")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "game/user/headPicture") { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return await Answer.ReadAsync(await client.SendAsync(request));
    }

    /// <summary>
    /// The longer side is brought down to 256 with the proportions kept: 1000x500 becomes 256x128.
    /// The 100x80 picture already fits and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(false, 1000, 500, 256, 128)]
    [InlineData(true, 300, 600, 128, 256)]
    [InlineData(false, 100, 80, 100, 80)]
    public async Task A_picture_is_stored_as_our_own_png_and_becomes_the_account_picture(bool jpeg, int w, int h, int storedW, int storedH)
    {
        using var client = await service.NewAccountAsync();
        var data = (await UploadAsync(client, Picture(w, h, jpeg), jpeg ? "image/jpeg" : "image/png")).Ok();
        var url = data.GetProperty("picURL").GetString()!;
        Assert.StartsWith("/upload/head/user/", url);
        Assert.Equal(url, (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString());

        using var media = await client.SendAsync(new HttpRequestMessage(HttpMethod.Get, url.TrimStart('/')));
        Assert.Equal(HttpStatusCode.OK, media.StatusCode);
        // This holds for the JPEG case too: whatever was uploaded is served as PNG.
        Assert.Equal("image/png", media.Content.Headers.ContentType?.MediaType);
        var stored = StbImageSharp.ImageResult.FromMemory(await media.Content.ReadAsByteArrayAsync());
        Assert.Equal((storedW, storedH), (stored.Width, stored.Height));
    }

    [Fact]
    public async Task A_new_upload_replaces_the_earlier_file()
    {
        using var client = await service.NewAccountAsync();
        var first = (await UploadAsync(client, Picture(50, 50))).Ok().GetProperty("picURL").GetString()!;
        var second = (await UploadAsync(client, Picture(60, 60))).Ok().GetProperty("picURL").GetString()!;
        Assert.NotEqual(first, second);
        // The address changes with each upload, so the old one must stop working rather than show
        // the new picture.
        using var gone = await client.SendAsync(new HttpRequestMessage(HttpMethod.Get, first.TrimStart('/')));
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
        Assert.Single(Directory.GetFiles(Path.Combine(service.DataDir, "media", "head"), Path.GetFileName(second)));
    }

    [Fact]
    public async Task Bodies_that_are_not_a_picture_or_too_big_are_refused()
    {
        using var client = await service.NewAccountAsync();
        // Remembered so that the comparison after the refused uploads can show that none of them
        // changed the account's picture.
        var before = (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString();
        (await UploadAsync(client, "hello"u8.ToArray())).Refused(400);
        (await UploadAsync(client, Picture(10, 10)[..40])).Refused(400);      // a PNG cut short
        (await UploadAsync(client, Picture(4097, 1))).Refused(400);            // wider than the limit
        (await UploadAsync(client, Picture(10, 10), "application/json")).Fault(HttpStatusCode.UnsupportedMediaType);
        // The 3 MiB body begins with a valid PNG, so its size and not its format is what gets it
        // refused.
        var huge = new byte[3 * 1024 * 1024];
        Picture(10, 10).CopyTo(huge, 0);
        // Refused before the body is read: the answer is 413, or, when the service closes the
        // connection before the client has sent the rest, the upload fails; either way nothing is stored.
        try { (await UploadAsync(client, huge)).Fault(HttpStatusCode.RequestEntityTooLarge); }
        catch (HttpRequestException) { }
        Assert.Equal(before, (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString());

        // A client without a login sends a picture that would otherwise be accepted, so the 401
        // comes from the missing session alone.
        using var stranger = service.Client();
        (await UploadAsync(stranger, Picture(10, 10))).Refused(401);
    }
}

/// <summary>
/// xUnit runs the inherited tests here, with one fixture instance shared by all of them.
/// </summary>
public sealed class HeadPictureTestsOnSqlite(ServiceFixture service) : HeadPictureTests(service), IClassFixture<ServiceFixture>;

/// <summary>
/// The same tests again; the fixture is handed to the base class as a ServiceFixture, so the tests
/// do not know which store they run on.
/// </summary>
public sealed class HeadPictureTestsOnPostgres(PostgresServiceFixture service) : HeadPictureTests(service), IClassFixture<PostgresServiceFixture>;
