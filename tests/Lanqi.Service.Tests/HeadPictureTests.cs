/*
 * Drives the head picture endpoint over HTTP: each test registers an account, posts generated
 * image bytes through UploadAsync, and then checks the answer, the account's picURL, the bytes
 * served there or the entries in the media store. The tests sit in an abstract class, and the two
 * sealed classes at the end run them against a fixture of their own, one per store. The service is
 * shared by the tests of a class, so they stay apart by working on new accounts and by counting
 * stored pictures under one user's id.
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
    /// Encodes an opaque w by h image. Red is the byte offset modulo 251 and the offset steps by 4,
    /// so pixel 63 (offset 252) has red 1 and the picture is not one flat colour. The same
    /// arguments give the same pixels.
    /// </summary>
    private static byte[] Picture(int w, int h, bool jpeg = false)
    {
        // Four bytes for each pixel, so a 10 by 10 picture starts from 400 raw bytes.
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i % 251), 120, 200, 255);
        using var output = new MemoryStream();
        if (jpeg) new ImageWriter().WriteJpg(pixels, w, h, ColorComponents.RedGreenBlueAlpha, output, 90);
        else new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// Posts the bytes as the whole body, not as a form. The content type is passed apart from the
    /// bytes, so a test can make the two disagree. The answer comes back unjudged: the caller picks
    /// Ok, Refused or Fault.
    /// </summary>
    private static async Task<Answer> UploadAsync(ApiClient client, byte[] body, string type = "image/png")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "game/user/headPicture") { Content = new ByteArrayContent(body) };
        // Parse throws on a malformed type, so the types given here must be well formed even when
        // the service is to refuse them.
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return await Answer.ReadAsync(await client.SendAsync(request));
    }

    /// <summary>
    /// The longer side comes down to 256 and the other follows in proportion: 1000x500 is scaled by
    /// 0.256 to 256x128, and 300x600 becomes 128x256. 100x80 already fits and is not enlarged.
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
        // Holds for the JPEG row as well: what is served is a PNG whatever was sent.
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
        using var gone = await client.SendAsync(new HttpRequestMessage(HttpMethod.Get, first.TrimStart('/')));
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
        // The whole path serves as the search text here, where FilesOfAsync passes only the part
        // shared by a user's uploads.
        Assert.Equal([second], await service.StoredMediaAsync(second));
    }

    [Fact]
    public async Task Bodies_that_are_not_a_picture_or_too_big_are_refused()
    {
        using var client = await service.NewAccountAsync();
        // Taken before the refusals and compared again after them, which shows that none of them
        // changed the account.
        var before = (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString();
        (await UploadAsync(client, "hello"u8.ToArray())).Refused(400);
        (await UploadAsync(client, Picture(10, 10)[..40])).Refused(400);      // a PNG cut short
        (await UploadAsync(client, Picture(4097, 1))).Refused(400);            // wider than the limit
        (await UploadAsync(client, Picture(10, 10), "application/json")).Fault(HttpStatusCode.UnsupportedMediaType);
        // 3,145,728 bytes that open with a valid PNG, so the start of the body gives no cause for
        // refusal and the size is what is tested.
        var huge = new byte[3 * 1024 * 1024];
        Picture(10, 10).CopyTo(huge, 0);
        // Refused before the body is read: the answer is 413, or, when the service closes the
        // connection before the client has sent the rest, the upload fails; either way nothing is stored.
        try { (await UploadAsync(client, huge)).Fault(HttpStatusCode.RequestEntityTooLarge); }
        catch (HttpRequestException) { }
        Assert.Equal(before, (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString());

        using var stranger = service.Client();
        (await UploadAsync(stranger, Picture(10, 10))).Refused(401);
    }

    /// <summary>
    /// Each row is refused with 415 although the bytes are a valid PNG, so a match on the start of
    /// the name or on a part of it would fail here. The last upload shows that case does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("image/pngxyz")]
    [InlineData("image/png+xml")]
    [InlineData("image/jpegx")]
    [InlineData("image/pn")]
    [InlineData("application/octet-stream")]
    public async Task Only_the_exact_picture_types_are_taken(string type)
    {
        using var client = await service.NewAccountAsync();
        (await UploadAsync(client, Picture(10, 10), type)).Fault(HttpStatusCode.UnsupportedMediaType);
        (await UploadAsync(client, Picture(10, 10), "IMAGE/PNG")).Ok();
    }

    /// <summary>Small files whose header describes a picture too big to decode are refused from the
    /// header alone; one at the limit is taken.</summary>
    [Theory]
    [InlineData(4096, 4096, 16, 6, false)]   // 128 MB of RGBA at 16 bits
    [InlineData(4096, 4096, 16, 2, false)]
    [InlineData(4096, 4096, 8, 6, true)]     // 64 MB: the limit
    [InlineData(3000, 2000, 16, 6, true)]
    public async Task A_picture_is_decoded_only_when_its_pixels_fit(int w, int h, int depth, int colorType, bool taken)
    {
        // Decoded size is width x height x channels x bytes per channel. 4096x4096 at 16 bits
        // takes 128 MB with four channels and 96 MB with three (colour type 2), both over the
        // limit; 3000x2000 with four channels at 16 bits takes 48,000,000 bytes and fits.
        using var client = await service.NewAccountAsync();
        var answer = await UploadAsync(client, PngFiles.Flat(w, h, depth, colorType));
        if (taken) answer.Ok();
        else Assert.Contains("太大", answer.Refused(400).Message);
    }

    /// <summary>The user's pictures in the media store (files on SQLite, the store's table on PostgreSQL).</summary>
    private Task<string[]> FilesOfAsync(long userId) => service.StoredMediaAsync($"/upload/head/user/{userId}-");

    /// <summary>
    /// Uploads are stored under /upload/head/user/{id}-, so the id is what finds a user's files.
    /// The dash ends the number: without it, id 1 would also match the files of id 12.
    /// </summary>
    private static async Task<long> IdOfAsync(ApiClient client) =>
        (await client.GetAsync("game/user/getUser")).Ok().GetProperty("id").GetInt64();

    /// <summary>
    /// The other fields stay fixed, so the picture is all that differs from one call to the next.
    /// </summary>
    private static Task<Answer> SetPictureAsync(ApiClient client, string? url) =>
        client.PostAsync("game/user/setUser", new { creDate = 0, nikeName = "小明", picURL = url });

    [Fact]
    public async Task Any_change_of_picture_removes_the_previous_upload()
    {
        using var client = await service.NewAccountAsync();
        var id = await IdOfAsync(client);
        // Each round starts with no upload stored and ends the same way, so a file left over from
        // one round would break the Single check of the next.
        for (var round = 0; round < 5; round++)
        {
            var url = (await UploadAsync(client, Picture(40 + round, 40))).Ok().GetProperty("picURL").GetString()!;
            (await SetPictureAsync(client, url)).Ok();                          // the same picture again: kept
            Assert.Single(await FilesOfAsync(id));
            (await SetPictureAsync(client, "/upload/head/default.png")).Ok();
            Assert.Empty(await FilesOfAsync(id));
            using var gone = await client.SendAsync(new HttpRequestMessage(HttpMethod.Get, url.TrimStart('/')));
            Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
        }
        // Six uploads race on one account. Whichever finishes last, one file may remain, and it
        // must be the one the account names.
        await Task.WhenAll(Enumerable.Range(0, 6).Select(i => UploadAsync(client, Picture(30 + i, 30))));
        Assert.Single(await FilesOfAsync(id));
        var current = (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString()!;
        // EndsWith accepts a store entry that is only the tail of the URL as well as one that is
        // the full path.
        Assert.EndsWith((await FilesOfAsync(id))[0], current);
    }

    [Fact]
    public async Task A_picture_is_only_ever_the_default_one_or_the_users_own_upload()
    {
        using var owner = await service.NewAccountAsync();
        var others = (await UploadAsync(owner, Picture(20, 20))).Ok().GetProperty("picURL").GetString()!;
        using var client = await service.NewAccountAsync();
        var id = await IdOfAsync(client);
        var own = (await UploadAsync(client, Picture(20, 20))).Ok().GetProperty("picURL").GetString()!;
        // Several entries differ from an acceptable URL only by a character that does not show,
        // or, with /user/../user/, by a detour that leads to the same file. They must be refused
        // as written, not tidied up and then accepted.
        string[] refused =
        [
            others,                                          // another user's upload
            $"/upload/head/user/{id}-0123456789abcdef.png",  // named like an upload of the user, never stored
            "/upload/cover/class_1.png",
            "/upload/head/default.png\u0000",
            "/upload/head/\u202Edefault.png",
            own + "\u0000",
            own.Replace("/user/", "/user/../user/"),
            "/upload/head/user/",
        ];
        foreach (var url in refused) (await SetPictureAsync(client, url)).Refused(400);
        // The account still has its own upload after all the refusals. That same URL and the
        // default one are then accepted, so the refusals came from the URLs and not from the call.
        Assert.Equal(own, (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString());
        (await SetPictureAsync(client, own)).Ok();
        (await SetPictureAsync(client, "/upload/head/default.png")).Ok();
        Assert.Equal("/upload/head/default.png", (await client.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString());
        // The owner's picture is untouched by all of it.
        using var served = await owner.SendAsync(new HttpRequestMessage(HttpMethod.Get, others.TrimStart('/')));
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
    }

    [Fact]
    public async Task A_cancelled_account_loses_its_pictures_and_they_are_no_longer_served()
    {
        using var client = await service.NewAccountAsync();
        var id = await IdOfAsync(client);
        var url = (await UploadAsync(client, Picture(20, 20))).Ok().GetProperty("picURL").GetString()!;
        // Pictures are fetched by a client that never registered. The same request gives 200
        // before the cancellation and 404 after it, so the change comes from the cancellation
        // alone.
        using var stranger = service.Client();
        using (var served = await stranger.SendAsync(new HttpRequestMessage(HttpMethod.Get, url.TrimStart('/'))))
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        (await client.GetAsync("game/user/applyForCancellation")).Ok();
        using (var gone = await stranger.SendAsync(new HttpRequestMessage(HttpMethod.Get, url.TrimStart('/'))))
            Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
        Assert.Empty(await FilesOfAsync(id));
    }
}

/// <summary>
/// The base class is abstract, so xUnit runs its tests through this class and the next, building
/// one fixture for each class.
/// </summary>
public sealed class HeadPictureTestsOnSqlite(ServiceFixture service) : HeadPictureTests(service), IClassFixture<ServiceFixture>;

public sealed class HeadPictureTestsOnPostgres(PostgresServiceFixture service) : HeadPictureTests(service), IClassFixture<PostgresServiceFixture>;
