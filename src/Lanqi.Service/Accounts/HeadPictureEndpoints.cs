using Lanqi.Service.Infrastructure;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The user's head picture: a PNG or JPEG body (content type exactly image/png or image/jpeg) within
/// a byte and a pixel limit, decoded (<see cref="HeadPictureDecoding"/>), scaled down and written
/// again as PNG into the media store (<see cref="HeadPictures"/>), so what is stored and served
/// is always a picture we made ourselves. The account's picURL then points at it; the user's earlier
/// upload is removed.
/// </summary>
internal static class HeadPictureEndpoints
{
    public const int MaxBytes = 2 * 1024 * 1024;

    public static void Map(RouteGroupBuilder game) => game.MapPost("user/headPicture", UploadAsync);

    /// <summary>image/png or image/jpeg exactly (parameters aside): "image/pngxyz" is another type.</summary>
    internal static bool IsPictureType(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var parsed)
        && (parsed.MediaType.Equals("image/png", StringComparison.OrdinalIgnoreCase)
            || parsed.MediaType.Equals("image/jpeg", StringComparison.OrdinalIgnoreCase));

    private static async Task<IResult> UploadAsync(HttpContext http, AccountStore accounts, HeadPictureDecoding decoding,
        HeadPictures pictures, ILogger<AccountStore> log)
    {
        if (!IsPictureType(http.Request.ContentType))
            return Api.Fault(ResultCodes.UnsupportedMediaType, "请上传PNG或JPG格式的图片");
        var bytes = await ReadBodyAsync(http);
        if (bytes is null) return Api.Fault(ResultCodes.TooLarge, Messages.TooLarge);

        var decoded = await decoding.ReencodeAsync(bytes, http.RequestAborted);
        if (decoded.GateFull) return Api.Fault(ResultCodes.Unavailable, HeadPictureDecoding.Busy);
        if (decoded.Png is null) return Api.Refuse(ResultCodes.Invalid, decoded.Refusal!);

        var userId = SessionFilter.UserId(http);
        var url = await pictures.WriteAsync(userId, decoded.Png, http.RequestAborted);
        var change = await accounts.SetPictureAsync(userId, url, http.RequestAborted);
        if (!change.Updated)
        {
            // The account was cancelled meanwhile: its pictures are gone, and so is this one.
            await pictures.RemovePreviousAsync(url, null, userId);
            return Api.Refuse(ResultCodes.Unauthorized, Messages.NotLoggedIn);
        }
        await pictures.RemovePreviousAsync(change.Previous, url, userId);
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
