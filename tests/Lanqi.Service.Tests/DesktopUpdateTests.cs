/*
 * Starts a service with an update folder beside its data and reads the app dictionary and the
 * download address over HTTP. StartAsync prepares the files and settings and hands back the rows
 * with the live service, and each test then disposes the client and service before deleting the
 * folder. The label and code arrays run in parallel, one position per row.
 */
using System.Net;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>
/// A desktop update placed beside the service: the app dictionary announces it after the four phone
/// rows, and only the manifest's own package is served; without a readable manifest nothing changes.
/// </summary>
public sealed class DesktopUpdateTests
{
    /// <summary>
    /// A null manifest means neither the file nor the setting exists, while the package is placed
    /// in every case. The caller owns the client, the service and the folder.
    /// </summary>
    private static async Task<(string[] Labels, string[] Codes, ApiClient Client, EmbeddedService Service, string Dir)> StartAsync(string? manifest)
    {
        var dir = TempDir.Create("lanqi-desktop-update");
        var folder = Directory.CreateDirectory(Path.Combine(dir, "update")).FullName;
        // Five bytes, matching the size given in the manifests.
        File.WriteAllBytes(Path.Combine(folder, "lanqi-1.2.0.tar.gz"), [1, 2, 3, 4, 5]);
        File.WriteAllText(Path.Combine(folder, "secret.txt"), "not for download");
        var settings = new Dictionary<string, string?> { ["App:Version"] = "1.0.0" };
        if (manifest != null)
        {
            File.WriteAllText(Path.Combine(folder, "manifest.json"), manifest);
            settings["App:DesktopUpdateManifest"] = Path.Combine(folder, "manifest.json");
        }
        // The data folder sits next to the update folder, so "../data/" in a manifest really leads
        // towards the service's own data.
        var service = await EmbeddedService.StartAsync(Path.Combine(dir, "data"), 0, settings);
        var client = new ApiClient(service.BaseAddress);
        var rows = (await client.GetAsync("xl/dictData/courseApp")).Ok().EnumerateArray().ToArray();
        return (rows.Select(r => r.GetProperty("label").GetString()!).ToArray(), rows.Select(r => r.GetProperty("code").GetString()!).ToArray(), client, service, dir);
    }

    [Fact]
    public async Task The_dictionary_announces_the_placed_update_and_serves_only_its_package()
    {
        var (labels, codes, client, service, dir) = await StartAsync(
            """{"version":"1.2.0","package":"lanqi-1.2.0.tar.gz","size":5,"sha256":"ab12","signature":"c2ln"}""");
        await using (service)
        using (client)
        {
            Assert.Equal(["iosVersion", "androidVersion", "iosVersionCheck", "androidVersionCheck", "desktopVersion", "desktopPackage",
                "desktopPackageSize", "desktopPackageSha256", "desktopPackageSignature"], labels);
            // The phone rows repeat the configured 1.0.0; the update's values follow in manifest
            // order, with the package name turned into a download path.
            Assert.Equal(["1.0.0", "1.0.0", "1", "1", "1.2.0", "/upload/desktop/lanqi-1.2.0.tar.gz", "5", "ab12", "c2ln"], codes);

            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            Assert.Equal([1, 2, 3, 4, 5], await http.GetByteArrayAsync("upload/desktop/lanqi-1.2.0.tar.gz"));
            // The encoded slash %2F keeps the client from collapsing ".." before sending, so the
            // service itself has to refuse these paths.
            foreach (var other in new[] { "secret.txt", "manifest.json", "..%2Fupdate%2Fsecret.txt", "%2E%2E%2Fdata" })
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("upload/desktop/" + other)).StatusCode);
        }
        TempDir.Delete(dir);
    }

    /// <summary>
    /// Covers no manifest, text that is not JSON, a package path leaving the folder, and an empty
    /// version without a signature.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("不是 JSON")]
    [InlineData("""{"version":"1.2.0","package":"../data/lanqi.db","size":5,"sha256":"ab","signature":"cd"}""")]
    [InlineData("""{"version":"","package":"lanqi-1.2.0.tar.gz","size":5,"sha256":"ab"}""")]
    public async Task Without_a_readable_manifest_the_dictionary_keeps_its_four_rows(string? manifest)
    {
        var (labels, _, client, service, dir) = await StartAsync(manifest);
        await using (service)
        using (client)
        {
            Assert.Equal(4, labels.Length);
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            // The package does lie in the folder, so the refusal comes from the manifest and not
            // from a missing file.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("upload/desktop/lanqi-1.2.0.tar.gz")).StatusCode);
        }
        TempDir.Delete(dir);
    }
}
