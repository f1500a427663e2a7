using Lanqi.Engine.Media;

namespace Lanqi.App.Account;

/// <summary>
/// A picked head picture made ready for upload: read within a byte and a pixel limit, scaled down to
/// at most <see cref="UploadSide"/> pixels a side and encoded as PNG. Runs off the UI thread.
/// </summary>
public sealed record HeadPictureFile(Sprite Picture, byte[] Png)
{
    public const long MaxFileBytes = 20L * 1024 * 1024;
    public const long MaxPixels = 40_000_000;
    public const int UploadSide = 512;

    public const string NotAPictureText = "这个文件不是图片，请选择PNG或JPG图片";
    public const string TooLargeText = "图片太大了，请换一张小一点的";
    public const string UnreadableText = "图片读取失败，请换一张试试";

    /// <summary>The prepared picture, or null with the message for the child.</summary>
    public static HeadPictureFile? Prepare(string path, int maxSide, out string? refusal)
    {
        var picture = PictureLimits.TryReadFile(path, MaxFileBytes, MaxPixels, out var why);
        if (picture == null)
        {
            refusal = why switch
            {
                PictureRefusal.TooLarge => TooLargeText,
                PictureRefusal.Unreadable => UnreadableText,
                _ => NotAPictureText,
            };
            return null;
        }
        var side = maxSide > 0 ? Math.Min(maxSide, UploadSide) : UploadSide;
        var small = PictureEncoder.FitWithin(picture, side);
        if (!ReferenceEquals(small, picture)) picture.Dispose();
        refusal = null;
        return new HeadPictureFile(small, PictureEncoder.EncodePng(small));
    }
}
