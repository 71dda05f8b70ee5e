/*
 * Waits begun through Frames are checked for the exact frame, phase and thread in which they end.
 * The usual path is to create a HeadlessHost, start an async local function that awaits a wait and
 * records where it resumed, then step frames and compare. The host comes first because a wait is
 * served by a world's scheduler, whose PendingWaits shows whether a finished or refused wait was
 * left behind. Cancellation cases run over a shared table of wait kinds, each in a throwing form
 * and a quiet form that returns false.
 */
using Xunit;
using Engine.Async;
using Engine.Hosting;

namespace Engine.Tests.Async;

public class FramesTests
{
    // Frame and phase in which an awaiter resumed.
    sealed class Resumed
    {
        /// <summary>
        /// Frame numbers start at 1 here, so -1 stands for an awaiter that never resumed.
        /// </summary>
        public long Frame = -1;
        public FramePhase Phase;
        /// <summary>
        /// Reads the live world, so it must run directly after the await, while the frame that
        /// resumed it is still in progress.
        /// </summary>
        public void Mark(World w) { Frame = w.Time.FrameCount; Phase = w.CurrentPhase; }
    }

    // 1/50 and 1/100 s are a hair short as floats: their sums must still reach a round delay.
    [Theory]
    [InlineData(2000, 1f, false, 60, 120)]
    [InlineData(2000, 0.5f, false, 60, 240)]
    [InlineData(2000, 0.5f, true, 60, 120)]
    [InlineData(2000, 2f, false, 60, 60)]
    [InlineData(2000, 0f, true, 60, 120)]
    [InlineData(1000, 1f, false, 60, 60)]
    [InlineData(100, 1f, false, 60, 6)]
    [InlineData(16, 1f, false, 60, 1)]
    [InlineData(17, 1f, false, 60, 2)]
    [InlineData(1000, 1f, false, 50, 50)]
    [InlineData(100, 1f, false, 100, 10)]
    [InlineData(3000, 1f, true, 30, 90)]
    public void Delay_begun_before_the_first_frame_resumes_on_the_first_frame_reaching_it(int ms, float scale, bool unscaled, int fps, long expected)
    {
        // Expected frames are the delay divided by the time each frame adds, rounded up. At 60 fps
        // a frame adds about 16.7 ms, so 16 ms ends in frame 1 and 17 ms needs frame 2. At scale
        // 0.5 a scaled 2000 ms delay gains half as much per frame and takes 240 frames, while an
        // unscaled one ignores the scale and takes 120, even at scale 0.
        using var host = new HeadlessHost(fps);
        host.World.Time.Scale = scale;
        var r = new Resumed();
        async Task Run()
        {
            await Frames.DelayMs(ms, unscaled ? TimeBase.Unscaled : TimeBase.Scaled);
            r.Mark(host.World);
        }

        host.Run(Run());

        Assert.Equal(expected, r.Frame);
        Assert.Equal(FramePhase.UpdateTiming, r.Phase);
    }

    [Fact]
    public void Delay_forms_in_seconds_milliseconds_and_time_span_agree()
    {
        using var host = new HeadlessHost(60);
        var frames = new long[3];
        // Frames.Delay and its siblings are called while the arguments are evaluated, so the three
        // waits begin before frame 1 and can be compared directly: 2 s at 60 fps is 120 frames.
        async Task Run(int i, ValueTask wait) { await wait; frames[i] = Time.FrameCount; }

        var all = Task.WhenAll(
            Run(0, Frames.DelaySeconds(2f)),
            Run(1, Frames.DelayMs(2000)),
            Run(2, Frames.Delay(TimeSpan.FromSeconds(2))));
        host.Run(all);

        Assert.Equal([120L, 120L, 120L], frames);
    }

    [Fact]
    public void Scale_zero_holds_a_scaled_delay_until_time_runs_again()
    {
        using var host = new HeadlessHost(60);
        host.World.Time.Scale = 0f;
        long resumed = -1;
        async Task Run() { await Frames.DelayMs(100); resumed = Time.FrameCount; }
        var task = Run();

        // Ten seconds' worth of frames add no scaled time. Once the scale is 1, the full 100 ms
        // still has to pass, which is 6 frames, so the wait ends in frame 606.
        host.Step(600);
        Assert.False(task.IsCompleted);

        host.World.Time.Scale = 1f;
        host.Run(task);
        Assert.Equal(606, resumed);
    }

    [Fact]
    public void Delay_begun_inside_a_frame_counts_from_the_next_frame()
    {
        using var host = new HeadlessHost(60);
        long resumed = -1;
        Task? task = null;
        async Task Run() { await Frames.DelayMs(1000); resumed = Time.FrameCount; }
        // The hook runs before the update timing of frame 10, so that frame's own step could be
        // counted by mistake. It is not: 60 full frames follow and the wait ends in frame 70, not
        // 69.
        host.Hook(frame: f => { if (f == 10) task = Run(); });

        host.Step(10);
        host.Run(task!);

        Assert.Equal(70, resumed);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 5, 5)]
    [InlineData(3, 1, 4)]
    [InlineData(3, 5, 8)]
    [InlineData(3, 0, 3)]
    public void Frame_waits_resume_the_given_number_of_frames_after_the_frame_they_began_in(int beginFrame, int frames, long expected)
    {
        using var host = new HeadlessHost(60);
        var r = new Resumed();
        Task? task = null;
        async Task Run() { await (frames == 1 ? Frames.Next() : Frames.Wait(frames)); r.Mark(host.World); }
        // Begin frame 0 means before any frame has run, so a wait of 1 ends in frame 1. Otherwise
        // the hook starts it inside that frame: begun in 3, a wait of 5 ends in 8.
        if (beginFrame == 0) task = Run();
        else host.Hook(frame: f => { if (f == beginFrame) task = Run(); });

        // The task stays null until the hook has run, and the pattern treats null as not
        // completed.
        host.StepUntil(() => task is { IsCompleted: true });
        // Rethrows a failure inside Run as itself, before the frame comparison could hide it.
        task!.GetAwaiter().GetResult();

        Assert.Equal(expected, r.Frame);
        // A zero wait continues inline, in the moment that began it.
        Assert.Equal(frames == 0 ? FramePhase.Frame : FramePhase.UpdateTiming, r.Phase);
    }

    [Fact]
    public void Until_and_while_resume_in_the_update_timing_of_the_frame_the_condition_changes()
    {
        using var host = new HeadlessHost(60);
        bool open = false;
        // The flag flips in the frame phase of frame 7, and conditions are polled later in that
        // frame, so both waits see it without a frame of delay.
        host.Hook(frame: f => { if (f == 7) open = true; });
        long until = -1, @while = -1;
        async Task RunUntil() { await Frames.Until(() => open); until = Time.FrameCount; }
        async Task RunWhile() { await Frames.While(() => !open); @while = Time.FrameCount; }

        host.Run(Task.WhenAll(RunUntil(), RunWhile()));

        Assert.Equal(7, until);
        Assert.Equal(7, @while);
    }

    [Fact]
    public void Until_already_true_continues_at_once_and_a_throwing_predicate_fails_the_wait()
    {
        using var host = new HeadlessHost(60);
        // No frame is stepped before these checks, so the condition must be evaluated when the
        // wait is begun.
        Assert.True(Frames.Until(() => true).IsCompletedSuccessfully);
        Assert.True(Frames.While(() => false).IsCompletedSuccessfully);

        int calls = 0;
        // The predicate answers false twice and throws on its third evaluation, which falls within
        // the three frames stepped below. The exception must reach the awaiter unwrapped, and the
        // failed wait must leave the scheduler.
        async Task Run() => await Frames.Until(() => ++calls > 2 ? throw new InvalidOperationException("bad predicate") : false);
        var task = Run();
        host.Step(3);

        var e = Assert.Throws<InvalidOperationException>(() => task.GetAwaiter().GetResult());
        Assert.Equal("bad predicate", e.Message);
        Assert.Equal(0, host.World.Scheduler.PendingWaits);
    }

    // ---- cancellation ------------------------------------------------------------------------

    static ValueTask Loud(string kind, CancellationToken ct) => kind switch
    {
        "next" => Frames.Next(ct),
        "frames" => Frames.Wait(1000, ct),
        "delay" => Frames.DelaySeconds(100f, ct),
        "unscaled" => Frames.DelayMs(100_000, TimeBase.Unscaled, ct),
        "until" => Frames.Until(() => false, ct),
        _ => Frames.While(() => true, ct),
    };

    /// <summary>
    /// Mirrors the throwing forms of Loud, but reports cancellation as false. Apart from "next",
    /// the waits are far longer than the few frames a test steps, so cancellation is what ends
    /// them.
    /// </summary>
    static ValueTask<bool> Quiet(string kind, CancellationToken ct) => kind switch
    {
        "next" => Frames.TryNext(ct),
        "frames" => Frames.TryWait(1000, ct),
        "delay" => Frames.TryDelaySeconds(100f, ct),
        "unscaled" => Frames.TryDelayMs(100_000, TimeBase.Unscaled, ct),
        "until" => Frames.TryUntil(() => false, ct),
        _ => Frames.TryWhile(() => true, ct),
    };

    /// <summary>
    /// Pairs each of the six kinds with both forms, giving 12 cases. "while" has no arm of its own
    /// in Loud or Quiet and takes the default one, so a kind added here without new arms there
    /// would silently repeat the While case.
    /// </summary>
    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        foreach (var k in new[] { "next", "frames", "delay", "unscaled", "until", "while" })
        {
            data.Add(k, false);
            data.Add(k, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Cancelled_before_it_begins_the_wait_ends_at_once(string kind, bool quiet)
    {
        using var host = new HeadlessHost(60);
        using var cts = new CancellationTokenSource();
        cts.Cancel();

        if (quiet)
        {
            var t = Quiet(kind, cts.Token);
            // No frame is stepped in this test: a token that is already cancelled must settle the
            // wait at the call and leave nothing pending.
            Assert.True(t.IsCompleted);
            Assert.False(t.Result);
        }
        else
        {
            var t = Loud(kind, cts.Token);
            // The state is read before GetResult because a ValueTask should not be used again once
            // its result has been taken.
            Assert.True(t.IsCanceled);
            var e = Assert.ThrowsAny<OperationCanceledException>(() => t.GetAwaiter().GetResult());
            Assert.Equal(cts.Token, e.CancellationToken);
        }
        Assert.Equal(0, host.World.Scheduler.PendingWaits);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Cancelled_while_waiting_the_wait_ends_at_the_next_update_timing(string kind, bool quiet)
    {
        using var host = new HeadlessHost(60);
        using var cts = new CancellationTokenSource();
        long ended = -1;
        bool? ran = null;
        Exception? error = null;
        async Task Run()
        {
            try
            {
                // In the loud form ran is set only if the await returns normally, so it stays null
                // when the wait throws.
                if (quiet) ran = await Quiet(kind, cts.Token);
                else { await Loud(kind, cts.Token); ran = true; }
            }
            catch (Exception e) { error = e; }
            ended = Time.FrameCount;
        }
        var task = Run();
        // "next" would end on its own in frame 1, so it is cancelled before any frame runs.
        int before = kind == "next" ? 0 : 3;
        host.Step(before);
        Assert.False(task.IsCompleted);

        cts.Cancel();
        // Cancel does not run the awaiter inline; it continues in the next frame, which is 1 for
        // "next" and 4 for the other kinds.
        Assert.False(task.IsCompleted);
        host.Step();

        Assert.True(task.IsCompleted);
        Assert.Equal(before + 1, ended);
        if (quiet)
        {
            Assert.False(ran);
            Assert.Null(error);
        }
        else
        {
            Assert.Null(ran);
            // The exception must carry the caller's own token, so that callers can tell their
            // cancellation from another.
            var oce = Assert.IsAssignableFrom<OperationCanceledException>(error);
            Assert.Equal(cts.Token, oce.CancellationToken);
        }
    }

    [Fact]
    public void Disposing_the_world_ends_pending_waits_and_refuses_new_ones()
    {
        // Not in a using statement, since disposing the host is the step under test; world is kept
        // aside so its scheduler can be inspected afterwards.
        var host = new HeadlessHost(60);
        var world = host.World;
        bool? quietResult = null;
        bool loudThrew = false, beganAfter = false;
        async Task Quiet() => quietResult = await Frames.TryDelaySeconds(60f);
        async Task Loud()
        {
            try { await Frames.Until(() => false); }
            catch (OperationCanceledException)
            {
                loudThrew = true;
                // Work that tries to wait again while the world goes away ends at once.
                beganAfter = !await Frames.TryNext();
            }
        }
        var q = Quiet();
        var l = Loud();
        host.Step(5);
        Assert.Equal(2, world.Scheduler.PendingWaits);

        host.Dispose();

        // No frame follows Dispose, so both tasks being complete shows that it ran the
        // continuations before returning, including the catch block that tries to wait again.
        Assert.True(q.IsCompletedSuccessfully);
        Assert.False(quietResult);
        Assert.True(l.IsCompletedSuccessfully);
        Assert.True(loudThrew);
        Assert.True(beganAfter);
        // The wait refused inside the catch block must not have been registered either.
        Assert.Equal(0, world.Scheduler.PendingWaits);
        Assert.True(world.Scheduler.ClosedToken.IsCancellationRequested);
    }

    [Fact]
    public void A_wait_loop_bound_to_an_object_ends_quietly_when_it_is_destroyed()
    {
        using var host = new HeadlessHost(60);
        var obj = new SceneObject("Watcher");
        int frames = 0;
        async Task Loop()
        {
            var ct = obj.DestroyedToken();
            while (await Frames.TryNext(ct)) frames++;
        }
        var task = Loop();
        // Ten frames complete ten waits with true, and the loop has begun an eleventh when the
        // object is destroyed. That one returns false, so the count stays at 10.
        host.Step(10);
        obj.Destroy();
        host.Step(5);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(10, frames);
        Assert.True(obj.DestroyedToken().IsCancellationRequested);
    }

    [Fact]
    public void Awaiting_a_wait_from_another_thread_resumes_on_the_main_thread()
    {
        using var host = new HeadlessHost(60);
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        var world = host.World;
        var started = Task.Run(async () =>
        {
            // Long enough (with the real-time pacing below) that the await finds the wait still running.
            var wait = Frames.Wait(30);
            await wait;
            // Runs inside a host.Step call of the loop below, which is why the recorded thread is
            // the main one.
            resumedOn = Environment.CurrentManagedThreadId;
        });
        // Frames.Current falls back to the last world when the pool thread has none.
        SpinWait.SpinUntil(() => world.Scheduler.PendingWaits == 1 || started.IsCompleted, 5000);
        // The pool thread may attach its continuation only after the wait ended; frames keep coming meanwhile.
        for (int i = 0; i < 5000 && !started.IsCompleted; i++) { host.Step(); Thread.Sleep(1); }
        started.GetAwaiter().GetResult();

        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void A_wait_that_ended_before_another_thread_awaited_it_goes_on_at_once_on_that_thread()
    {
        using var host = new HeadlessHost(60);
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        var world = host.World;
        var begun = new ManualResetEventSlim();
        var awaitNow = new ManualResetEventSlim();
        // The two events fix the order: the wait is begun, the main thread steps past its end, and
        // only then does the pool thread await it. Without awaitNow the await could come while the
        // wait is still running and resume on the main thread instead.
        var started = Task.Run(async () =>
        {
            var wait = Frames.Wait(1);
            begun.Set();
            awaitNow.Wait();
            await wait;
            resumedOn = Environment.CurrentManagedThreadId;
        });
        Assert.True(begun.Wait(5000, TestContext.Current.CancellationToken));
        host.Step(3);
        Assert.Equal(0, world.Scheduler.PendingWaits);
        // Like any finished task, a finished wait does not suspend: the awaiting thread goes on by itself.
        awaitNow.Set();
        Assert.True(started.Wait(5000, TestContext.Current.CancellationToken));
        // Needed beside the next check, because an unset -1 would also differ from the main
        // thread's id.
        Assert.NotEqual(-1, resumedOn);
        Assert.NotEqual(mainThread, resumedOn);
    }
}
