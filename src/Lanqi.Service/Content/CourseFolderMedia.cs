using StbImageSharp;

namespace Lanqi.Service.Content;

/// <summary>
/// Where a media path of a course folder points and whether the app can play it. A relative path
/// ("media/cat.png") names a file inside the folder; a path under /upload/ names a file the service
/// already serves (its packaged media, or media an earlier import copied in).
/// </summary>
internal sealed class CourseFolderMedia(string folder, string packagedRoot, string uploadDir)
{
    /// <summary>Largest media file taken into a course: the app downloads a whole file before playing it.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>The app's picture decoder refuses larger pictures.</summary>
    public const int MaxPictureSide = 4096;

    /// <summary>URL prefix of media an import put into the media store (its course items).</summary>
    public const string ImportedPrefix = Media.MediaNames.Course;

    /// <summary>Where the folder kind of the media store keeps course items.</summary>
    public string ImportedFolder => Path.Combine(uploadDir, "course");

    public static bool IsServicePath(string path) => path.StartsWith("/upload/", StringComparison.Ordinal);

    /// <summary>The file a path names, or null with the reason when it names none that may be used.</summary>
    public string? Resolve(string path, out string? problem)
    {
        problem = null;
        string root, relative;
        if (path.StartsWith(ImportedPrefix, StringComparison.Ordinal)) (root, relative) = (ImportedFolder, path[ImportedPrefix.Length..]);
        else if (IsServicePath(path)) (root, relative) = (Path.Combine(packagedRoot, "upload"), path["/upload/".Length..]);
        else (root, relative) = (folder, path);
        if (relative.Length == 0 || relative.Contains('\\') || relative.StartsWith('/') || Path.IsPathRooted(relative)
            || relative.Split('/').Any(part => part is "" or "." or ".."))
        {
            problem = "is not a plain path inside the course folder or under /upload/";
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = "leaves its folder";
            return null;
        }
        if (!File.Exists(full) || new FileInfo(full).LinkTarget is not null)
        {
            problem = "is missing";
            return null;
        }
        return full;
    }

    // Many exercises share one start recording: each path is read and decoded once per command.
    private readonly Dictionary<string, string?> checkedPaths = new(StringComparer.Ordinal);

    /// <summary>Null when the path names a picture or recording the app plays; else what is wrong.</summary>
    public string? Problem(string path)
    {
        if (checkedPaths.TryGetValue(path, out var known)) return known;
        return checkedPaths[path] = FindProblem(path);
    }

    private string? FindProblem(string path)
    {
        if (Resolve(path, out var problem) is not { } file) return problem;
        var length = new FileInfo(file).Length;
        if (length > MaxFileBytes) return $"is {length} bytes, more than the {MaxFileBytes} the app takes";
        var bytes = File.ReadAllBytes(file);
        return Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".png" or ".jpg" or ".jpeg" => PictureProblem(bytes),
            ".mp3" => IsMp3(bytes) ? null : "cannot be decoded as MP3",
            ".wav" => IsWav(bytes) ? null : "cannot be decoded as WAV",
            _ => "is not a PNG, JPEG, MP3 or WAV file",
        };
    }

    private static string? PictureProblem(byte[] bytes)
    {
        var png = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var jpeg = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
        if (!png && !jpeg) return "cannot be decoded as PNG or JPEG";
        try
        {
            using (var stream = new MemoryStream(bytes, writable: false))
                if (ImageInfo.FromStream(stream) is not { Width: > 0, Height: > 0 } info) return "cannot be decoded as a picture";
                else if (info.Width > MaxPictureSide || info.Height > MaxPictureSide)
                    return $"is {info.Width} x {info.Height} pixels, larger than the {MaxPictureSide} x {MaxPictureSide} the app shows";
            // The header fits: decode it whole, so that a cut-off or damaged file is found here and not on a child's screen.
            _ = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return null;
        }
        catch (Exception)
        {
            return "cannot be decoded as a picture";
        }
    }

    /// <summary>An ID3 tag or an MPEG audio frame header at the start.</summary>
    private static bool IsMp3(byte[] b)
    {
        var start = 0;
        if (b.Length >= 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3')
            start = 10 + ((b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F));
        return b.Length >= start + 4 && b[start] == 0xFF && (b[start + 1] & 0xE0) == 0xE0
               && (b[start + 1] & 0x18) != 0x08 && (b[start + 1] & 0x06) != 0 && (b[start + 2] & 0xF0) != 0xF0;
    }

    private static bool IsWav(byte[] b) =>
        b.Length >= 12 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8);
}
