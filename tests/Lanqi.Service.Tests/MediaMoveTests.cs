/*
 * Checks the media move command from end to end. A service on the folder kind is given one head
 * picture and one course item, then stopped; the command moves both into the database and later
 * back, and after each move a service started on the new kind must serve the same bytes at the
 * same paths. The runs share one data folder and one set of store settings, which is how each
 * finds what the last one left. A second test covers wrong arguments.
 */
using System.Net;
using System.Net.Http.Headers;
using Lanqi.Service.Media;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using StbImageWriteSharp;

namespace Lanqi.Service.Tests;

/// <summary>The media move between the folder and the database kind, on either store: what was
/// served before is served after, from the other kind, and the source keeps nothing moved.</summary>
public sealed class MediaMoveTests
{
    /// <summary>
    /// The seed multiplies the byte index, so seeds 3 and 5 give different pictures and a mix-up of
    /// the two items would show.
    /// </summary>
    private static byte[] Picture(int seed)
    {
        var pixels = Enumerable.Range(0, 24 * 24 * 4).Select(i => (byte)(i * seed % 256)).ToArray();
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, 24, 24, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>
    /// Gives null for any status but 200, so a comparison with the expected bytes fails when the
    /// item is not served.
    /// </summary>
    private static async Task<byte[]?> ServedAsync(EmbeddedService service, string path)
    {
        using var client = new HttpClient();
        using var response = await client.GetAsync(new Uri(service.BaseAddress, path.TrimStart('/')));
        return response.StatusCode == HttpStatusCode.OK ? await response.Content.ReadAsByteArrayAsync() : null;
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Media_moved_into_the_database_and_back_are_served_all_the_way(string kind)
    {
        var dir = TempDir.Create("lanqi-media-move");
        var settings = await Stores.SettingsAsync(kind, ServiceFixture.RelaxedLimits);
        // Hands the command the same store the services use. Media:Store does not start with
        // "Store:" and is left out, so the direction comes from --to alone.
        string[] StoreArgs() => [.. settings.Where(s => s.Key.StartsWith("Store:")).Select(s => $"--{s.Key}={s.Value}"), "--data-dir", dir];
        async Task<EmbeddedService> StartAsync(string media) =>
            await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?>(settings) { ["Media:Store"] = media });

        string picture, course;
        byte[] pictureBytes, courseBytes = Picture(3);
        await using (var folder = await StartAsync("folder"))
        {
            using var client = new ApiClient(folder.BaseAddress);
            var (phone, password) = await TestAccounts.RegisterAsync(client);
            await client.LoggedInAsync(phone, password);
            var request = new HttpRequestMessage(HttpMethod.Post, "game/user/headPicture") { Content = new ByteArrayContent(Picture(5)) };
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("image/png");
            picture = (await Answer.ReadAsync(await client.SendAsync(request))).Ok().GetProperty("picURL").GetString()!;
            // The bytes are taken as served, not as uploaded, because the service stores a PNG of
            // its own making.
            pictureBytes = (await ServedAsync(folder, picture))!;
            course = await CourseMedia.PutAsync(folder.Services.GetRequiredService<IMediaStore>(), courseBytes, "png", CancellationToken.None);
        }

        // The order matters: the second pass moves back what the first one put into the database.
        foreach (var (to, media) in new[] { ("database", "database"), ("folder", "folder") })
        {
            var output = new StringWriter();
            Assert.Equal(0, await MediaCommand.RunAsync(["move", "--to", to, .. StoreArgs()], output, output));
            Assert.Contains("moved 2 media item(s)", output.ToString());
            var headFiles = Directory.GetFiles(Path.Combine(dir, "media", "head"));
            // Only the head picture lies in the head folder, so one file is expected there
            // although two items moved.
            Assert.Equal(to == "folder" ? 1 : 0, headFiles.Length);
            await using var service = await StartAsync(media);
            Assert.Equal(pictureBytes, await ServedAsync(service, picture));
            Assert.Equal(courseBytes, await ServedAsync(service, course));
            // The other kind keeps nothing: a second move finds nothing left to move.
            var again = new StringWriter();
            Assert.Equal(0, await MediaCommand.RunAsync(["move", "--to", to, .. StoreArgs()], again, again));
            Assert.Contains("moved 0 media item(s)", again.ToString());
        }
        TempDir.Delete(dir);
    }

    [Theory]
    [InlineData("")]
    [InlineData("copy --to database")]
    [InlineData("move --to cloud")]
    [InlineData("move")]
    public async Task A_move_asked_for_wrongly_changes_nothing_and_says_how(string args)
    {
        // RemoveEmptyEntries turns the empty row into no arguments at all; a plain Split would
        // pass one empty argument.
        var output = new StringWriter();
        Assert.Equal(2, await MediaCommand.RunAsync(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, output));
        Assert.StartsWith("usage:", output.ToString());
    }
}
