/*
 * Checks how head picture uploads behave under load and what is left on disk after a crash or a
 * failed write. Two tests upload over HTTP: one holds the decode gate shut inside an embedded
 * service, the other measures the peak memory of a service in its own process. The other two work
 * on files: one starts a service over a prepared folder, the other calls FolderMediaStore
 * directly. Each test works in a temporary folder of its own and deletes it as its last step.
 */
using System.Net;
using System.Net.Http.Headers;
using Lanqi.Service.Accounts;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Lanqi.Service.Tests;

/// <summary>Many head pictures at once: a bounded number decode, the rest wait briefly or are told
/// to try again; the files on disk stay clean when a write fails or a process died mid-write.</summary>
public sealed class PictureDecodeLimitTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static async Task<Answer> UploadAsync(HttpClient http, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("image/png");
        return await Answer.ReadAsync(await http.PostAsync("game/user/headPicture", content));
    }

    /// <summary>An HTTP client of the logged-in account (its session cookie travels with it).</summary>
    private static async Task<(ApiClient Api, HttpClient Http)> AccountAsync(Uri address)
    {
        var api = new ApiClient(address);
        var (phone, password) = await TestAccounts.RegisterAsync(api);
        await api.LoggedInAsync(phone, password);
        // Shares the cookie container with the API client, so uploads carry the session. Up to 64
        // connections let sixteen uploads really run at once, and the two-minute timeout outlasts
        // the 60-second decode wait set below.
        var http = new HttpClient(new HttpClientHandler { CookieContainer = api.Cookies, UseCookies = true, MaxConnectionsPerServer = 64 })
            { BaseAddress = address, Timeout = TimeSpan.FromMinutes(2) };
        return (api, http);
    }

    [Fact]
    public async Task A_full_decode_gate_answers_503_with_a_message_and_frees_again()
    {
        var dir = TempDir.Create("lanqi-decode-gate");
        // With a wait of 0 seconds an upload that finds the gate full is refused at once. The
        // relaxed limits are copied into a new dictionary, so the shared one stays unchanged.
        await using (var service = await EmbeddedService.StartAsync(dir, 0,
                         new Dictionary<string, string?>(ServiceFixture.RelaxedLimits) { ["Limits:DecodeWaitSeconds"] = "0" }))
        {
            var (api, http) = await AccountAsync(service.BaseAddress);
            using (api)
            using (http)
            {
                var picture = PngFiles.Flat(64, 64, 8, 6);
                // Takes all decode places until the block ends; the upload after the block
                // succeeds only if they were given back.
                using (await service.Services.GetRequiredService<HeadPictureDecoding>().HoldAllAsync())
                {
                    var busy = (await UploadAsync(http, picture)).Fault(HttpStatusCode.ServiceUnavailable);
                    Assert.Equal(HeadPictureDecoding.Busy, busy.Message);
                }
                (await UploadAsync(http, picture)).Ok();
            }
        }
        // Runs after the service has been disposed, so nothing is using the folder.
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task Sixteen_uploads_of_a_large_picture_at_once_decode_a_few_at_a_time_and_stay_small()
    {
        var dir = TempDir.Create("lanqi-decode-memory");
        // A process of its own keeps the test runner's memory out of the measurement. The
        // 60-second wait lets queued uploads finish, since all sixteen must succeed.
        using (var service = await ServiceProcess.StartAsync(dir, "Demo", "--Limits:DecodeWaitSeconds=60",
                   "--Login:MaxPerClientPerMinute=10000", "--SignUp:MaxPerClientPerMinute=10000", "--Sms:MaxPerClientPerHour=10000"))
        {
            var (api, http) = await AccountAsync(service.Address);
            using (api)
            using (http)
            {
                var picture = PngFiles.Flat(4096, 4096, 8, 6);   // ~70 KB, 64 MB decoded
                // Read after registration and login, so memory used by start-up and those requests
                // is not charged to the uploads.
                var baseline = service.PeakResidentBytes;
                var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => UploadAsync(http, picture)));
                foreach (var answer in answers) answer.Ok();
                var peak = service.PeakResidentBytes;
                // Shifting by 20 bits turns bytes into megabytes. Two decodes with a copy each
                // need about 2 x 2 x 64 = 256 MB, under the limit of 600; sixteen pictures need
                // 1024 MB even without copies.
                output.WriteLine($"peak resident {peak >> 20} MB, {baseline >> 20} MB before the uploads");
                // Two decodes at a time hold two pictures (and the decoder's own copy of each); sixteen
                // at once held sixteen, about 1.6 GB.
                Assert.True(peak - baseline < 600L * 1024 * 1024, $"peak {peak >> 20} MB, {baseline >> 20} MB before the uploads");
            }
        }
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task Temporary_files_a_dead_process_left_are_removed_at_start()
    {
        var dir = TempDir.Create("lanqi-stale-tmp");
        var head = Path.Combine(dir, "media", "head");
        Directory.CreateDirectory(head);
        // The three files separate the two conditions for removal: the .tmp ending and an old
        // write time. Only this one meets both.
        var stale = Path.Combine(head, "7-0123456789abcdef.png.tmp");
        var fresh = Path.Combine(head, "8-0123456789abcdef.png.tmp");    // another instance may be writing it now
        var kept = Path.Combine(head, "9-0123456789abcdef.png");
        foreach (var file in new[] { stale, fresh, kept }) await File.WriteAllBytesAsync(file, [1, 2, 3]);
        // Set after the files are written, because writing would reset the time.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(kept, DateTime.UtcNow.AddHours(-1));
        // The checks follow directly, so the clean-up must be done by the time StartAsync returns.
        await using (await EmbeddedService.StartAsync(dir))
        {
            Assert.False(File.Exists(stale));
            Assert.True(File.Exists(fresh));
            Assert.True(File.Exists(kept));
        }
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task A_write_that_fails_on_a_full_disk_leaves_no_temporary_file()
    {
        var dir = TempDir.Create("lanqi-full-disk");
        var settings = Lanqi.Service.Infrastructure.ServiceSettings.From(
            new Microsoft.Extensions.Configuration.ConfigurationBuilder().Build(), "Production", dir, dir);
        using var store = new Lanqi.Service.Media.FolderMediaStore(settings,
            Microsoft.Extensions.Logging.Abstractions.NullLogger<Lanqi.Service.Media.FolderMediaStore>.Instance);
        // Chosen before the write so that the link can be placed at the temporary path PutAsync
        // will open, the name plus .tmp.
        var name = HeadPictures.NewName(5);
        // Every write to /dev/full fails with "no space left on device", as on a full disk.
        File.CreateSymbolicLink(Path.Combine(store.HeadFolder, name + ".tmp"), "/dev/full");
        await Assert.ThrowsAnyAsync<IOException>(() =>
            store.PutAsync(HeadPictures.UrlOf(name), new byte[64 * 1024], "image/png", CancellationToken.None));
        // Lists links as well as files, so it shows that the link is gone and that no finished
        // picture was left either.
        Assert.Empty(Directory.GetFileSystemEntries(store.HeadFolder));
        TempDir.Delete(dir);
    }
}
