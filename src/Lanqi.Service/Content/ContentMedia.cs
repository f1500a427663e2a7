using Lanqi.Service.Infrastructure;
using Microsoft.Extensions.FileProviders;

namespace Lanqi.Service.Content;

/// <summary>Serves the media course imports copied into the upload folder (shared by instances that
/// share it), read from disk on every request so an import is seen by every instance.</summary>
internal static class ContentMedia
{
    public static void Map(WebApplication app, ServiceSettings settings)
    {
        var folder = Path.Combine(settings.UploadDir, "content");
        Directory.CreateDirectory(folder);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ContainedFileProvider(folder),
            RequestPath = CourseMedia.ImportedPrefix.TrimEnd('/'),
            ServeUnknownFileTypes = false,
            OnPrepareResponse = r => r.Context.Response.Headers.CacheControl = "public, max-age=86400",
        });
    }
}
