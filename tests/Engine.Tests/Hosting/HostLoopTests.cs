/*
 * Drives HostLoop, HeadlessHost and RealTimeClock and checks when a run stops and what happens on
 * the way out. Device and Game write into one shared journal, so a single list comparison proves
 * the order of device calls, frames and quit notices. Game also triggers the stop from inside a
 * chosen frame, by asking the world to quit or by cancelling the token.
 */
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Hosting;

public class HostLoopTests
{
    /// <summary>A device that writes what the loop asks of it into the world's journal, and can ask to quit.</summary>
    sealed class Device(List<string> journal) : IHostDevice
    {
        /// <summary>
        /// Set between frames; the quit is then requested before the world steps, so that frame
        /// leaves a "before" with no "frame" or "shown" after it.
        /// </summary>
        public bool CloseBeforeFrame;
        public void BeforeFrame(World world)
        {
            journal.Add("before");
            if (CloseBeforeFrame) world.RequestQuit();
        }
        public void AfterFrame(World world) => journal.Add("shown");
        public void Stopped(World world) => journal.Add("stopped");
    }

    sealed class Game : Component
    {
        /// <summary>
        /// Filled in after AddComponent returns, so it must be set before the first frame is
        /// stepped.
        /// </summary>
        public List<string> Journal = null!;
        /// <summary>
        /// Zero means never, because the first frame is counted as 1.
        /// </summary>
        public int QuitAtFrame, CancelAtFrame;
        /// <summary>
        /// May stay null as long as CancelAtFrame is zero.
        /// </summary>
        public CancellationTokenSource? Cancel;
        protected internal override void OnFrame()
        {
            // Logged ahead of the requests below, so the frame that stops the run is still in the
            // journal.
            Journal.Add($"frame {Time.FrameCount}");
            if (Time.FrameCount == QuitAtFrame) World.Current.RequestQuit();
            if (Time.FrameCount == CancelAtFrame) Cancel!.Cancel();
        }
        protected internal override void OnQuitting() => Journal.Add("quitting");
    }

    /// <summary>
    /// A zero switches that way of stopping off, the frame limit included. In the last row the quit
    /// and the limit both fall on frame 2, and the quit must be the reason given.
    /// </summary>
    public static TheoryData<string, int, int, int, StopReason, int> StopCases() => new()
    {
        // rule, quit at frame, cancel at frame, frame limit, reason, frames run
        { "the world asks to quit", 3, 0, 0, StopReason.QuitRequested, 3 },
        { "the frame count runs out", 0, 0, 4, StopReason.FrameCount, 4 },
        { "the stop signal fires", 0, 2, 0, StopReason.Signal, 2 },
        { "a quit on the last counted frame is a quit", 2, 0, 2, StopReason.QuitRequested, 2 },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void The_loop_stops_by_its_one_rule_after_finishing_the_frame_then_quits_once(
        string rule, int quitAt, int cancelAt, int limit, StopReason reason, int frames)
    {
        var journal = new List<string>();
        using var world = new World();
        using var cancel = new CancellationTokenSource();
        var game = new SceneObject("Game").AddComponent<Game>();
        (game.Journal, game.QuitAtFrame, game.CancelAtFrame, game.Cancel) = (journal, quitAt, cancelAt, cancel);
        var loop = new HostLoop(world, new FixedStepClock(), new Device(journal)) { MaxFrames = limit, StopToken = cancel.Token };

        Assert.Equal(reason, loop.Run());

        // A stop during frame 3 still expects "shown" for frame 3, so the list holds three entries
        // for each of three frames plus the two closing ones, 11 in all.
        var expected = new List<string>();
        for (int f = 1; f <= frames; f++) expected.AddRange(["before", $"frame {f}", "shown"]);
        expected.AddRange(["quitting", "stopped"]);
        Assert.True(expected.SequenceEqual(journal), $"{rule}: {string.Join(", ", journal)}");
        Assert.Equal(frames, loop.FramesRun);
        // A stopped loop refuses another frame, and the world's own count confirms that nothing
        // was stepped.
        Assert.False(loop.RunFrame());
        Assert.Equal(frames, world.Time.FrameCount);
    }

    [Fact]
    public void A_device_that_closes_before_a_frame_ends_the_run_without_stepping_it()
    {
        var journal = new List<string>();
        using var world = new World();
        var game = new SceneObject("Game").AddComponent<Game>();
        game.Journal = journal;
        var device = new Device(journal);
        var loop = new HostLoop(world, new FixedStepClock(), device) { MaxFrames = 10 };
        // One frame is run by hand first, which shows that Run carries on from a loop already
        // started.
        Assert.True(loop.RunFrame());
        device.CloseBeforeFrame = true;
        Assert.Equal(StopReason.QuitRequested, loop.Run());
        Assert.Equal(["before", "frame 1", "shown", "before", "quitting", "stopped"], journal);
    }

    [Fact]
    public void The_headless_host_honours_a_quit_request_and_steps_no_further()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var game = new SceneObject("Game").AddComponent<Game>();
        (game.Journal, game.QuitAtFrame) = (journal, 2);
        host.Step(5);
        Assert.Equal(["frame 1", "frame 2", "quitting"], journal);
        Assert.True(host.World.IsQuitting);
        // Stepping after the quit is quietly ignored, whereas StepUntil below throws: its
        // condition could never come true in a world that no longer steps.
        host.Step(5);
        Assert.Equal(2, host.World.Time.FrameCount);
        var e = Assert.Throws<InvalidOperationException>(() => host.StepUntil(() => false));
        Assert.Contains("QuitRequested", e.Message);
        // Quitting a host that has already quit must not send the notice a second time.
        host.Quit();
        Assert.Single(journal, "quitting");
    }

    [Fact]
    public void The_real_time_clock_starts_each_run_at_the_target_frame_time()
    {
        using var world = new World();
        world.Time.TargetFrameRate = 30;
        var clock = new RealTimeClock();
        Assert.Equal(1f / 30, clock.NextFrameTime(world));
        // After a restart the next frame counts as the first of a run again, so it takes the
        // target length and not the time measured since the last call.
        clock.Restart();
        world.Time.TargetFrameRate = 0;   // as fast as it goes: the first frame still has a sensible length
        Assert.Equal(1f / 60, clock.NextFrameTime(world));
    }
}
