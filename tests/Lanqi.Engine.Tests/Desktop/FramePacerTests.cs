using System.Collections;
using System.Diagnostics;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Headless;

namespace Lanqi.Engine.Tests.Desktop;

/// <summary>
/// A frame loop asleep between frames runs work that arrives from another thread at once (an answer
/// the app waits for), but never more than one early frame an interval. Bounds are one-sided where
/// a loaded machine could only make them longer.
/// </summary>
public class FramePacerTests
{
    private sealed class Waiter : Component
    {
        public Task? WaitFor;
        public bool Resumed;

        protected internal override void Start() => StartTask(Wait());

        private IEnumerator Wait()
        {
            yield return WaitFor;
            Resumed = true;
        }
    }

    [Fact]
    public void Work_that_arrives_wakes_the_loop_once_an_interval()
    {
        var pacer = new FramePacer(1); // one frame a second: any early return is the wake-up
        using var arrived = new AutoResetEvent(false);
        pacer.WaitForNextFrame(arrived); // starts the chain of deadlines; nothing arrived: a full interval
        arrived.Set();
        var woken = Stopwatch.StartNew();
        pacer.WaitForNextFrame(arrived);
        Assert.True(woken.Elapsed < TimeSpan.FromSeconds(0.6), $"woken after {woken.Elapsed.TotalMilliseconds:0} ms");
        // Arriving again within the interval: the loop keeps its pace instead of spinning.
        arrived.Set();
        var kept = Stopwatch.StartNew();
        pacer.WaitForNextFrame(arrived);
        Assert.True(kept.Elapsed > TimeSpan.FromSeconds(0.9), $"woken again after {kept.Elapsed.TotalMilliseconds:0} ms");
    }

    [Fact]
    public async Task Posted_work_and_an_ended_task_a_frame_task_waits_on_say_so()
    {
        var host = new HeadlessHost();
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = new UIObject("waiter", host.Stage.Root).AddComponent<Waiter>();
        waiter.WaitFor = answer.Task;
        host.Step();
        host.Step();
        Assert.False(waiter.Resumed);
        host.Stage.Arrived.WaitOne(0); // whatever the set-up left
        Assert.False(host.Stage.Arrived.WaitOne(0));

        await Task.Run(() => answer.SetResult());
        Assert.True(host.Stage.Arrived.WaitOne(TimeSpan.FromSeconds(10)), "the ended task did not wake the loop");
        host.Step();
        Assert.True(waiter.Resumed);

        host.Stage.Post(() => { });
        Assert.True(host.Stage.Arrived.WaitOne(0), "posted work did not wake the loop");
    }
}
