using System.Diagnostics;

namespace Lanqi.Engine.Inspector;

/// <summary>
/// Keeps a file up to date with the visible UI tree (see <see cref="UiSnapshot"/>), for tests and
/// tools that watch the running app (<c>--ui-dump FILE</c>). The file is rewritten at most
/// <see cref="MaxWritesPerSecond"/> times a second of real time, and always atomically: the JSON is
/// written to a temporary file beside it and renamed over it, so a reader never sees half a file.
/// A tree that has not changed (<see cref="Stage.ChangeVersion"/>) is written again only every
/// <see cref="RefreshSeconds"/>, so a still screen costs no snapshots. The file is an object: the
/// number of the frame the tree was read in (<see cref="FrameClock.FrameCount"/>) and the nodes.
/// </summary>
public sealed class UiInspector : Component
{
    private readonly Stopwatch _sinceWrite = new();
    private bool _failed;
    private long _writtenVersion = -1;

    public string FilePath { get; set; } = "";
    public float MaxWritesPerSecond { get; set; } = 4f;

    /// <summary>Seconds after which an unchanged tree is written again anyway.</summary>
    public float RefreshSeconds { get; set; } = 2f;

    /// <summary>The frame number the file on disk describes; -1 before the first write.</summary>
    public long WrittenFrame { get; private set; } = -1;

    /// <summary>How many times the file was written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Adds the inspector to the stage's root (or retargets the one already there).</summary>
    public static UiInspector Attach(Stage stage, string filePath)
    {
        var inspector = stage.Root.GetOrAddComponent<UiInspector>();
        inspector.FilePath = Path.GetFullPath(filePath);
        inspector._failed = false;
        return inspector;
    }

    protected internal override void Update()
    {
        var interval = MaxWritesPerSecond > 0 ? 1.0 / MaxWritesPerSecond : 0;
        if (_sinceWrite.IsRunning && _sinceWrite.Elapsed.TotalSeconds < interval) return;
        if (_sinceWrite.IsRunning && Stage?.ChangeVersion == _writtenVersion && _sinceWrite.Elapsed.TotalSeconds < RefreshSeconds) return;
        WriteNow();
    }

    /// <summary>Writes the current tree now; false when the file could not be written.</summary>
    public bool WriteNow()
    {
        _sinceWrite.Restart();
        var stage = Stage;
        if (stage == null || FilePath.Length == 0) return false;
        _writtenVersion = stage.ChangeVersion;
        var frame = stage.Clock.FrameCount;
        var json = UiSnapshot.ToJson(UiSnapshot.Capture(stage), frame);
        var tmp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(tmp, json);
            File.Move(tmp, FilePath, overwrite: true);
            WriteCount++;
            WrittenFrame = frame;
            _failed = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failed) EngineLog.Warn($"ui inspector: {FilePath} could not be written ({ex.GetType().Name})");
            _failed = true;
            return false;
        }
    }
}
