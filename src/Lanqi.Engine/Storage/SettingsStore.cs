using System.Text.Json;

namespace Lanqi.Engine.Storage;

/// <summary>
/// String key-value settings kept in one JSON file. Saving writes a temporary file and renames it
/// over the old one, so a crash during a save leaves the previous values intact. A corrupt or
/// truncated file reads as empty (reported in the debug log).
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    private static SettingsStore? _default;

    /// <summary>The app's settings in its data folder.</summary>
    public static SettingsStore Default
    {
        get => _default ??= new SettingsStore(Path.Combine(AppPaths.DataDir, "settings.json"));
        set => _default = value;
    }

    public string FilePath { get; }

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        lock (_lock) _values[key] = value ?? "";
    }

    public void DeleteKey(string key) { lock (_lock) _values.Remove(key); }

    public void DeleteAll() { lock (_lock) _values.Clear(); }

    /// <summary>Writes the values to disk atomically (temp file, flush, rename).</summary>
    public void Save()
    {
        string json;
        lock (_lock) json = JsonSerializer.Serialize(_values);
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var w = new StreamWriter(fs);
            w.Write(json);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, FilePath, overwrite: true);
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            var text = File.ReadAllText(FilePath);
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (map == null) return;
            foreach (var (k, v) in map) if (v != null) _values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            EngineLog.Warn($"settings file {FilePath} could not be read ({ex.GetType().Name}); starting empty");
        }
    }
}
