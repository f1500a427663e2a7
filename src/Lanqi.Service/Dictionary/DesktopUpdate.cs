using Lanqi.Service.Infrastructure;
using System.Text.Json;

namespace Lanqi.Service.Dictionary;

/// <summary>
/// The desktop update a publisher placed beside the service: its manifest (version, package file
/// name, size, SHA-256, signature) read when asked, and the package served from the manifest's
/// folder under "upload/desktop/". The service only passes the signature on; the app checks it.
/// </summary>
internal static class DesktopUpdate
{
    public const string PackagePath = "upload/desktop/";

    internal sealed record Manifest(string Version, string Package, long Size, string Sha256, string Signature);

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(PackagePath + "{name}", (string name, ServiceSettings settings) =>
    {
        var manifest = Read(settings);
        // Only the announced package's own name is served: no other file of the folder, no path.
        if (manifest == null || name != manifest.Package) return Results.NotFound();
        var file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settings.DesktopUpdateManifest))!, manifest.Package);
        return File.Exists(file) ? Results.File(file, "application/gzip") : Results.NotFound();
    });

    /// <summary>The manifest, or null when none is set or it cannot be read.</summary>
    public static Manifest? Read(ServiceSettings settings)
    {
        if (string.IsNullOrWhiteSpace(settings.DesktopUpdateManifest)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(settings.DesktopUpdateManifest));
            var r = doc.RootElement;
            var manifest = new Manifest(r.GetProperty("version").GetString() ?? "", r.GetProperty("package").GetString() ?? "",
                r.GetProperty("size").GetInt64(), r.GetProperty("sha256").GetString() ?? "", r.TryGetProperty("signature", out var s) ? s.GetString() ?? "" : "");
            return manifest.Version.Length > 0 && manifest.Package.Length > 0 && manifest.Package == Path.GetFileName(manifest.Package) ? manifest : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
