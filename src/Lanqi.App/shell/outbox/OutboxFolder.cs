using Lanqi.Engine.Storage;

namespace Lanqi.App.Shell;

/// <summary>
/// The outbox on disk: one folder per account (<see cref="OutboxOwner"/>), one file per finished
/// lesson holding the exact request body, named by a sequence number so that listing them gives
/// the order they were finished in. Records the service refused for good go to "set-aside" in the
/// account's folder, kept for a person to look at, never sent again.
/// </summary>
public sealed class OutboxFolder(string root)
{
    public const string SetAsideFolder = "set-aside";
    /// <summary>A record file larger than this is not one the app wrote (200 exercises are about 60 KB).</summary>
    public const long MaxRecordBytes = 1024 * 1024;

    private readonly object _lock = new();
    private long _lastSequence;

    public string Root { get; } = root;

    public string OwnerFolder(string owner) => Path.Combine(Root, owner);

    /// <summary>The next sequence number of an account: after every file it holds and every number given this run.</summary>
    public long NextSequence(string owner)
    {
        lock (_lock)
        {
            var highest = Pending(owner).Select(p => p.Sequence).DefaultIfEmpty(0).Max();
            _lastSequence = Math.Max(_lastSequence, highest) + 1;
            return _lastSequence;
        }
    }

    public string PathOf(string owner, long sequence) => Path.Combine(OwnerFolder(owner), sequence.ToString("D10") + ".json");

    /// <summary>Writes the record durably (temp file, flush, rename); false (logged) when the disk refused.</summary>
    public bool TryWrite(string path, string json)
    {
        try
        {
            DurableFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"outbox: a lesson record could not be saved ({ex.GetType().Name}: {ex.Message}); it is kept for this run only");
            return false;
        }
    }

    /// <summary>The account's waiting records, oldest first.</summary>
    public List<(long Sequence, string Path)> Pending(string owner)
    {
        var dir = OwnerFolder(owner);
        var found = new List<(long, string)>();
        try
        {
            if (!Directory.Exists(dir)) return found;
            foreach (var path in Directory.EnumerateFiles(dir, "*.json"))
                if (long.TryParse(Path.GetFileNameWithoutExtension(path), out var n) && n > 0) found.Add((n, path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"outbox: {dir} could not be listed ({ex.GetType().Name})");
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    /// <summary>
    /// Removes half-written files a crash left (a write of this run in flight is spared by its
    /// sequence number): their record never reached the disk whole, so it was never promised.
    /// </summary>
    public void RemoveLeftovers(string owner, Func<long, bool> inFlight)
    {
        try
        {
            var dir = OwnerFolder(owner);
            if (!Directory.Exists(dir)) return;
            foreach (var path in Directory.EnumerateFiles(dir, "*.json.tmp"))
            {
                var name = Path.GetFileName(path);
                if (long.TryParse(name[..name.IndexOf('.')], out var n) && inFlight(n)) continue;
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"outbox: half-written files could not be removed ({ex.GetType().Name})");
        }
    }

    /// <summary>The record's text, or null (with the reason) when the file is gone, too large or not text.</summary>
    public string? TryRead(string path, out string problem)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "gone"; return null; }
            if (info.Length > MaxRecordBytes) { problem = $"{info.Length} bytes, more than a record holds"; return null; }
            return new System.Text.UTF8Encoding(false, true).GetString(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            problem = ex.GetType().Name;
            return null;
        }
    }

    /// <summary>Forgets a record the service has stored.</summary>
    public void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Sent again at the next start; the service keeps one copy of a record sent twice.
            EngineLog.Warn($"outbox: a stored record could not be removed ({ex.GetType().Name})");
        }
    }

    /// <summary>Moves a refused record out of the queue, keeping it for a person to look at.</summary>
    public void SetAside(string path)
    {
        try
        {
            var aside = Path.Combine(Path.GetDirectoryName(path)!, SetAsideFolder);
            Directory.CreateDirectory(aside);
            File.Move(path, Path.Combine(aside, DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + Path.GetFileName(path)), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"outbox: a refused record could not be moved aside ({ex.GetType().Name}); it is removed");
            Remove(path);
        }
    }

    /// <summary>Removes every record of an account (a cancelled account: its records can never be stored).</summary>
    public void DropOwner(string owner)
    {
        try
        {
            var dir = OwnerFolder(owner);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"outbox: the records of a cancelled account could not be removed ({ex.GetType().Name})");
        }
    }

    /// <summary>Waiting records of every account (the start-up log line).</summary>
    public int CountAll()
    {
        try
        {
            if (!Directory.Exists(Root)) return 0;
            return Directory.EnumerateDirectories(Root).Where(d => OutboxOwner.IsValid(Path.GetFileName(d)))
                .Sum(d => Pending(Path.GetFileName(d)).Count);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }
}
