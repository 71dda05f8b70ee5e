/*
 * Checks how R3 streams run on a world's own frame and time providers. A new host makes them R3's
 * defaults, which is why the tests can call EveryUpdate, Timer or ThrottleFirst without naming a
 * provider, and why the host has to exist before they subscribe. Stepping the host then drives the
 * streams, and counters or lists filled by the subscribers show in which frame each value came.
 */
using Engine.Hosting;
using Engine.Reactive;
using R3;
using Xunit;

namespace Engine.Tests.Async;

public class ReactiveTests
{
    [Fact]
    public void A_new_world_installs_its_providers_as_defaults_and_takes_them_back_when_disposed()
    {
        // Held without using, because disposing is the act under test and the world is still read
        // afterwards.
        var host = new HeadlessHost(60);
        var world = host.World;
        Assert.Same(world.FrameProvider(), ObservableSystem.DefaultFrameProvider);
        Assert.Same(world.TimeProvider(), ObservableSystem.DefaultTimeProvider);

        host.Dispose();

        Assert.NotSame(world.FrameProvider(), ObservableSystem.DefaultFrameProvider);
        Assert.NotSame(world.TimeProvider(), ObservableSystem.DefaultTimeProvider);
    }

    [Fact]
    public void Throttle_first_over_the_world_clock_is_frame_exact()
    {
        using var host = new HeadlessHost(60);
        using var subject = new Subject<long>();
        var passed = new List<long>();
        using var sub = subject.ThrottleFirst(TimeSpan.FromMilliseconds(500)).Subscribe(passed.Add);
        // Feeds each frame's number into the subject, so the values that pass name their own
        // frames.
        host.Hook(frame: subject.OnNext);

        // A gate lasts 30 frames at 60 per second, so 70 steps hold three passes; a fourth could
        // not come before frame 94.
        host.Step(70);

        // Frame 1 opens a 500 ms gate that reopens in frame 31's update timing, after that frame's value.
        Assert.Equal([1L, 32L, 63L], passed);
    }

    [Fact]
    public void Timers_count_real_time_so_a_paused_game_still_fires_them()
    {
        using var host = new HeadlessHost(60);
        // Game time stands still from here on, so a timer counting scaled time would not fire at
        // all.
        host.World.Time.Scale = 0f;
        long fired = -1;
        var phase = FramePhase.Idle;
        // The phase is noted inside the callback, as it can only be seen while the frame is
        // running.
        using var sub = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => { fired = Time.FrameCount; phase = host.World.CurrentPhase; });

        // One second is 60 frames, so 59 steps must leave the timer unfired and the next one must
        // fire it.
        host.Step(59);
        Assert.Equal(-1, fired);
        host.Step();

        Assert.Equal(60, fired);
        Assert.Equal(FramePhase.UpdateTiming, phase);
        // A one-shot timer must not stay armed after it has fired.
        Assert.Equal(0, host.World.TimeProvider().ArmedTimers);
    }

    sealed class Dial : Component
    {
        public int Value;
        /// <summary>
        /// Stays at -1 unless a test sets it, which matches no frame, so Value is left alone.
        /// </summary>
        public int SetOnFrame = -1;
        protected internal override void OnFrame() { if (Time.FrameCount == SetOnFrame) Value = 5; }
    }

    [Fact]
    public void A_value_watch_sees_a_change_in_the_update_timing_of_the_frame_it_was_made()
    {
        using var host = new HeadlessHost(60);
        var dial = new SceneObject("Dial").AddComponent<Dial>();
        dial.SetOnFrame = 4;
        var seen = new List<(int Value, long Frame)>();
        using var sub = Observable.EveryValueChanged(dial, d => d.Value).Subscribe(v => seen.Add((v, Time.FrameCount)));

        host.Step(8);

        // The first entry is the current value, given on subscribing in frame 0. OnFrame sets 5 in
        // frame 4 before the update timing compares, so the change carries that same frame number.
        Assert.Equal([(0, 0L), (5, 4L)], seen);
    }

    [Fact]
    public void A_subscription_added_to_an_object_ends_when_the_object_or_its_parent_is_destroyed()
    {
        using var host = new HeadlessHost(60);
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        int ticks = 0;
        Observable.EveryUpdate().Subscribe(_ => ticks++).AddTo(child);
        host.Step(5);
        Assert.Equal(5, ticks);

        // Only the parent is destroyed, so the child's subscription has to end through the
        // hierarchy.
        parent.Destroy();
        host.Step(5);

        Assert.Equal(5, ticks);
        // An unchanged tick count could also come from a subscription that is silent but still
        // registered; this shows that it left the provider.
        Assert.Equal(0, host.World.FrameProvider().Count);

        // Adding to what is already gone ends the subscription at once.
        Observable.EveryUpdate().Subscribe(_ => ticks++).AddTo(child);
        host.Step(2);
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void A_subscription_added_to_a_component_ends_when_only_that_component_is_destroyed()
    {
        using var host = new HeadlessHost(60);
        var obj = new SceneObject("Holder");
        var dial = obj.AddComponent<Dial>();
        int ticks = 0;
        Observable.EveryUpdate().Subscribe(_ => ticks++).AddTo(dial);
        host.Step(3);

        host.World.DestroyComponent(dial);
        host.Step(3);

        Assert.Equal(3, ticks);
        // The holder outlives its component, so the subscription was bound to the component and
        // not to the object.
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_other_frame_work_goes_on()
    {
        using var host = new HeadlessHost(60);
        using var log = new LogCapture();
        int good = 0;
        // Throws in the update timing of a frame, ahead of the counting subscriber made after it.
        using var a = Observable.EveryUpdate().Subscribe(_ => { throw new InvalidOperationException("stream-boom"); });
        using var b = Observable.EveryUpdate().Subscribe(_ => good++);

        host.Step(4);

        // One count for each of the four frames, so no throw cut the frame's remaining work short.
        Assert.Equal(4, good);
        Assert.Contains(log.Errors, e => e.Contains("stream-boom"));
    }
}
