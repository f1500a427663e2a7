namespace Lanqi.App.Shell;

public enum OutboxState
{
    /// <summary>Being written to the data folder; nothing is sent before that ends.</summary>
    Saving,
    /// <summary>Waiting to be sent (not yet tried, or tried and to be tried again).</summary>
    Waiting,
    Sending,
    /// <summary>The service has stored it; the file is gone.</summary>
    Stored,
    /// <summary>The service refused it for good; moved aside, never sent again.</summary>
    SetAside,
}

/// <summary>One finished lesson's record in the outbox.</summary>
public sealed class OutboxEntry
{
    internal OutboxEntry(string owner, long sequence, string path, string json)
    {
        Owner = owner;
        Sequence = sequence;
        Path = path;
        Json = json;
    }

    public string Owner { get; }
    public long Sequence { get; }
    public string Path { get; }
    public string Json { get; }
    public OutboxState State { get; internal set; } = OutboxState.Saving;
    /// <summary>The record is on disk: it survives a crash or a restart of the app.</summary>
    public bool Durable { get; internal set; }
    /// <summary>Uploads tried so far.</summary>
    public int Attempts { get; internal set; }

    /// <summary>Still to reach the service after an attempt that failed (or from an earlier run); not while the first one travels.</summary>
    public bool IsLate => State == OutboxState.Waiting && Attempts > 0 || State == OutboxState.Sending && Attempts > 1;
}
