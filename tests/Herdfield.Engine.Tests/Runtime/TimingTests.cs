/*
 * Pins down how frames drive jobs, delayed calls, physics steps and pausing. Each test loads a
 * one-object world, pushes it forward with frames of a known length, and compares what ran with a
 * count worked out from those lengths. Jobs run up to their first wait as soon as they are
 * started, then go on during later frames. The physics numbers follow from a step of 0.02 seconds,
 * with unspent time carried over in a backlog.
 */
using System.Collections;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Timing;

namespace Herdfield.Engine.Tests.Runtime;

public class TimingTests
{
    [Fact]
    public void Time_scale_zero_freezes_game_time_jobs_but_not_real_time_ones()
    {
        JobHost host = null!;
        var rt = TestWorld.With(r => host = r.CreateObject("host").AddComponent<JobHost>());
        rt.Frame(1f / 60f);
        bool gameDone = false, realDone = false;
        host.Run(After(Wait.Seconds(0.5f), () => gameDone = true));
        host.Run(After(Wait.RealSeconds(0.5f), () => realDone = true));

        rt.Time.TimeScale = 0f;
        // Sixty frames make one real second, well past the 0.5 the real-time job waits for, while
        // game time gains nothing.
        rt.Frames(60);
        Assert.True(realDone);
        Assert.False(gameDone);
        Assert.Equal(0f, rt.Time.DeltaTime);
        Assert.True(rt.Time.RealDeltaTime > 0f);

        rt.Time.TimeScale = 1f;
        // Thirty frames would land on 0.5 seconds exactly; one more keeps float rounding from
        // deciding the result.
        rt.Frames(31);
        Assert.True(gameDone);
    }

    [Fact]
    public void A_cancelled_named_call_does_not_run_and_others_still_do()
    {
        JobHost host = null!;
        var rt = TestWorld.With(r => host = r.CreateObject("host").AddComponent<JobHost>());
        host.CallLater(nameof(JobHost.Ping), 0.5f);
        host.CallLater(nameof(JobHost.Ping), 0.5f);
        Assert.True(host.IsCalling(nameof(JobHost.Ping)));
        // Cancelling by name drops both waiting calls at once. The one queued afterwards is
        // unaffected, so one second of frames gives 1 call rather than 3.
        host.CancelCall(nameof(JobHost.Ping));
        Assert.False(host.IsCalling(nameof(JobHost.Ping)));
        host.CallLater(nameof(JobHost.Ping), 0.25f);
        rt.Frames(60);
        Assert.Equal(1, host.Calls);
    }

    [Fact]
    public void Jobs_wait_frames_end_of_frame_and_conditions_and_end_with_their_object()
    {
        JobHost host = null!;
        var rt = TestWorld.With(r => host = r.CreateObject("host").AddComponent<JobHost>());
        rt.Frame(1f / 60f);
        var steps = new List<string>();
        bool gate = false;
        IEnumerator Routine()
        {
            steps.Add("begin");
            yield return null;
            steps.Add("next frame");
            yield return Wait.EndOfFrame;
            steps.Add("end of frame");
            yield return Wait.Until(() => gate);
            steps.Add("gate");
            yield return Nested();
            steps.Add("after nested");
            yield return Wait.Seconds(100f);
            steps.Add("never");
        }
        IEnumerator Nested()
        {
            steps.Add("nested");
            yield return null;
        }

        var job = host.Run(Routine());
        Assert.Equal(new[] { "begin" }, steps); // runs at once up to its first wait
        rt.Frame(1f / 60f);
        // One frame covers two waits: null resumes during the frame, and the end-of-frame wait
        // resumes later in that same frame.
        Assert.Equal(new[] { "begin", "next frame", "end of frame" }, steps);
        rt.Frames(3);
        Assert.Equal(3, steps.Count);
        gate = true;
        // The first frame passes the gate and starts the nested routine, which waits a frame of
        // its own; the second ends it and resumes the outer one.
        rt.Frames(2);
        Assert.Equal(new[] { "begin", "next frame", "end of frame", "gate", "nested", "after nested" }, steps);

        // The job is then inside a 100-second wait, so after one more frame it can be done only
        // because its object is gone.
        rt.Remove(host.Object);
        rt.Frame(1f / 60f);
        Assert.True(job.IsDone);
    }

    [Fact]
    public void A_slow_frame_runs_at_most_five_physics_steps_and_carries_the_rest()
    {
        var rt = TestWorld.With(r => r.CreateObject("counter").AddComponent<StepCounter>());
        var counter = rt.Find("counter")!.GetComponent<StepCounter>()!;
        // No warm-up frame comes first, because its time would join the backlog and change the
        // counts. The zero-length frames add no time and just work it off: 5, 5, then 2 steps,
        // leaving half a step, 0.01 seconds.
        rt.Frame(0.25f); // 12.5 steps' worth
        Assert.Equal(5, counter.Steps);
        rt.Frame(0f);
        Assert.Equal(10, counter.Steps);
        rt.Frame(0f);
        Assert.Equal(12, counter.Steps);
        rt.Frame(0f);
        Assert.Equal(12, counter.Steps);
        Assert.InRange(rt.Time.StepBacklog, 0.009f, 0.011f);
    }

    private sealed class StepCounter : Herdfield.Engine.Objects.Component
    {
        public int Steps;
        public float SeenDelta;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    [Fact]
    public void A_pause_holds_the_calls_and_jobs_of_everything_but_what_runs_through_it()
    {
        var journal = new Journal();
        JobHost host = null!;
        var rt = TestWorld.With(r =>
        {
            var o = r.CreateObject("o");
            var probe = o.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = "probe";
            o.AddComponent<PauseProbe>().Journal = journal;
            host = o.AddComponent<JobHost>();
        });
        rt.Frame(1f / 60f);
        int ticks = 0;
        // Starting the job already ticks once, so one frame later the count is 2.
        host.Run(EveryFrame(() => ticks++));
        rt.Frame(1f / 60f);
        Assert.Equal(2, ticks);

        journal.Clear();
        // Paused inside a frame: that frame has already run whole; the next ones are held.
        rt.Time.Paused = true;
        rt.Frames(3);
        Assert.Equal(2, ticks);
        Assert.Equal(["paused.frame", "paused.late", "paused.frame", "paused.late", "paused.frame", "paused.late"], journal);

        journal.Clear();
        rt.Time.Paused = false;
        rt.Frame(1f / 60f);
        Assert.Equal(3, ticks);
        // Each phase finishes for all components before the next begins. The single step shows
        // that paused frames add no physics time: about 0.013 seconds were left over and this
        // frame brings 0.03, whereas three counted paused frames would have given 0.08 and four
        // steps.
        Assert.Equal(["probe.step", "probe.frame", "paused.frame", "probe.late", "paused.late"], journal);
    }

    private sealed class PauseProbe : Component
    {
        public Journal Journal = null!;
        protected internal override bool RunsWhilePaused => true;
        protected internal override void OnFrame() => Journal.Add("paused.frame");
        protected internal override void OnLateFrame() => Journal.Add("paused.late");
    }

    /// <summary>
    /// Has no end of its own; it lasts as long as the object that runs it.
    /// </summary>
    private static IEnumerator EveryFrame(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }
}
