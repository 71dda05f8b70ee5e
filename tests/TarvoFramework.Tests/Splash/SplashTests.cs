/*
 * Plays splash sequences frame by frame and checks each step's alpha, its playing state and the
 * number of frames used. Steps join the controller's list, InitializeAsync prepares them, and
 * PlayAsync then plays them in list order while clicks on the skip button cut phases short. Time
 * moves only when the test steps the world, at sixty frames a second, so durations turn into frame
 * counts with a few frames of tolerance.
 */
using Engine;
using TarvoFramework.Tests.UI;
using Xunit;

namespace TarvoFramework.Tests.Splash;

/// <summary>A step whose content fails after a frame.</summary>
public sealed class FailingElement : SplashElementBase
{
    public bool Closed;
    public override Task PlayAsync() => PlayCommonSplash(async () =>
    {
        // Waiting one frame makes the failure arrive later through the task, not straight from the
        // call.
        await Engine.Async.Frames.Next();
        throw new InvalidOperationException("broken step");
    }, () => { Closed = true; return Task.CompletedTask; });
}

public sealed class SplashTests : IDisposable
{
    readonly WidgetWorld _w = new();
    readonly SplashController _controller;
    readonly ButtonEx _skip;

    public SplashTests()
    {
        // The button covers the whole 1920 by 1080 screen, so a click at its centre counts as a
        // skip.
        _skip = _w.Button("Skip", 0, 0, 1920, 1080);
        _controller = new SceneObject("Splash").AddComponent<SplashController>();
        _controller._skipButton = _skip;
    }

    public void Dispose() => _w.Dispose();

    SplashFadeElement Step(string name, float fadeIn, float display, float fadeOut, SplashFadeType type = SplashFadeType.FadeInOut)
    {
        var e = new SceneObject(name).AddComponent<SplashFadeElement>();
        e._fadeInDuration = fadeIn;
        e._displayTime = display;
        e._fadeOutDuration = fadeOut;
        e._splashFadeType = type;
        _controller._splashElements.Add(e);
        return e;
    }

    Task<bool> Start()
    {
        var init = _controller.InitializeAsync(0).AsTask();
        _w.Step();
        // Initialisation has to finish within a single frame; checking it here keeps a test from
        // playing unprepared steps.
        Assert.True(init.IsCompletedSuccessfully);
        return _controller.PlayAsync();
    }

    /// <summary>Frames until the task completes.</summary>
    int Run(Task task, int limit = 1000)
    {
        // Returns the number of frames stepped, at least 1 even for a finished task. The limit
        // turns a sequence that hangs into a timeout.
        for (int i = 1; i <= limit; i++) { _w.Step(); if (task.IsCompleted) return i; }
        throw new TimeoutException();
    }

    [Fact]
    public void A_stock_step_fades_in_holds_and_fades_out_over_its_times()
    {
        var e = Step("Logo", 1, 2, 1);
        var play = Start();
        Assert.True(e.IsPlay);
        _w.Step(30);
        // Thirty of the sixty fade-in frames have passed, so the alpha is about 0.5.
        Assert.InRange(e.Alpha, 0.45f, 0.55f);
        _w.Step(60);
        Assert.Equal(1f, e.Alpha);
        int rest = Run(play);
        // The step lasts 1 + 2 + 1 seconds, or 240 frames, of which 90 were stepped before the
        // count began.
        Assert.InRange(90 + rest, 238, 244);
        Assert.Equal(0f, e.Alpha);
        Assert.False(e.IsPlay);
        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_skip_during_the_display_ends_it_and_the_fade_out_runs_in_full()
    {
        var e = Step("Logo", 1, 2, 1);
        var play = Start();
        _w.Step(90);
        _w.Click(960, 540);
        // The fade-out began on the frame of the release.
        Assert.InRange(e.Alpha, 0.95f, 0.99f);
        int rest = Run(play);
        // The skip came halfway through the display and dropped the rest of it, so only the 60
        // frames of fade-out remain.
        Assert.InRange(rest, 58, 63);
    }

    [Fact]
    public void A_skip_during_the_fade_in_shows_the_panel_at_once_and_the_rest_follows()
    {
        var e = Step("Logo", 1, 2, 1);
        var second = Step("Warning", 0, 1, 0);
        var play = Start();
        _w.Step(10);
        _w.Click(960, 540);
        Assert.Equal(1f, e.Alpha);
        // The stock step lets the skip reach later steps, which are not playing and ignore it.
        Assert.False(second.IsPlay);
        int rest = Run(play);
        // The 12 is the ten frames stepped plus two for the click. Then come 120 of display, 60 of
        // fade-out and 60 for the second step, 252 in all.
        Assert.InRange(12 + rest, 12 + 120 + 60 + 60 - 3, 12 + 120 + 60 + 60 + 3);
    }

    [Fact]
    public void Zero_fades_jump_and_one_sided_fades_leave_their_end_alpha()
    {
        var inOnly = Step("A", 0, 0.5f, 0, SplashFadeType.FadeInOnly);
        var outOnly = Step("B", 0, 0.5f, 0.5f, SplashFadeType.FadeOutOnly);
        var play = Start();
        _w.Step();
        Assert.Equal(1f, inOnly.Alpha);
        // The first step lasts 30 frames. After 36 the second one is playing, and the first still
        // has the alpha it ended with.
        _w.Step(35);
        Assert.Equal(1f, inOnly.Alpha);
        Assert.True(outOnly.IsPlay);
        // Fade-out only: hidden while shown, full when its fade-out begins.
        Assert.Equal(0f, outOnly.Alpha);
        Run(play);
        Assert.Equal(0f, outOnly.Alpha);
    }

    [Fact]
    public void A_skip_with_no_step_playing_changes_nothing()
    {
        var e = Step("Logo", 0.5f, 0.5f, 0.5f);
        var init = _controller.InitializeAsync(0).AsTask();
        _w.Step(12);
        _w.Click(960, 540);
        Assert.False(e.IsPlay);
        var play = _controller.PlayAsync();
        // A skip before the start is not remembered: all three half-second phases run, about 90
        // frames.
        Assert.InRange(Run(play), 88, 93);
    }

    [Fact]
    public void A_failing_step_closes_and_ends_the_sequence_with_its_error()
    {
        var failing = new SceneObject("Broken").AddComponent<FailingElement>();
        // An empty entry in the list is passed over, and the sequence goes on to the failing step.
        _controller._splashElements.Add(null);
        _controller._splashElements.Add(failing);
        var after = Step("After", 0, 1, 0);
        var play = Start();
        Run(play);
        Assert.IsType<InvalidOperationException>(play.Exception!.InnerException);
        Assert.True(failing.Closed);
        Assert.False(failing.IsPlay);
        Assert.False(after.IsPlay);
        // The step after the failure is not started and stays hidden.
        Assert.Equal(0f, after.Alpha);
    }
}
