/*
 * Checks delayed calls, which a component asks for by method name or delegate and which run on the
 * stage's frame clock. Make puts a Messages component on a fresh headless host, and the tests
 * advance time with RunFor, so no real waiting is involved. Messages writes each call with its
 * clock time into Log, which lets the tests check order, timing and cancelling. CaptureLog is used
 * where the engine is expected to report a problem instead of throwing.
 */
using Lanqi.Engine.Headless;
using Microsoft.Extensions.Logging;

namespace Lanqi.Engine.Tests.Tasks;

public class DelayedCallTests
{
    private sealed class Messages : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Needs the component to be on a stage, since the time comes from that stage's clock.
        /// </summary>
        public float At => Stage!.Clock.Time;

        // Operations called by name, the way panels clear their message lines.
        public void ClearMessage() => Log.Add($"clear@{At:0.00}");
        public void HidePanel() => Log.Add($"hide@{At:0.00}");
        private void Secret() => Log.Add("private");
        public void Boom() => throw new InvalidOperationException("broken");
    }

    private static (HeadlessHost host, Messages m) Make()
    {
        var host = new HeadlessHost();
        var m = new UIObject("panel", host.Stage.Root).AddComponent<Messages>();
        // One frame has passed before a test begins, so the clock does not stand at zero when
        // calls are asked for.
        host.Step();
        return (host, m);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(0.5f)]
    public void A_named_call_runs_once_after_that_many_seconds_of_frame_time(float seconds)
    {
        var (host, m) = Make();
        var start = host.Stage.Clock.Time;
        m.Invoke(nameof(Messages.ClearMessage), seconds);
        Assert.True(m.IsInvoking(nameof(Messages.ClearMessage)));
        // Stops just short of the due time to show that the call is not early; the next 0.05
        // seconds must bring it.
        host.RunFor(seconds - 0.05f);
        Assert.Empty(m.Log);
        host.RunFor(0.05f);
        Assert.Single(m.Log);
        Assert.Equal(start + seconds, host.Stage.Clock.Time, 2);
        Assert.False(m.IsInvoking(nameof(Messages.ClearMessage)));
        // A second full delay shows that the call does not repeat.
        host.RunFor(seconds);
        Assert.Single(m.Log);
    }

    [Fact]
    public void Calls_run_in_the_order_they_fall_due_and_same_moment_calls_in_the_order_asked()
    {
        var (host, m) = Make();
        m.Invoke(nameof(Messages.HidePanel), 1);
        m.Invoke(nameof(Messages.ClearMessage), 0.5f);
        m.Invoke(nameof(Messages.ClearMessage), 1);
        // Twenty calls with one due time would expose an unstable sort, which could go unnoticed
        // with few items because List.Sort uses a stable insertion sort for up to 16.
        for (var i = 0; i < 20; i++) m.Invoke(i % 2 == 0 ? nameof(Messages.HidePanel) : nameof(Messages.ClearMessage), 1.5f);
        host.RunFor(2);
        // Times are those of the frame that ran the call, on a clock already moved on by Make, so
        // a delay of 0.5 shows as 0.52.
        Assert.Equal("clear@0.52", m.Log[0]);
        Assert.Equal("hide@1.02", m.Log[1]);
        Assert.Equal("clear@1.02", m.Log[2]);
        // The first three entries are the earlier calls, so call i of the loop is at 3 + i: even
        // ones hide, odd ones clear.
        for (var i = 0; i < 20; i++) Assert.StartsWith(i % 2 == 0 ? "hide" : "clear", m.Log[3 + i]);
    }

    [Fact]
    public void Cancel_by_name_drops_only_that_name_and_cancel_all_drops_the_rest()
    {
        var (host, m) = Make();
        m.Invoke(nameof(Messages.ClearMessage), 1);
        // Two calls wait under the same name, and one cancel has to remove both.
        m.Invoke(nameof(Messages.ClearMessage), 2);
        m.Invoke(nameof(Messages.HidePanel), 1);
        m.CancelInvoke(nameof(Messages.ClearMessage));
        Assert.False(m.IsInvoking(nameof(Messages.ClearMessage)));
        Assert.True(m.IsInvoking(nameof(Messages.HidePanel)));
        host.RunFor(1.5f);
        Assert.Equal(["hide@1.02"], m.Log);
        m.Invoke(nameof(Messages.ClearMessage), 1);
        m.Invoke(nameof(Messages.HidePanel), 1);
        m.CancelInvoke();
        host.RunFor(2);
        // The single entry is the hide from the first half; neither of the two later calls may add
        // to it.
        Assert.Single(m.Log);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_nothing_is_thrown()
    {
        var (host, m) = Make();
        // Only Invoke is captured, so the unknown name must be reported when asked for, not when
        // the call would fall due.
        var logged = CaptureLog(() => m.Invoke("NoSuchOperation", 1));
        Assert.Contains(logged, l => l.Contains("NoSuchOperation"));
        Assert.False(m.IsInvoking("NoSuchOperation"));
        host.RunFor(2);
        Assert.Empty(m.Log);
    }

    [Fact]
    public void Private_operations_are_found_and_a_throwing_one_is_logged_without_stopping_the_others()
    {
        var (host, m) = Make();
        // Written as a string because nameof cannot reach a private member of the nested class.
        m.Invoke("Secret", 0.1f);
        m.Invoke(nameof(Messages.Boom), 0.1f);
        m.Invoke(nameof(Messages.ClearMessage), 0.1f);
        var logged = CaptureLog(() => host.RunFor(0.5f));
        // Secret and ClearMessage each leave an entry; Boom, due between them, throws and leaves
        // none.
        Assert.Equal(2, m.Log.Count);
        Assert.Equal("private", m.Log[0]);
        Assert.Contains(logged, l => l.Contains("Boom"));
    }

    [Fact]
    public void Calls_of_a_destroyed_owner_are_dropped_but_a_hidden_owner_still_gets_them()
    {
        var (host, m) = Make();
        var other = new UIObject("other", host.Stage.Root).AddComponent<Messages>();
        m.Invoke(nameof(Messages.ClearMessage), 1);
        other.Invoke(nameof(Messages.ClearMessage), 1);
        m.Owner.SetActive(false); // panels hide themselves by delayed calls too; hiding does not cancel
        UIObject.Destroy(other.Owner);
        host.RunFor(2);
        Assert.Single(m.Log);
        Assert.Empty(other.Log);
        // The destroyed owner's call must have left the queue, not merely been skipped.
        Assert.Equal(0, host.Stage.Delayed.Count);
        other.Invoke(nameof(Messages.ClearMessage), 0.1f); // asked after destruction: ignored
        Assert.Equal(0, host.Stage.Delayed.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_call_can_cancel_another_that_falls_due_in_the_same_frame(bool cancelAll)
    {
        var (host, m) = Make();
        var stillPending = false;
        // Asked for first, so it runs before HidePanel, which is due at the same moment. HidePanel
        // must still count as pending here and be cancellable, although its time has already come.
        m.Invoke(() =>
        {
            stillPending = m.IsInvoking(nameof(Messages.HidePanel));
            if (cancelAll) m.CancelInvoke(); else m.CancelInvoke(nameof(Messages.HidePanel));
        }, 1);
        m.Invoke(nameof(Messages.HidePanel), 1);
        host.RunFor(2);
        Assert.True(stillPending);
        Assert.Empty(m.Log);
    }

    [Fact]
    public void A_call_can_ask_for_itself_again()
    {
        var (host, m) = Make();
        var count = 0;
        void Tick()
        {
            count++;
            // Each run asks for the next, giving runs after about 1, 2 and 3 seconds; the 5
            // seconds below leave room for an unwanted fourth.
            if (count < 3) m.Invoke(Tick, 1);
        }
        m.Invoke(Tick, 1);
        host.RunFor(5);
        Assert.Equal(3, count);
    }

    /// <summary>
    /// Collects the messages logged while the action runs. Afterwards the engine log is set to the
    /// null factory, whatever was installed before, even if the action throws.
    /// </summary>
    internal static List<string> CaptureLog(Action action)
    {
        var sink = new ListLoggerProvider();
        // The lowest level is let through, so no message is filtered out before it reaches the
        // list.
        var factory = LoggerFactory.Create(b => b.AddProvider(sink).SetMinimumLevel(LogLevel.Trace));
        EngineLog.Use(factory);
        try { action(); }
        finally { EngineLog.Use(Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance); }
        return sink.Lines;
    }

    private sealed class ListLoggerProvider : ILoggerProvider
    {
        public readonly List<string> Lines = new();
        public ILogger CreateLogger(string categoryName) => new L(Lines);
        public void Dispose() { }

        private sealed class L(List<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Loggers of all categories share one list, hence the lock; only the formatted
                // message is kept, without level or exception.
                lock (lines) lines.Add(formatter(state, exception));
            }
        }
    }
}
