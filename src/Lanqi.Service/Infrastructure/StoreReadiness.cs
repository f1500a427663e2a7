namespace Lanqi.Service.Infrastructure;

/// <summary>
/// The preparation of the store: the schema migration, begun while the web host is still being
/// built, then the demo seed. An embedded host starts listening while the seed runs; requests that
/// arrive before the store is ready wait here, so no answer ever comes from a half-prepared store.
/// </summary>
internal sealed class StoreReadiness(Task migration)
{
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The schema migration, started when the store was registered.</summary>
    public Task Migration { get; } = migration;

    /// <summary>Completes once the store is migrated and seeded; faults when that failed.</summary>
    public Task Ready => ready.Task;

    public void MarkReady() => ready.TrySetResult();

    public void MarkFailed(Exception error) => ready.TrySetException(error);

    /// <summary>First step of the pipeline: holds a request until the store is ready.</summary>
    public async Task HoldUntilReady(HttpContext context, RequestDelegate next)
    {
        if (!ready.Task.IsCompletedSuccessfully) await ready.Task.WaitAsync(context.RequestAborted);
        await next(context);
    }
}
