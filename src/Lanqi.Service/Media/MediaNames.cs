using System.Security.Cryptography;

namespace Lanqi.Service.Media;

/// <summary>The media paths the service writes and how their names are made.</summary>
internal static class MediaNames
{
    public const string Root = "/upload/";
    /// <summary>Uploaded head pictures: "{user}-{16 hex}.png", a new name for every upload.</summary>
    public const string HeadPictures = "/upload/head/user/";
    /// <summary>Imported course media: "{sha256}.{extension}", named by their content.</summary>
    public const string Course = "/upload/course/";

    /// <summary>Paths a store writes; everything else under /upload is packaged with the service.</summary>
    public static bool IsWritable(string path) => IsSafe(path) && (IsDirectlyUnder(path, HeadPictures) || IsDirectlyUnder(path, Course));

    private static bool IsDirectlyUnder(string path, string folder) =>
        path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && path.IndexOf('/', folder.Length) < 0;

    /// <summary>A path under /upload with plain segments only: no "..", empty segment, backslash or control character.</summary>
    public static bool IsSafe(string path)
    {
        if (!path.StartsWith(Root, StringComparison.Ordinal) || path.Length > 512) return false;
        foreach (var c in path)
            if (char.IsControl(c) || c is '\\') return false;
        foreach (var segment in path[1..].Split('/'))
            if (segment is "" or "." or "..") return false;
        return true;
    }

    /// <summary>Whether the bytes under this path never change: the name is made new for each
    /// upload or from the content itself, so a client may keep it for good.</summary>
    public static bool IsImmutable(string path) => IsWritable(path);

    public static string Hash(ReadOnlySpan<byte> content) => Convert.ToHexString(SHA256.HashData(content)).ToLowerInvariant();

    /// <summary>The path of course media with this content: "/upload/course/{sha256}.{extension}".</summary>
    public static string CourseItem(ReadOnlySpan<byte> content, string extension) =>
        Course + Hash(content) + "." + extension.TrimStart('.').ToLowerInvariant();
}
