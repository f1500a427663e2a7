namespace Lanqi.Engine.Net;

/// <summary>
/// A transfer in flight whose progress can be read every frame (for progress bars). Progress is 0..1
/// when the server announces the length, otherwise 0 until the transfer ends and then 1.
/// </summary>
public sealed class HttpDownload
{
    private readonly CancellationTokenSource _cancel = new();
    private float _progress;

    internal HttpDownload(Func<IProgress<float>, CancellationToken, Task<HttpResult>> start)
    {
        Task = start(new Reporter(this), _cancel.Token);
    }

    public Task<HttpResult> Task { get; }
    public float Progress => Volatile.Read(ref _progress);
    public bool IsDone => Task.IsCompleted;

    /// <summary>The outcome once done, else null.</summary>
    public HttpResult? Result => Task.IsCompletedSuccessfully ? Task.Result : Task.IsCompleted ? HttpResult.Failure(0, "transfer failed") : null;

    /// <summary>Abandons the transfer; the result becomes a failure.</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private sealed class Reporter(HttpDownload owner) : IProgress<float>
    {
        public void Report(float value) => Volatile.Write(ref owner._progress, Math.Clamp(value, 0f, 1f));
    }
}
