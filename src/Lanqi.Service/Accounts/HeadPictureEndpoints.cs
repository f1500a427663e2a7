using System.Security.Cryptography;
using Lanqi.Service.Infrastructure;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;
using StbImageSharp;
using StbImageWriteSharp;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The user's head picture: a PNG or JPEG body (content type image/png or image/jpeg) within a byte
/// and a pixel limit, decoded, scaled down to fit <see cref="StoredSide"/> and written again as PNG
/// under the data folder, so what is stored and served is always a picture we made ourselves. The
/// account's picURL then points at it (served under <see cref="UrlPrefix"/>); the user's earlier
/// upload is removed.
/// </summary>
internal static class HeadPictureEndpoints
{
    public const string UrlPrefix = "/upload/head/user";
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 4096;
    public const int StoredSide = 256;

    /// <summary>Folder of the uploaded pictures (under the upload folder, not the packaged media),
    /// read from disk on every request, so a picture uploaded to one instance is served by every
    /// instance that shares the folder.</summary>
    public static string Folder(ServiceSettings settings) => Path.Combine(settings.UploadDir, "head");

    public static void Map(WebApplication app, RouteGroupBuilder game, ServiceSettings settings)
    {
        var folder = Folder(settings);
        Directory.CreateDirectory(folder);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(folder),
            RequestPath = UrlPrefix,
            ServeUnknownFileTypes = false,
            OnPrepareResponse = r => r.Context.Response.Headers.CacheControl = "public, max-age=3600",
        });
        game.MapPost("user/headPicture", UploadAsync);
    }

    private static async Task<IResult> UploadAsync(HttpContext http, Database db, ServiceSettings settings, ILogger<AccountStore> log)
    {
        var type = http.Request.ContentType ?? "";
        if (!type.StartsWith("image/png", StringComparison.OrdinalIgnoreCase) && !type.StartsWith("image/jpeg", StringComparison.OrdinalIgnoreCase))
            return Api.Fault(ResultCodes.UnsupportedMediaType, "请上传PNG或JPG格式的图片");
        var bytes = await ReadBodyAsync(http);
        if (bytes is null) return Api.Fault(ResultCodes.TooLarge, Messages.TooLarge);

        var png = Reencode(bytes, out var refusal);
        if (png is null) return Api.Refuse(ResultCodes.Invalid, refusal!);

        var userId = SessionFilter.UserId(http);
        var folder = Folder(settings);
        Directory.CreateDirectory(folder);
        var name = $"{userId}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant()}.png";
        var path = Path.Combine(folder, name);
        var temp = path + ".tmp";
        await File.WriteAllBytesAsync(temp, png, http.RequestAborted);
        File.Move(temp, path, overwrite: true);

        var url = UrlPrefix + "/" + name;
        var old = await db.WriteAsync(async (c, tx) =>
        {
            string? previous;
            await using (var read = c.Command("SELECT pic_url FROM users WHERE id=$id", tx, ("$id", userId)))
                previous = await read.ExecuteScalarAsync(http.RequestAborted) as string;
            await c.Command("UPDATE users SET pic_url=$pic WHERE id=$id", tx, ("$pic", url), ("$id", userId)).RunAsync();
            return previous;
        }, http.RequestAborted);
        RemoveEarlier(folder, old, userId);
        log.LogInformation("Head picture of user {User} replaced", userId);
        return Api.Ok(new { picURL = url }, "头像已更新");
    }

    /// <summary>The whole body, or null when it is larger than <see cref="MaxBytes"/>.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContext http)
    {
        if (http.Request.ContentLength is > MaxBytes) return null;
        // The server-wide cap is sized for JSON; this endpoint takes a picture.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxBytes + 1024;
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        try
        {
            while (true)
            {
                var read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted);
                if (read == 0) break;
                if (buffer.Length + read > MaxBytes) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        return buffer.ToArray();
    }

    /// <summary>The picture as our own PNG of at most <see cref="StoredSide"/> pixels a side; null with a message for a parent otherwise.</summary>
    internal static byte[]? Reencode(byte[] bytes, out string? refusal)
    {
        refusal = "这不是一张图片，请换一张PNG或JPG图片";
        if (!IsPngOrJpeg(bytes)) return null;
        ImageResult image;
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { Width: > 0, Height: > 0 } size) return null;
                if (size.Width > MaxSide || size.Height > MaxSide)
                {
                    refusal = "图片太大了，请换一张小一点的";
                    return null;
                }
            }
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            return null;
        }
        var (w, h, pixels) = FitWithin(image.Width, image.Height, image.Data, StoredSide);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        refusal = null;
        return output.ToArray();
    }

    private static bool IsPngOrJpeg(ReadOnlySpan<byte> b) =>
        b.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>RGBA pixels scaled down (box filter) so that neither side exceeds <paramref name="max"/>.</summary>
    private static (int W, int H, byte[] Pixels) FitWithin(int width, int height, byte[] src, int max)
    {
        if (width <= max && height <= max) return (width, height, src);
        var scale = Math.Min((double)max / width, (double)max / height);
        var w = Math.Max(1, (int)Math.Round(width * scale));
        var h = Math.Max(1, (int)Math.Round(height * scale));
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * height / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
            for (var x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * width / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                long r = 0, g = 0, bl = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                for (var sx = x0; sx < x1; sx++)
                {
                    var i = (sy * width + sx) * 4;
                    r += src[i]; g += src[i + 1]; bl += src[i + 2]; a += src[i + 3];
                }
                var n = (y1 - y0) * (x1 - x0);
                var o = (y * w + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(bl / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return (w, h, dst);
    }

    /// <summary>Deletes the user's previous upload (only a file of this folder that carries the user's id).</summary>
    private static void RemoveEarlier(string folder, string? oldUrl, long userId)
    {
        if (oldUrl is null || !oldUrl.StartsWith(UrlPrefix + "/", StringComparison.Ordinal)) return;
        var name = oldUrl[(UrlPrefix.Length + 1)..];
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || !name.StartsWith(userId + "-", StringComparison.Ordinal)) return;
        try { File.Delete(Path.Combine(folder, name)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
