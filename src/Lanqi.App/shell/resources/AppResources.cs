using System.Reflection;
using Lanqi.Engine.Media;

namespace Lanqi.App.Shell;

/// <summary>
/// App resources loaded by name: texts embedded in the assembly (the panel table) and media files
/// packaged beside it under resources/ (sound clips). Missing or unreadable resources read as null.
/// </summary>
public static class AppResources
{
    private static readonly Dictionary<string, AudioClip?> ClipCache = new(StringComparer.Ordinal);

    /// <summary>Folder of the packaged media files (the output folder's resources/).</summary>
    public static string ResourceDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>An embedded text resource by its logical name.</summary>
    public static string? LoadText(string name)
    {
        using var stream = typeof(AppResources).Assembly.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Path of a packaged sound clip (WAV or MP3) by name, or null when none is packaged.</summary>
    public static string? SoundPath(string name)
    {
        foreach (var ext in new[] { ".wav", ".mp3" })
        {
            var p = Path.Combine(ResourceDir, "sounds", name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>A packaged sound clip by name, decoded once and kept for the run; null when missing.</summary>
    public static AudioClip? LoadClip(string name)
    {
        lock (ClipCache)
        {
            if (ClipCache.TryGetValue(name, out var cached) && cached is not { IsDisposed: true }) return cached;
            AudioClip? clip = null;
            var path = SoundPath(name);
            if (path != null)
            {
                try { clip = AudioDecoder.TryDecode(File.ReadAllBytes(path), name); }
                catch (IOException ex) { EngineLog.Warn($"sound clip {name} could not be read: {ex.GetType().Name}"); }
            }
            if (clip == null) EngineLog.Debug($"sound clip {name} is not available");
            ClipCache[name] = clip;
            return clip;
        }
    }

    internal static Assembly Assembly => typeof(AppResources).Assembly;
}
