/*
 * Runs media storage and serving against two service instances on one PostgreSQL database.
 * MediaInstances starts the pair for a media kind, and MediaStoreTests holds the tests both kinds
 * must pass: mostly, something is stored or changed through one instance and then asked of both
 * over plain HTTP. The database classes add tests that count rows and race the two instances,
 * while the folder class runs the common tests only. The pair is shared by all tests of a class,
 * so a test that changes the catalogue or stores course media has to put things back.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Media;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using StbImageWriteSharp;

namespace Lanqi.Service.Tests;

/// <summary>Two instances on one PostgreSQL database, started together, each with a data folder of
/// its own. The database kind gives each an empty media folder of its own and B not even the
/// packaged media; the folder kind shares one media folder, as that kind needs.</summary>
public abstract class MediaInstances(string kind) : IAsyncLifetime
{
    /// <summary>
    /// Every folder made through Dir, kept so that DisposeAsync can delete it.
    /// </summary>
    private readonly List<string> dirs = [];

    public string Kind => kind;
    /// <summary>
    /// A and B are null until InitializeAsync has run; xUnit awaits it before the first test of the
    /// class.
    /// </summary>
    public EmbeddedService A { get; private set; } = null!;
    public EmbeddedService B { get; private set; } = null!;
    public IEnumerable<EmbeddedService> Both => [A, B];

    /// <summary>
    /// Use this rather than TempDir.Create directly, or the folder stays behind after the run.
    /// </summary>
    private string Dir(string name)
    {
        var dir = TempDir.Create(name);
        dirs.Add(dir);
        return dir;
    }

    public async Task InitializeAsync()
    {
        var settings = await Stores.SettingsAsync(Stores.Postgres, ServiceFixture.RelaxedLimits);
        settings["Media:Store"] = kind;
        // Both copies come from one settings dictionary, so they name the same database. They must
        // be separate copies because the media folders set below can differ.
        var a = new Dictionary<string, string?>(settings);
        var b = new Dictionary<string, string?>(settings);
        if (kind == "database")
        {
            (a["Media:UploadDir"], b["Media:UploadDir"]) = (Dir("lanqi-media-a"), Dir("lanqi-media-b"));
            // With an empty package folder, B can serve a packaged item only from what the
            // database holds.
            b["Media:PackageDir"] = Dir("lanqi-no-package");
        }
        else a["Media:UploadDir"] = b["Media:UploadDir"] = Dir("lanqi-shared-media");
        // Both start at once, so their start-up work on the shared database overlaps.
        var started = await Task.WhenAll(
            Task.Run(() => EmbeddedService.StartAsync(Dir("lanqi-instance-a"), 0, a)),
            Task.Run(() => EmbeddedService.StartAsync(Dir("lanqi-instance-b"), 0, b)));
        (A, B) = (started[0], started[1]);
    }

    public async Task DisposeAsync()
    {
        // The services stop first, since they may still have files open in the folders deleted
        // next.
        await A.DisposeAsync();
        await B.DisposeAsync();
        foreach (var dir in dirs) TempDir.Delete(dir);
    }
}

public sealed class DatabaseMediaInstances() : MediaInstances("database");

public sealed class FolderMediaInstances() : MediaInstances("folder");

public abstract class MediaStoreTests(MediaInstances two)
{
    /// <summary>
    /// The leading slash has to go: Path.Combine drops everything before a rooted part, so
    /// "/upload/pic/x.png" would come back unchanged instead of lying under the media folder.
    /// </summary>
    private static string Packaged(string path) => Path.Combine(AppContext.BaseDirectory, "media", path.TrimStart('/'));

    /// <summary>
    /// The expected ETag: the SHA-256 of the content as 64 lower-case hex digits inside double
    /// quotes, with no W/ in front, so a strong tag. It depends on the bytes alone, which is why
    /// both instances must give the same one.
    /// </summary>
    private static string Tag(byte[] content) => "\"" + Convert.ToHexString(SHA256.HashData(content)).ToLowerInvariant() + "\"";

    /// <summary>
    /// Asks one instance without any login. The response outlives the client because SendAsync, as
    /// called here, reads the whole body before it returns; the caller disposes of the response.
    /// The callback sets headers such as Range or If-None-Match.
    /// </summary>
    private static async Task<HttpResponseMessage> GetAsync(EmbeddedService service, string path, Action<HttpRequestHeaders>? headers = null)
    {
        using var client = new HttpClient { BaseAddress = service.BaseAddress };
        var request = new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/'));
        headers?.Invoke(request.Headers);
        return await client.SendAsync(request);
    }

    /// <summary>
    /// The pixels follow from the size alone, so two calls with the same size give the same bytes.
    /// Tests that need different content ask for different sizes, such as 30x20 and 31x20.
    /// </summary>
    private static byte[] Picture(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 % 256);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>
    /// Returns the new picture's path. A refused upload fails the test here, in Ok.
    /// </summary>
    private static async Task<string> UploadAsync(ApiClient client, byte[] png)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "game/user/headPicture") { Content = new ByteArrayContent(png) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("image/png");
        return (await Answer.ReadAsync(await client.SendAsync(request))).Ok().GetProperty("picURL").GetString()!;
    }

    /// <summary>Cache-Control of a name whose bytes never change: a year, immutable; public or private.</summary>
    private static void AssertKeptForGood(HttpResponseMessage response, bool shared)
    {
        var cache = response.Headers.CacheControl!;
        // 31,536,000 seconds is 365 days of 86,400 seconds.
        Assert.Equal(TimeSpan.FromSeconds(31536000), cache.MaxAge);
        Assert.Contains(cache.Extensions, e => e.Name == "immutable");
        // Comparing the pair checks both flags at once: exactly one of public and private must be
        // set.
        Assert.Equal((shared, !shared), (cache.Public, cache.Private));
    }

    private async Task AnsweredOnBothAsync(string path, HttpStatusCode status)
    {
        foreach (var service in two.Both)
        {
            using var response = await GetAsync(service, path);
            Assert.Equal(status, response.StatusCode);
        }
    }

    [Fact]
    public async Task A_picture_uploaded_to_one_instance_is_served_by_both_until_its_owner_drops_it()
    {
        using var a = new ApiClient(two.A.BaseAddress);
        var (phone, password) = await TestAccounts.RegisterAsync(a);
        await a.LoggedInAsync(phone, password);
        var first = await UploadAsync(a, Picture(30, 20));
        // Holds the first instance's bytes, so that the second is compared with them.
        byte[]? served = null;
        foreach (var service in two.Both)
        {
            using var response = await GetAsync(service, first);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            served ??= bytes;
            Assert.Equal(served, bytes);
            Assert.Equal(Tag(bytes), response.Headers.ETag?.ToString());
            Assert.False(response.Headers.ETag!.IsWeak);
            // A new name for each upload: kept for good, but only by the user's own client.
            AssertKeptForGood(response, shared: false);
        }
        // Replaced: the earlier picture is gone from both (also from what B served it from before).
        var second = await UploadAsync(a, Picture(31, 20));
        // B has just served this path, so a copy it keeps in memory must not answer once A has
        // replaced the picture.
        await AnsweredOnBothAsync(first, HttpStatusCode.NotFound);
        await AnsweredOnBothAsync(second, HttpStatusCode.OK);
        (await a.GetAsync("game/user/applyForCancellation")).Ok();
        // The cancellation goes to A only, and B has to stop serving the picture too.
        await AnsweredOnBothAsync(second, HttpStatusCode.NotFound);
    }

    public static TheoryData<string, string> PackagedItems => new()
    {
        { "/upload/audio/listen_fruit_basket.mp3", "audio/mpeg" },
        { "/upload/pic/choice_apples.png", "image/png" },
        { "/upload/js/other/UserPrivacyAgreement.html", "text/html" },
        { "/upload/head/default.png", "image/png" },
    };

    [Theory]
    [MemberData(nameof(PackagedItems))]
    public async Task Packaged_media_are_served_by_both_instances(string path, string type)
    {
        // The expected bytes come from the package folder beside the test assembly, not from
        // either instance, so two instances that agree on wrong content still fail.
        var expected = await File.ReadAllBytesAsync(Packaged(path));
        foreach (var service in two.Both)
        {
            using var response = await GetAsync(service, path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
            Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
            Assert.Equal(Tag(expected), response.Headers.ETag?.ToString());
            // A packaged name may get other bytes with an upgrade: kept an hour, then revalidated.
            Assert.DoesNotContain("immutable", response.Headers.CacheControl?.ToString());
        }
    }

    [Fact]
    public async Task A_class_cover_the_catalogue_names_is_served_by_both_instances()
    {
        using var client = await new ApiClient(two.A.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
        var covers = (await client.GetAsync("game/class/findClassByA/0")).Ok().EnumerateArray()
            .Select(c => c.GetProperty("coverUrl").GetString()!).ToList();
        // The count also keeps the loop below from passing on an empty list.
        Assert.Equal(6, covers.Count);
        foreach (var cover in covers)
        {
            var expected = await File.ReadAllBytesAsync(Packaged(cover));
            foreach (var service in two.Both)
            {
                using var response = await GetAsync(service, cover);
                Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
            }
        }
    }

    [Fact]
    public async Task A_repeated_request_with_the_etag_is_answered_304_by_either_instance()
    {
        const string path = "/upload/cover/class_2.png";
        string tag;
        // The tag comes from A and is then sent to both, as happens when a client's next request
        // reaches the other instance.
        using (var first = await GetAsync(two.A, path)) tag = first.Headers.ETag!.ToString();
        foreach (var service in two.Both)
        {
            using var again = await GetAsync(service, path, h => h.IfNoneMatch.Add(EntityTagHeaderValue.Parse(tag)));
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
            Assert.Empty(await again.Content.ReadAsByteArrayAsync());
            Assert.Equal(tag, again.Headers.ETag?.ToString());
            // A tag that does not match must bring the full answer, so a 304 is not given merely
            // because the header is there.
            using var other = await GetAsync(service, path, h => h.IfNoneMatch.Add(EntityTagHeaderValue.Parse("\"0123\"")));
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        }
    }

    /// <summary>Ranges as players ask for them: a start, the rest from an offset, the last bytes.</summary>
    [Theory]
    [InlineData("bytes=0-99", 0, 100)]
    [InlineData("bytes=1000-", 1000, -1)]
    [InlineData("bytes=-50", -50, 50)]
    public async Task A_recording_is_served_in_the_ranges_asked_for(string range, int from, int length)
    {
        const string path = "/upload/audio/listen_park_animals.mp3";
        var whole = await File.ReadAllBytesAsync(Packaged(path));
        // A negative start counts from the end, and a negative length means all the rest. For a
        // file of 5000 bytes, "bytes=-50" gives start 4950 and count 50, so Content-Range reads
        // "bytes 4950-4999/5000"; "bytes=1000-" gives start 1000 and count 4000.
        var start = from < 0 ? whole.Length + from : from;
        var count = length < 0 ? whole.Length - start : length;
        foreach (var service in two.Both)
        {
            using var response = await GetAsync(service, path, h => h.Range = RangeHeaderValue.Parse(range));
            Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
            Assert.Equal($"bytes {start}-{start + count - 1}/{whole.Length}", response.Content.Headers.ContentRange?.ToString());
            Assert.Equal(whole.AsSpan(start, count).ToArray(), await response.Content.ReadAsByteArrayAsync());
            // Starts ten bytes past the end, where there is nothing to send, so the answer is 416
            // and not an empty 206.
            using var beyond = await GetAsync(service, path, h => h.Range = RangeHeaderValue.Parse($"bytes={whole.Length + 10}-"));
            Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, beyond.StatusCode);
        }
    }

    /// <summary>
    /// A path that names a folder is no item either: /upload/js/other holds a packaged page, yet
    /// asking for the folder itself gives 404.
    /// </summary>
    [Theory]
    [InlineData("/upload/audio/missing.mp3")]
    [InlineData("/upload/head/user/1-0123456789abcdef.png")]
    [InlineData("/upload/course/0000000000000000000000000000000000000000000000000000000000000000.png")]
    [InlineData("/upload/js/other")]
    [InlineData("/upload/%2e%2e/lanqi.db")]
    public async Task Paths_that_name_no_item_answer_404(string path) => await AnsweredOnBothAsync(path, HttpStatusCode.NotFound);

    [Fact]
    public async Task Course_media_stay_while_a_class_names_them()
    {
        var store = two.A.Services.GetRequiredService<IMediaStore>();
        var db = two.A.Services.GetRequiredService<Database>();
        // Two sizes, so two different contents. Only the first is put into the catalogue below;
        // the second shows what the clean-up removes.
        var named = await CourseMedia.PutAsync(store, Picture(12, 12), "png", CancellationToken.None);
        var unnamed = await CourseMedia.PutAsync(store, Picture(13, 12), "png", CancellationToken.None);
        Assert.StartsWith("/upload/course/", named);
        await AnsweredOnBothAsync(unnamed, HttpStatusCode.OK);
        using (var served = await GetAsync(two.B, named)) AssertKeptForGood(served, shared: true);
        // Kept so that the finally block can restore it. The catalogue test reads each cover from
        // the package folder and would find no file for a course path.
        var cover = await db.ReadAsync(c => c.Command("SELECT cover_url FROM classes WHERE id=6").ExecuteScalarAsync());
        await db.WriteAsync((c, tx) => c.Command("UPDATE classes SET cover_url=$u WHERE id=6", tx, ("$u", named)).RunAsync());
        try
        {
            // Only items stored before the given time go: here every item of this test.
            var later = DateTimeOffset.UtcNow.AddMinutes(1);
            // Nothing was stored an hour ago or earlier, so the unnamed item stays as well: age is
            // tested apart from whether a class names the item.
            Assert.Equal(0, await CourseMedia.RemoveUnnamedAsync(store, db, DateTimeOffset.UtcNow.AddHours(-1), CancellationToken.None));
            // The time lies a minute ahead, so both items are old enough and only the class's use
            // of one tells them apart. The exact count needs the store to hold no other unnamed
            // course media, so a test that adds some must remove it.
            Assert.Equal(1, await CourseMedia.RemoveUnnamedAsync(store, db, later, CancellationToken.None));
            await AnsweredOnBothAsync(unnamed, HttpStatusCode.NotFound);
            await AnsweredOnBothAsync(named, HttpStatusCode.OK);
        }
        finally
        {
            await db.WriteAsync((c, tx) => c.Command("UPDATE classes SET cover_url=$u WHERE id=6", tx, ("$u", cover)).RunAsync());
        }
        // With the old cover restored, no class names the first item any more, so the same call
        // now takes it.
        Assert.Equal(1, await CourseMedia.RemoveUnnamedAsync(store, db, DateTimeOffset.UtcNow.AddMinutes(1), CancellationToken.None));
        await AnsweredOnBothAsync(named, HttpStatusCode.NotFound);
    }
}

public sealed class MediaStoreTestsOnDatabase(DatabaseMediaInstances two) : MediaStoreTests(two), IClassFixture<DatabaseMediaInstances>
{
    /// <summary>
    /// Runs a counting statement through A. The statement has to use $h for the hash.
    /// </summary>
    private Task<long> RowsAsync(string sql, string hash) =>
        two.A.Services.GetRequiredService<Database>().ReadAsync(c => c.Command(sql, null, ("$h", hash)).ScalarLongAsync());

    [Fact]
    public async Task The_same_bytes_are_stored_once_and_go_with_the_last_path_that_names_them()
    {
        var onA = two.A.Services.GetRequiredService<IMediaStore>();
        var onB = two.B.Services.GetRequiredService<IMediaStore>();
        // Random content gives a hash no other test uses, so the row counts below concern this
        // test alone.
        var content = RandomNumberGenerator.GetBytes(5000);
        var hash = Convert.ToHexString(SHA256.HashData(content)).ToLowerInvariant();
        // In the eight writes below, i % 2 picks the instance and i / 2 % 2 the path: i = 0 and 1
        // write the first path from A and B, 2 and 3 the second, and 4 to 7 repeat this. Each
        // instance therefore writes each path twice, in competition with the other.
        string[] paths = ["/upload/head/user/900001-00000000000000aa.png", "/upload/head/user/900002-00000000000000bb.png"];
        // Both instances write both paths at once, twice over.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            (i % 2 == 0 ? onA : onB).PutAsync(paths[i / 2 % 2], content, "image/png", CancellationToken.None)));
        // One row for the content and two for the paths that name it, despite eight writes.
        Assert.Equal(1, await RowsAsync("SELECT COUNT(*) FROM media_items WHERE hash=$h", hash));
        Assert.Equal(2, await RowsAsync("SELECT COUNT(*) FROM media_paths WHERE hash=$h", hash));
        Assert.True(await onB.RemoveAsync(paths[0], CancellationToken.None));
        using (var served = await new HttpClient().GetAsync(new Uri(two.A.BaseAddress, paths[1].TrimStart('/'))))
            Assert.Equal(content, await served.Content.ReadAsByteArrayAsync());
        // The content stays while the second path still names it, and goes together with that path
        // below.
        Assert.Equal(1, await RowsAsync("SELECT COUNT(*) FROM media_items WHERE hash=$h", hash));
        Assert.True(await onA.RemoveAsync(paths[1], CancellationToken.None));
        Assert.Equal(0, await RowsAsync("SELECT COUNT(*) FROM media_items WHERE hash=$h", hash));
        // Removing a path that is already gone returns false and does not throw.
        Assert.False(await onA.RemoveAsync(paths[1], CancellationToken.None));
    }

    /// <summary>One instance removes the last path of some bytes while the other names the same bytes
    /// anew: whichever commits first, the new path ends up served, and nothing fails.</summary>
    [Fact]
    public async Task Bytes_removed_on_one_instance_while_named_again_on_the_other_stay_for_the_new_name()
    {
        var onA = two.A.Services.GetRequiredService<IMediaStore>();
        var onB = two.B.Services.GetRequiredService<IMediaStore>();
        // Either side may win the race, so it is run twenty times, with new random content each
        // time to keep the rounds independent.
        for (var round = 0; round < 20; round++)
        {
            var content = RandomNumberGenerator.GetBytes(2000);
            // x16 writes the round as 16 hex digits, so round 10 ends in 000000000000000a and each
            // round has a name of its own.
            var old = $"/upload/head/user/900100-{round:x16}.png";
            var renamed = $"/upload/head/user/900200-{round:x16}.png";
            await onA.PutAsync(old, content, "image/png", CancellationToken.None);
            await Task.WhenAll(onA.RemoveAsync(old, CancellationToken.None),
                onB.PutAsync(renamed, content, "image/png", CancellationToken.None));
            using var served = await new HttpClient().GetAsync(new Uri(two.A.BaseAddress, renamed.TrimStart('/')));
            Assert.Equal(content, await served.Content.ReadAsByteArrayAsync());
            // Asked of B although A did the removal, so B must not go on finding the old path.
            Assert.Null(await onB.FindAsync(old, CancellationToken.None));
            await onB.RemoveAsync(renamed, CancellationToken.None);
        }
    }

    [Fact]
    public async Task Neither_instance_wrote_a_media_file()
    {
        foreach (var service in two.Both)
        {
            var settings = service.Services.GetRequiredService<ServiceSettings>();
            // The fixture created these folders empty, so the check holds whether or not the
            // uploading tests have run yet.
            Assert.Empty(Directory.GetFiles(settings.UploadDir, "*", SearchOption.AllDirectories));
        }
    }
}

/// <summary>
/// The row counts and the race between instances are left to the database class; here both
/// instances read and write one shared folder.
/// </summary>
public sealed class MediaStoreTestsOnFolder(FolderMediaInstances two) : MediaStoreTests(two), IClassFixture<FolderMediaInstances>;
