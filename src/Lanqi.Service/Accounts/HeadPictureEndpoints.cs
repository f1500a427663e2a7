using Lanqi.Service.Infrastructure;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The user's head picture: a PNG or JPEG body (content type exactly image/png or image/jpeg) within
/// a byte and a pixel limit, decoded (<see cref="HeadPictureDecoding"/>), scaled down and written
/// again as PNG under the data folder (<see cref="HeadPictureFiles"/>), so what is stored and served
/// is always a picture we made ourselves. The account's picURL then points at it; the user's earlier
/// upload is removed.
/// </summary>
internal static class HeadPictureEndpoints
{
    public const int MaxBytes = 2 * 1024 * 1024;

    public static void Map(WebApplication app, RouteGroupBuilder game)
    {
        var files = app.Services.GetRequiredService<HeadPictureFiles>();
        Directory.CreateDirectory(files.Folder);
        files.RemoveStaleTemporaries(DateTime.UtcNow);
        // Read from disk on every request, so a picture uploaded to one instance is served by every
        // instance that shares the folder.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(files.Folder),
            RequestPath = HeadPictureFiles.UrlPrefix,
            ServeUnknownFileTypes = false,
            OnPrepareResponse = r => r.Context.Response.Headers.CacheControl = "public, max-age=3600",
        });
        game.MapPost("user/headPicture", UploadAsync);
    }

    /// <summary>image/png or image/jpeg exactly (parameters aside): "image/pngxyz" is another type.</summary>
    internal static bool IsPictureType(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var parsed)
        && (parsed.MediaType.Equals("image/png", StringComparison.OrdinalIgnoreCase)
            || parsed.MediaType.Equals("image/jpeg", StringComparison.OrdinalIgnoreCase));

    private static async Task<IResult> UploadAsync(HttpContext http, AccountStore accounts, HeadPictureDecoding decoding,
        HeadPictureFiles files, ILogger<AccountStore> log)
    {
        if (!IsPictureType(http.Request.ContentType))
            return Api.Fault(ResultCodes.UnsupportedMediaType, "请上传PNG或JPG格式的图片");
        var bytes = await ReadBodyAsync(http);
        if (bytes is null) return Api.Fault(ResultCodes.TooLarge, Messages.TooLarge);

        var decoded = await decoding.ReencodeAsync(bytes, http.RequestAborted);
        if (decoded.GateFull) return Api.Fault(ResultCodes.Unavailable, HeadPictureDecoding.Busy);
        if (decoded.Png is null) return Api.Refuse(ResultCodes.Invalid, decoded.Refusal!);

        var userId = SessionFilter.UserId(http);
        var name = HeadPictureFiles.NewName(userId);
        await files.WriteAsync(name, decoded.Png, http.RequestAborted);
        var url = HeadPictureFiles.UrlOf(name);
        var change = await accounts.SetPictureAsync(userId, url, http.RequestAborted);
        if (!change.Updated)
        {
            // The account was cancelled meanwhile: its pictures are gone, and so is this one.
            files.RemovePrevious(url, null, userId);
            return Api.Refuse(ResultCodes.Unauthorized, Messages.NotLoggedIn);
        }
        files.RemovePrevious(change.Previous, url, userId);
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
}
