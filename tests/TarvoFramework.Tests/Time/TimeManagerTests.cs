/*
 * Runs the time manager's named clocks on a headless host and checks real time, game time, pauses,
 * threshold callbacks and waits frame by frame. A clock goes through a fixed order:
 * PreparationAsync creates it stopped under its key, with a length in game hours and real
 * milliseconds; Start lets it run; each host step then advances it. The game rate is game length
 * over real length, or one to one when no game hours are given. The manager is a singleton, so the
 * constructor and Dispose both drop the instance to keep clocks from leaking between tests.
 */
using Engine;
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.Time;

/// <summary>
/// The named clocks over real headless frames. 64 frames per second keeps every frame time a power of
/// two, so the sums of frame times are exact and each expectation names its frame.
/// </summary>
public sealed class TimeManagerTests : IDisposable
{
    const int Fps = 64;
    /// <summary>
    /// Field initializers run before the constructor body, so the host's world exists by the time
    /// the manager is set up.
    /// </summary>
    readonly HeadlessHost _host = new(Fps);
    readonly TimeManager _time;

    public TimeManagerTests()
    {
        TimeManager.DropInstance();
        _time = TimeManager.Instance;
        _time.Setup();
    }

    public void Dispose()
    {
        // The manager goes first, while the host's world is still there.
        _time.Dispose();
        TimeManager.DropInstance();
        _host.Dispose();
    }

    /// <summary>
    /// Whole-number division, exact for multiples of 125 ms: 500 ms is 32 frames and 1000 ms is 64.
    /// Other lengths are rounded down.
    /// </summary>
    static int Frames(int ms) => ms * Fps / 1000;

    [Fact]
    public void The_shift_clock_maps_game_hours_onto_its_real_length_and_chimes_each_of_the_first_four_hours()
    {
        // 8 game hours over 4 s: one game hour every 500 real ms.
        _time.PreparationAsync("Main", 8, 4000);
        var chimes = new List<(int Ms, int Count, long Frame)>();
        _time.AddThresholdCallback("Main", new TimeThresholdCallback
        {
            type = TimeType.Game,
            thresholdMilliseconds = TimeDefine.OneHourInMilliseconds,
            maxInvokeCount = 4,
            callback = (ms, n) => chimes.Add((ms, n, _host.World.Time.FrameCount)),
        });
        _host.Step(5);
        Assert.Equal(0, _time.GetRealMilliseconds("Main")); // prepared, not started

        _time.Start("Main");
        long started = _host.World.Time.FrameCount;
        _host.Step(Frames(1000));
        Assert.Equal(1000, _time.GetRealMilliseconds("Main"));
        // The rate is 28,800,000 game ms over 4000 real ms, or 7200, so 1000 real ms make two game
        // hours.
        Assert.Equal(7_200_000, _time.GetGameMilliseconds("Main"));
        Assert.Equal("02:00:00", _time.GetFormattedGameTime("Main", @"hh\:mm\:ss"));
        Assert.Equal(2f, _time.GetGameHours("Main"));

        int end = _time.RealToGameMilliseconds("Main", 4000);
        Assert.Equal(28_800_000, end);
        int frames = _host.StepUntil(() => _time.IsGameMillisecondsThreshold("Main", end));
        // One of the four seconds has already run, which leaves 3000 ms or 192 frames.
        Assert.Equal(Frames(3000), frames);

        // A game hour takes 500 ms, or 32 frames, so the calls fall 32, 64, 96 and 128 frames
        // after the start. The fifth hour adds nothing because maxInvokeCount is 4.
        Assert.Equal(new (int, int, long)[]
        {
            (3_600_000, 1, started + Frames(500)),
            (7_200_000, 2, started + Frames(1000)),
            (10_800_000, 3, started + Frames(1500)),
            (14_400_000, 4, started + Frames(2000)),
        }, chimes);

        // The finished clock keeps showing its end.
        _host.Step(30);
        Assert.Equal(4000, _time.GetRealMilliseconds("Main"));
        Assert.Equal("08:00", _time.GetFormattedGameTime("Main", @"hh\:mm"));
        Assert.Equal(4, chimes.Count);
    }

    [Fact]
    public void A_real_length_that_is_not_whole_seconds_still_reaches_its_end()
    {
        // 0.5 game hours over 1.5 s; the clock must not stop at 1 s, short of its last moment.
        _time.PreparationAsync("Main", 0.5f, 1500);
        _time.Start("Main");
        int end = _time.RealToGameMilliseconds("Main", 1500);

        // 65 frames are 1015.625 ms, just past the whole second at which a length cut to seconds
        // would have ended.
        _host.Step(Frames(1000) + 1);
        Assert.False(_time.IsGameMillisecondsThreshold("Main", end));
        Assert.True(_time.GetRealMilliseconds("Main") > 1000);

        int frames = _host.StepUntil(() => _time.IsGameMillisecondsThreshold("Main", end), 200);
        // The end lies at frame 96 and 65 have run, so 31 remain.
        Assert.Equal(Frames(1500) - Frames(1000) - 1, frames);
        Assert.Equal(1500, _time.GetRealMilliseconds("Main"));
        // Half an hour is 1,800,000 game ms, reached at 1200 game ms per real ms.
        Assert.Equal(1_800_000, _time.GetGameMilliseconds("Main"));
        _host.Step(10);
        Assert.Equal(1500, _time.GetRealMilliseconds("Main"));
    }

    [Fact]
    public void Rates_keep_their_fraction()
    {
        // 8 hours over 700 s is 41.14... game ms per real ms; a whole rate would end the shift at 7:58.
        _time.PreparationAsync("Main", 8, 700_000);
        int end = _time.RealToGameMilliseconds("Main", 700_000);
        // The range leaves one game second for rounding. A rate cut to 41 would give 28,700,000
        // and fall outside it.
        Assert.InRange(end, 28_799_000, 28_800_000);

        // With both lengths zero the clock has no end and game time equals real time.
        _time.PreparationAsync("Warning", 0, 0);
        _time.Start("Warning");
        _host.Step(Frames(1500));
        Assert.Equal(1500, _time.GetRealMilliseconds("Warning"));
        Assert.Equal(1500, _time.GetGameMilliseconds("Warning"));
    }

    [Fact]
    public void One_long_frame_counts_once_in_real_and_game_time()
    {
        // Raised above the 1.5 s step below, which a lower maximum would cut short.
        _host.World.Time.MaximumDelta = 2f;
        _time.PreparationAsync("Main", 8, 600_000);
        _time.Start("Main");
        _host.World.Step(1.5f);
        Assert.Equal(1500, _time.GetRealMilliseconds("Main"));
        // The rate is 28,800,000 over 600,000, or 48, and 1500 times 48 is 72,000. Counting the
        // frame twice would double it.
        Assert.Equal(72_000, _time.GetGameMilliseconds("Main"));
    }

    [Fact]
    public void Pause_tags_freeze_one_clock_or_all_and_the_time_meanwhile_is_not_counted()
    {
        _time.PreparationAsync("Main", 0, 0);
        _time.PreparationAsync("Other", 0, 0);
        _time.Start("Main");
        _time.Start("Other");
        _host.Step(Frames(500));

        _time.IndividualPause("Main", "Report", true);
        // The same tag set twice counts once: the single release further down is enough to lift
        // it.
        _time.IndividualPause("Main", "Report", true);
        _time.IndividualPause("Main", "PausePopup", true);
        _host.Step(Frames(500));
        Assert.Equal(500, _time.GetRealMilliseconds("Main"));
        Assert.Equal(1000, _time.GetRealMilliseconds("Other"));

        _time.IndividualPause("Main", "Report", false);
        // The PausePopup tag still holds the clock; it runs again only when its last tag is gone.
        Assert.True(_time.IsIndividualPause("Main"));
        _time.IndividualPause("Main", "PausePopup", false);
        Assert.False(_time.IsIndividualPause("Main"));

        _time.WholePause("Debug", true);
        Assert.True(_time.IsWholePause);
        _host.Step(Frames(250));
        _time.WholePause("Debug", false);
        _host.Step(Frames(250));
        // Of the two 250 ms stretches only the one after the whole pause counts: 500 + 250 for
        // Main and 1000 + 250 for Other.
        Assert.Equal(750, _time.GetRealMilliseconds("Main"));
        Assert.Equal(1250, _time.GetRealMilliseconds("Other"));
    }

    [Fact]
    public void Thresholds_fire_at_most_once_per_update_and_count_from_where_they_fired()
    {
        _time.PreparationAsync("Main", 0, 0);
        int everyFrame = 0;
        var late = new List<int>();
        // Without a threshold the callback runs on each update, and without a maxInvokeCount it
        // has no limit here.
        _time.AddThresholdCallback("Main", new TimeThresholdCallback { type = TimeType.Real, callback = (_, _) => everyFrame++ });
        _time.AddThresholdCallback("Main", new TimeThresholdCallback { type = TimeType.Real, thresholdMilliseconds = 100, callback = (ms, _) => late.Add(ms) });
        _time.Start("Main");
        _host.Step(Frames(1000));
        Assert.Equal(Frames(1000), everyFrame);
        // Frames of 15.625 ms: 109 is the first value at or past 100, then 218 (109 + 100 is not reached before it).
        Assert.Equal(new[] { 109, 218, 328, 437, 546, 656, 765, 875, 984 }, late);

        // Preparing again drops the callbacks and the tags and starts over, stopped.
        _time.IndividualPause("Main", "Report", true);
        _time.PreparationAsync("Main", 0, 0);
        Assert.False(_time.IsIndividualPause("Main"));
        Assert.Equal(0, _time.GetRealMilliseconds("Main"));
        _host.Step(3);
        Assert.Equal(0, _time.GetRealMilliseconds("Main"));
        _time.Start("Main");
        _host.Step(3);
        // The clock ran three more frames, yet the count has not moved, so the old callback is
        // gone.
        Assert.Equal(Frames(1000), everyFrame);
    }

    [Fact]
    public void A_wait_resumes_at_its_moment_and_a_cancelled_token_ends_it()
    {
        _time.PreparationAsync("Warning", 0, 0);
        _time.Start("Warning");
        var wait = _time.WaitRealMilliseconds("Warning", 1000, TestContext.Current.CancellationToken);
        using var cts = new CancellationTokenSource();
        var cancelled = _time.WaitRealMilliseconds("Warning", 2000, cts.Token);

        // 63 frames are 984.375 ms, one frame short of the target.
        _host.Step(Frames(1000) - 1);
        Assert.False(wait.IsCompleted);
        _host.Step();
        Assert.True(wait.IsCompletedSuccessfully);

        cts.Cancel();
        _host.Step();
        // The clock has barely passed 1000 of the 2000 ms, so only the token can have ended this
        // wait.
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void A_wait_outlives_a_stop_and_completes_once_its_key_is_prepared_again_and_reaches_the_target()
    {
        _time.PreparationAsync("Main", 8, 10_000);
        _time.Start("Main");
        var step = _time.WaitRealMilliseconds("Main", 2000, CancellationToken.None);   // no token, as the anomaly controllers wait
        var other = _time.WaitRealMilliseconds("Main", 500, CancellationToken.None);
        _host.Step(Frames(1000));
        Assert.True(other.IsCompletedSuccessfully);

        _time.StopAll();
        // Three times the missing second goes by, but a stopped clock brings the wait no nearer.
        _host.Step(Frames(3000));
        Assert.False(step.IsCompleted);
        // Stopping the key once more must not complete the wait either.
        _time.Stop("Main");
        _host.Step();
        Assert.False(step.IsCompleted);

        // Across the end of the timers and a new set-up: the same key reaching the moment resumes it.
        _time.Dispose();
        _host.Step(3);
        Assert.False(step.IsCompleted);
        _time.Setup();
        _time.PreparationAsync("Main", 8, 10_000);
        _time.Start("Main");
        // The new clock starts from zero, so the wait needs the full 2000 ms again and not just
        // the second it lacked before.
        _host.Step(Frames(2000) - 1);
        Assert.False(step.IsCompleted);
        _host.Step();
        Assert.True(step.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_wait_ends_early_only_through_its_token_and_is_dropped_with_its_world()
    {
        _time.PreparationAsync("Main", 0, 0);
        _time.Start("Main");
        using var cts = new CancellationTokenSource();
        var cancelled = _time.WaitRealMilliseconds("Main", 5000, cts.Token);
        var quiet = _time.WaitRealMilliseconds("Main", 5000, CancellationToken.None);
        _time.StopAll();
        cts.Cancel();
        _host.Step();
        // The clocks were already stopped, so a token ends its wait even when no timer runs.
        Assert.True(cancelled.IsCanceled);

        _time.Dispose();
        // The class's Dispose runs after this test and disposes the manager and this host again,
        // so both have to accept a second call.
        _host.Dispose();
        using var next = new HeadlessHost(Fps);
        _time.Setup();
        _time.PreparationAsync("Main", 0, 0);
        _time.Start("Main");
        // The same key runs past the 5000 ms target in the new world, which would have resumed the
        // wait had it been carried over.
        next.Step(Frames(6000));
        Assert.False(quiet.IsCompleted);   // never resumed into a world that is gone, never thrown into
        // Disposed here while the second world still exists, as that host is released when the
        // method ends.
        _time.Dispose();
    }

    [Fact]
    public void StopAll_while_wholly_paused_zeroes_the_timers_and_removes_them_once_the_pause_ends()
    {
        using var log = new LogCapture();
        _time.PreparationAsync("Main", 0, 0);
        _time.Start("Main");
        _host.Step(10);
        _time.WholePause("Popup", true);
        _time.StopAll();
        _host.Step(3);
        Assert.Equal(0, _time.GetRealMilliseconds("Main"));
        // Zero alone proves little, because an unknown key reads as zero too. The absent warning
        // shows that the timer is still registered during the pause.
        Assert.False(log.Has("key is not used: Main"));

        _time.WholePause("Popup", false);
        _host.Step();
        Assert.Equal(0, _time.GetRealMilliseconds("Main"));
        // One frame after the pause the value is the same, but reading it now warns: the timer has
        // been removed.
        Assert.True(log.Has("key is not used: Main", LogLevel.Warning));
    }

    [Fact]
    public void Unknown_keys_warn_and_answer_empty_values()
    {
        using var log = new LogCapture();
        Assert.Equal("", _time.GetFormattedGameTime("Missing", @"hh\:mm"));
        Assert.Equal(0, _time.GetGameMilliseconds("Missing"));
        // A threshold of zero would hold for a real clock at zero, so an unknown key is answered
        // with false outright.
        Assert.False(_time.IsGameMillisecondsThreshold("Missing", 0));
        Assert.Equal(0, _time.RealToGameMilliseconds("Missing", 1000));
        _time.Start("Missing");
        Assert.True(log.Has("key is not used: Missing", LogLevel.Warning));
        Assert.True(log.Has("タイマー: Missingが存在しません", LogLevel.Warning));
    }

    /// <summary>
    /// 3,723,000 ms is 1 h 2 min 3 s. 90,000,000 ms is 25 hours, and since hh in a time span format
    /// is the hour within the day, it shows 01:00.
    /// </summary>
    [Theory]
    [InlineData(3_723_000, @"hh\:mm\:ss", "01:02:03")]
    [InlineData(90_000_000, @"hh\:mm", "01:00")]
    [InlineData(0, @"hh\:mm\:ss", "00:00:01")] // no game hours: game time is real time
    public void Game_times_are_written_with_a_time_span_format(int gameMs, string format, string expected)
    {
        // A clock whose first 1 s of real time is exactly the given game time.
        _time.PreparationAsync("Main", gameMs / 3_600_000f, 1000);
        _time.Start("Main");
        // 64 frames are exactly the clock's one second, so it stands at its full game length.
        _host.Step(Fps);
        Assert.Equal(expected, _time.GetFormattedGameTime("Main", format));
    }
}
