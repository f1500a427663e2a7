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

    /// <summary>
    /// Writes the values to disk atomically (temp file, flush to disk, rename over the old file).
    /// Returns false (and logs) when the disk refuses; the values stay in memory and the old file stays as it was.
    /// </summary>
    public bool Save()
    {
        lock (_saveLock)
        {
            string json;
            lock (_lock) json = JsonSerializer.Serialize(_values);
            try
            {
                DurableFile.Write(FilePath, System.Text.Encoding.UTF8.GetBytes(json));
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warn($"settings could not be saved to {FilePath} ({ex.GetType().Name}); the previous file is kept");
                return false;
            }
        }
    }

    private readonly object _saveLock = new();

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warn($"settings file {FilePath} could not be read ({ex.GetType().Name}); starting empty");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) _values[p.Name] = p.Value.GetString()!;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a key or value escapes half of a surrogate pair.
            _values.Clear();
            KeepCorruptCopy();
            EngineLog.Warn($"settings file {FilePath} is damaged ({ex.Message}); starting empty, the damaged file is kept as .corrupt");
        }
    }

    /// <summary>Moves an unreadable file aside so the next save does not destroy what may still be recovered by hand.</summary>
    private void KeepCorruptCopy()
    {
        try { File.Copy(FilePath, FilePath + ".corrupt", overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* diagnosis only */ }
    }
}
