using Microsoft.AspNetCore.StaticFiles;

namespace Lanqi.Service.Media;

/// <summary>The content type of a media file by its extension; files of other types are not served.</summary>
internal static class MediaTypes
{
    private static readonly FileExtensionContentTypeProvider Provider = Create();

    private static FileExtensionContentTypeProvider Create()
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".html"] = "text/html; charset=utf-8";
        types.Mappings[".mp3"] = "audio/mpeg";
        types.Mappings[".apk"] = "application/vnd.android.package-archive";
        return types;
    }

    public static string? Of(string path) => Provider.TryGetContentType(path, out var type) ? type : null;
}
