namespace Lanqi.Engine.Platform;

/// <summary>
/// Lets the user choose a picture; reports the file path, or null when nothing was chosen. The
/// desktop form is an in-app list of the PNG and JPEG files in the user's picture folder, shown as
/// an overlay on the current stage.
/// </summary>
public static class PicturePicker
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    private const int MaxListed = 500;

    /// <summary>Replaces the desktop list (another platform's gallery, or tests).</summary>
    public static Action<Action<string?>>? Picker { get; set; }

    /// <summary>The folder listed; null uses the user's picture folder (XDG pictures folder, else ~/Pictures).</summary>
    public static string? PicturesFolder { get; set; }

    public static void Pick(Action<string?> done)
    {
        if (Picker != null)
        {
            Picker(done);
            return;
        }
        var stage = Stage.Current;
        if (stage == null)
        {
            EngineLog.Warn("picture picker: no stage to show the list on");
            done(null);
            return;
        }
        PicturePickerOverlay.Show(stage, ListPictures(PicturesFolder ?? DefaultPicturesFolder()), done);
    }

    /// <summary>The pictures directly inside <paramref name="folder"/>, sorted by name; empty when it cannot be read.</summary>
    public static List<string> ListPictures(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            return Directory.EnumerateFiles(folder, "*", SearchOption.TopDirectoryOnly)
                .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .OrderBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase)
                .Take(MaxListed)
                .ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"picture picker: the picture folder could not be read ({ex.GetType().Name})");
            return [];
        }
    }

    /// <summary>XDG_PICTURES_DIR from the user's folder settings, else ~/Pictures.</summary>
    public static string DefaultPicturesFolder() => UserFolders.Find("XDG_PICTURES_DIR", "Pictures");
}
