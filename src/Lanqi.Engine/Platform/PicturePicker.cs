using Lanqi.Engine.Storage;

namespace Lanqi.Engine.Platform;

/// <summary>
/// Lets the user choose a picture; reports the file path, or null when nothing was chosen. The
/// desktop form is an in-app chooser over the user's pictures and home folders and the folders
/// below them, shown as an overlay on the current stage; it opens where the last choice was made.
/// </summary>
public static class PicturePicker
{
    public const string LastFolderKey = "picturePicker.lastFolder";

    /// <summary>Replaces the desktop chooser (another platform's gallery, or tests).</summary>
    public static Action<Action<string?>>? Picker { get; set; }

    /// <summary>The pictures root; null uses the user's picture folder (XDG pictures folder, else ~/Pictures).</summary>
    public static string? PicturesFolder { get; set; }

    /// <summary>The home root; null uses the user's home folder.</summary>
    public static string? HomeFolder { get; set; }

    private static SettingsStore? memory;

    /// <summary>Where the last folder is kept: a file of its own in the data folder, so clearing the app's settings keeps it.</summary>
    public static SettingsStore Memory
    {
        get => memory ??= new SettingsStore(Path.Combine(AppPaths.DataDir, "picture-picker.json"));
        set => memory = value;
    }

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
        var folders = new PictureFolders(PicturesFolder ?? DefaultPicturesFolder(), HomeFolder ?? UserFolders.Home);
        var store = Memory;
        PicturePickerOverlay.Show(stage, folders, store.GetString(LastFolderKey, ""), done, folder =>
        {
            if (store.GetString(LastFolderKey, "") == folder) return;
            store.SetString(LastFolderKey, folder);
            store.Save();
        });
    }

    /// <summary>XDG_PICTURES_DIR from the user's folder settings, else ~/Pictures.</summary>
    public static string DefaultPicturesFolder() => UserFolders.Find("XDG_PICTURES_DIR", "Pictures");
}
