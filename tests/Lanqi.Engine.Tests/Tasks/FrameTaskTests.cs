/*
 * Checks frame tasks: routines written as iterators that a component starts and the headless host
 * resumes frame by frame. Make gives a Runner on a host that has already done frame 1, so the
 * expected texts count on from there. Runner.Counting logs each step with its frame number, which
 * makes the moment of every resume visible. The tests cover what a routine can wait for and what
 * ends it: its own end, Stop, an exception, or its component or node going away.
 */
using System.Collections;
using Lanqi.Engine.Headless;

namespace Lanqi.Engine.Tests.Tasks;

public class FrameTaskTests
{
    /// <summary>A component that runs routines handed to it and records their steps with the frame number.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public Func<Runner, IEnumerator>? OnUpdate;
        public long Frame => Stage!.Clock.FrameCount;

        protected internal override void Update()
        {
            var f = OnUpdate;
            // Cleared before starting, so the routine is started by one update only and not again
            // in each following frame.
            OnUpdate = null;
            if (f != null) StartTask(f(this));
        }

        /// <summary>
        /// Logs one step per frame and then an end line, so Counting(n) started in frame f ends in
        /// frame f + n.
        /// </summary>
        public IEnumerator Counting(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                Log.Add($"step{i}@{Frame}");
                yield return null;
            }
            Log.Add($"end@{Frame}");
        }
    }

    private static (HeadlessHost host, Runner runner) Make()
    {
        var host = new HeadlessHost();
        var runner = new UIObject("runner", host.Stage.Root).AddComponent<Runner>();
        // Completes frame 1, which the frame numbers in the tests build on.
        host.Step();
        return (host, runner);
    }

    [Fact]
    public void A_task_runs_at_once_to_its_first_wait_and_then_once_per_frame()
    {
        var (host, r) = Make(); // frame 1 done
        var task = r.StartTask(r.Counting(3));
        // The first step is logged inside StartTask, before any further frame is run.
        Assert.Equal(["step0@1"], r.Log);
        host.Step(3);
        Assert.Equal(["step0@1", "step1@2", "step2@3", "end@4"], r.Log);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void A_task_started_inside_an_update_does_not_resume_in_the_same_frame()
    {
        var (host, r) = Make();
        r.OnUpdate = self => self.Counting(2);
        host.Step(); // frame 2: update starts the task
        // If tasks started by an update were also resumed in that frame, step1@2 would already be
        // here.
        Assert.Equal(["step0@2"], r.Log);
        host.Step();
        Assert.Equal(["step0@2", "step1@3"], r.Log);
    }

    /// <summary>
    /// The expected count is the wait divided by the frame length, rounded up: with frames of 0.1,
    /// a wait of 0.25 has not passed at 0.2 and ends at 0.3, the third frame. In the exact cases,
    /// adding up 1/60 sixty times must not cost an extra frame through rounding.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1.0f, 60)]
    [InlineData(1f / 60, 2.0f, 120)]
    [InlineData(1f / 30, 0.5f, 15)]
    [InlineData(0.1f, 0.25f, 3)]
    public void Wait_seconds_resumes_on_the_first_frame_at_which_that_much_frame_time_has_passed(float frame, float wait, int expectedFrames)
    {
        var (host, r) = Make();
        host.FrameSeconds = frame;
        // Stays at -1 if the routine never resumes, which no case expects.
        var resumedAfter = -1;
        var startFrame = host.Stage.Clock.FrameCount;
        IEnumerator Routine()
        {
            yield return Wait.Seconds(wait);
            resumedAfter = (int)(host.Stage.Clock.FrameCount - startFrame);
        }
        r.StartTask(Routine());
        // The five spare frames let a late resume show its real count in the failure message.
        host.Step(expectedFrames + 5);
        Assert.Equal(expectedFrames, resumedAfter);
    }

    [Fact]
    public async Task A_task_waiting_on_a_Task_resumes_in_the_frame_loop_after_it_completes()
    {
        var (host, r) = Make();
        var source = new TaskCompletionSource<string>();
        string? got = null;
        var thread = -1;
        IEnumerator Routine()
        {
            yield return source.Task;
            got = source.Task.IsCompletedSuccessfully ? source.Task.GetAwaiter().GetResult() : null;
            thread = Environment.CurrentManagedThreadId;
        }
        r.StartTask(Routine());
        host.Step(3);
        Assert.Null(got);
        // The result is set on a pool thread, but the routine must go on only in the next Step, on
        // the stage's UI thread.
        await Task.Run(() => source.SetResult("body"));
        host.Step();
        Assert.Equal("body", got);
        Assert.Equal(host.Stage.UiThread, thread);
    }

    [Fact]
    public void Nested_routines_run_inside_the_outer_one_which_continues_when_they_end()
    {
        var (host, r) = Make();
        IEnumerator Inner()
        {
            r.Log.Add("inner1");
            yield return null;
            r.Log.Add("inner2");
        }
        IEnumerator Outer()
        {
            r.Log.Add("outer1");
            yield return Inner();
            r.Log.Add("outer2");
            yield return null;
            r.Log.Add("outer3");
        }
        r.StartTask(Outer());
        // Yielding an iterator starts it at once, so inner1 is logged without waiting for a frame.
        Assert.Equal(["outer1", "inner1"], r.Log);
        host.Step();
        // The inner routine's end costs no frame of its own: outer2 follows inner2 in the same
        // step.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], r.Log);
        host.Step();
        Assert.Equal("outer3", r.Log[^1]);
    }

    /// <summary>
    /// In the last case switching the component off does not end the task by itself, so the later
    /// deactivation of the node has to reach a component that is already off.
    /// </summary>
    [Theory]
    [InlineData("deactivate node")]
    [InlineData("deactivate parent")]
    [InlineData("destroy node")]
    [InlineData("destroy component")]
    [InlineData("switch component off, then deactivate node")]
    public void A_task_ends_silently_when_its_component_goes_away(string how)
    {
        var host = new HeadlessHost();
        var parent = new UIObject("parent", host.Stage.Root);
        var node = new UIObject("node", parent);
        var r = node.AddComponent<Runner>();
        host.Step();
        var task = r.StartTask(r.Counting(100));
        host.Step();
        switch (how)
        {
            case "deactivate node": node.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy node": UIObject.Destroy(node); break;
            case "destroy component": UIObject.Destroy(r); break;
            default: r.Enabled = false; node.SetActive(false); break;
        }
        // Counted after the change, so any step logged in the next three frames would show.
        var steps = r.Log.Count;
        host.Step(3);
        Assert.False(task.IsRunning);
        Assert.Equal(steps, r.Log.Count);
        // The ended task must also have left the stage's list.
        Assert.Equal(0, host.Stage.Tasks.Count);
    }

    [Fact]
    public void Switching_only_the_component_off_keeps_its_tasks_running()
    {
        var (host, r) = Make();
        var task = r.StartTask(r.Counting(100));
        r.Enabled = false;
        host.Step(2);
        Assert.True(task.IsRunning);
        // One step at the start and one for each of the two frames.
        Assert.Equal(3, r.Log.Count);
    }

    [Fact]
    public void A_task_is_not_started_on_an_inactive_node()
    {
        var (host, r) = Make();
        r.Owner.SetActive(false);
        // StartTask still returns a task object here, but one that has already ended.
        var task = r.StartTask(r.Counting(3));
        Assert.False(task.IsRunning);
        Assert.Empty(r.Log);
        // Activating the node later must not bring the refused task to life.
        r.Owner.SetActive(true);
        host.Step(3);
        Assert.Empty(r.Log);
    }

    [Fact]
    public void An_exception_inside_a_task_ends_only_that_task()
    {
        var (host, r) = Make();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("bad answer");
        }
        var bad = r.StartTask(Failing());
        var good = r.StartTask(r.Counting(3));
        var failingCondition = r.StartTask(WaitingOnThrowingCondition());
        // Failing throws when resumed in frame 2, while Counting(3) goes on to its end in frame 4.
        host.Step(4);
        Assert.False(bad.IsRunning);
        Assert.False(failingCondition.IsRunning);
        Assert.False(good.IsRunning);
        Assert.Equal("end@4", r.Log[^1]);
        Assert.True(r.IsActiveAndEnabled);

        static IEnumerator WaitingOnThrowingCondition()
        {
            var n = 0;
            // The first check makes n 1 and gives false; the second makes it 2 and throws, so the
            // failure comes from the condition and not from the routine's own code.
            yield return Wait.Until(() => ++n > 1 ? throw new InvalidOperationException("condition") : false);
        }
    }

    [Fact]
    public void Wait_until_and_waiting_on_another_task_resume_when_they_hold()
    {
        var (host, r) = Make();
        var flag = false;
        // Started in frame 1, Counting(2) ends in frame 3, and the routine waiting on it goes on
        // in that same frame.
        var other = r.StartTask(r.Counting(2));
        var log = new List<string>();
        IEnumerator Routine()
        {
            yield return other;
            log.Add($"other done@{r.Frame}");
            yield return Wait.Until(() => flag);
            log.Add($"flag@{r.Frame}");
        }
        r.StartTask(Routine());
        host.Step(4);
        Assert.Equal(["other done@3"], log);
        // Four steps have led to frame 5 with the flag still false, so the wait ends in frame 6.
        flag = true;
        host.Step();
        Assert.Equal(["other done@3", "flag@6"], log);
    }

    [Fact]
    public void Stopping_a_task_from_inside_itself_ends_it_at_that_point()
    {
        var (host, r) = Make();
        FrameTask? self = null;
        var after = false;
        IEnumerator Routine()
        {
            // This wait is needed: self is assigned only when StartTask returns, and before that
            // it is still null.
            yield return null;
            self!.Stop();
            after = true;
            yield return null;
            // Reached only if the stopped task were resumed, which would turn the check on after
            // false.
            after = false;
        }
        self = r.StartTask(Routine());
        host.Step(3);
        Assert.True(after); // the code up to the next wait runs; nothing after it
        Assert.False(self.IsRunning);
    }
}
