using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>
/// One real desktop window for the whole test run, living on a thread of its own: MonoGame and its
/// GL context belong to the thread that created them, while xunit runs tests on pool threads.
/// Tests hand their work to <see cref="Run{T}"/>, which executes it on the window's thread.
/// </summary>
public sealed class WindowThread : IDisposable
{
    public static readonly string Title = $"Lanqi window test {Environment.ProcessId}";

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private DesktopWindow? _window;

    public WindowThread()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException(
                "window tests need an X display and DISPLAY is not set: run them under xvfb-run -a -s \"-screen 0 1600x900x24\" (test.sh does this)");
        _thread = new Thread(Loop) { IsBackground = true, Name = "desktop window" };
        _thread.Start();
        Run(_ => 0); // creates the window now, so a failure shows up as the fixture's error
    }

    private void Loop()
    {
        foreach (var work in _work.GetConsumingEnumerable()) work();
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread and returns its result (exceptions included).</summary>
    public T Run<T>(Func<DesktopWindow, T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                _window ??= new DesktopWindow(new Stage(), Title);
                result = work(_window);
            }
            catch (Exception ex) { error = ExceptionDispatchInfo.Capture(ex); }
            finally { done.Set(); }
        });
        if (!done.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the window thread did not finish the work in time");
        error?.Throw();
        return result;
    }

    public void Run(Action<DesktopWindow> work) => Run(w => { work(w); return 0; });

    /// <summary>Gives the window a fresh stage of the standard size (1600 x 900) and returns it.</summary>
    public static Stage FreshStage(DesktopWindow window, int width = 1600, int height = 900)
    {
        if (window.Size.X != width || window.Size.Y != height) window.Resize(width, height);
        var stage = new Stage(width, height);
        window.Stage = stage;
        return stage;
    }

    public void Dispose()
    {
        try { Run(w => w.Dispose()); } catch (Exception) { /* the process is ending anyway */ }
        _work.CompleteAdding();
    }
}

/// <summary>
/// The tests that draw in this process's one window: they take turns, on the test run's own display,
/// beside the app-window groups (whose windows are on displays of their own).
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopWindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "Desktop window";
}
