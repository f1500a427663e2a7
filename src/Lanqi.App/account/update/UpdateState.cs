using System.Text.Json;
using Lanqi.Engine.Storage;

namespace Lanqi.App.Account;

/// <summary>
/// What is installed beside the running app, kept in "lanqi-update.json" of the update folder: the
/// new version's folder, the one it came from, and whether it has reached its login panel
/// (confirmed) or failed to (then the previous one runs and the new one is not started again).
/// </summary>
public sealed record UpdateState(string Version, string Folder, string Previous, string State)
{
    public const string FileName = "lanqi-update.json";
    public const string Installed = "installed", Confirmed = "confirmed", Failed = "failed";

    /// <summary>The update folder: the setting, else the folder that holds the running app's folder.</summary>
    public static string Root(AppSettings settings) =>
        settings.UpdateDir.Length > 0 ? Path.GetFullPath(settings.UpdateDir)
            : Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory))!;

    public static UpdateState? Read(string root)
    {
        try
        {
            var path = Path.Combine(root, FileName);
            if (!File.Exists(path)) return null;
            return JsonSerializer.Deserialize<UpdateState>(File.ReadAllText(path)) is { Folder.Length: > 0 } state ? state : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warn($"update: the update state could not be read ({ex.GetType().Name})");
            return null;
        }
    }

    /// <summary>Writes the whole state durably, so a crash never leaves half a state.</summary>
    public bool Write(string root)
    {
        try
        {
            DurableFile.Write(Path.Combine(root, FileName), JsonSerializer.SerializeToUtf8Bytes(this));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"update: the update state could not be written ({ex.GetType().Name})");
            return false;
        }
    }
}
