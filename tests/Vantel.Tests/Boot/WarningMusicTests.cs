/*
 * Checks when the warning scene's music elements start and stop the background music, measured on
 * that scene's own clock. Ready silences the title music and starts the clock; a test then plays
 * an element without awaiting it and steps frames until Music or a track's state changes. Time and
 * sound come from the TimeManager and AudioManager singletons, so the tests read shared state
 * rather than values returned by the elements. Time limits are ranges, since a change is only
 * noticed at the end of a frame.
 */
using Engine;
using Engine.Async;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Boot;

/// <summary>The warning's music elements on the "PreStartWarning" clock: delays, survival time, skip and stop.</summary>
[Collection("Boot")]
public sealed class WarningMusicTests
{
    const string Clock = PreStartWarningSceneEntry.ClockKey;

    /// <summary>
    /// The title music is stopped with no fade so that Music starts out null; otherwise the waits
    /// and the null checks would see the wrong track. The clock has to be set up and prepared
    /// before Start, and the step after it lets it run before a test reads Now.
    /// </summary>
    static BootWorld Ready()
    {
        var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        game.Host.Run(AudioManager.Instance!.StopAudioCurrentBgm(0));
        TimeManager.Instance.Setup();
        game.Host.Run(TimeManager.Instance.PreparationAsync(Clock, 0, 0).AsTask());
        TimeManager.Instance.Start(Clock);
        game.Host.Step();
        return game;
    }

    static int Now => TimeManager.Instance.GetRealMilliseconds(Clock);
    static string? Music => AudioManager.Instance!.GetCurrentBgm()?.accessKey;

    /// <summary>
    /// Builds a music start with half-second fades. delay and survival are in milliseconds, while
    /// the fade times are in seconds.
    /// </summary>
    static PreStartWarningElementPlayBgm Start(int delay, int survival) =>
        new SceneObject("Music").AddComponent<PreStartWarningElementPlayBgm>().With(e =>
        {
            e._soundData = new PreStartWarningSound { millisecond = delay, accessKey = "PreStartWarningMusic" };
            e._survivalMillisecond = survival;
            e._fadeInTime = 0.5f;
            e._fadeOutTime = 0.5f;
        });

    [Fact]
    public void Music_begins_after_its_delay_completes_at_once_and_fades_out_when_its_survival_time_is_up()
    {
        using var game = Ready();
        var element = Start(1000, 5000);
        int t0 = Now;
        element.PlayAsync().Forget();
        // Checked before any frame has run: the element counts as complete while its delay is
        // still pending, so it does not hold up whatever waits on it.
        Assert.True(element.IsComplete());
        game.StepUntil(() => Music == "PreStartWarningMusic", 60, "the music");
        Assert.InRange(Now - t0, 1000, 1067);
        int started = Now;
        game.StepUntil(() => Music is null, 300, "the end of the music");
        // The survival time, then the half-second fade-out.
        Assert.InRange(Now - started, 5000 + 400, 5000 + 600);
        // Skip was never called here, so the flag is also set when the survival time runs out.
        Assert.True(element.IsSkip);
    }

    [Fact]
    public void A_music_start_skipped_during_its_delay_never_plays()
    {
        using var game = Ready();
        var element = Start(1000, 0);
        element.PlayAsync().Forget();
        // Ten frames end inside the 1000 ms delay, and the sixty after the skip go past the moment
        // when the music would have begun.
        game.Host.Step(10);
        element.Skip();
        game.Host.Step(60);
        Assert.Null(Music);
    }

    [Theory]
    [InlineData(2000)]
    [InlineData(0)]
    public void A_music_stop_stops_the_current_music_after_its_delay_with_its_fade(int delay)
    {
        using var game = Ready();
        // The track is started directly through the audio manager, so the stop element has to act
        // on whatever is current and not on an element's own music.
        var music = game.Host.Run(AudioManager.Instance!.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "PreStartWarningMusic", 0))!;
        var stop = new SceneObject("Stop").AddComponent<PreStartWarningElementStopBgm>().With(e => { e._millisecond = delay; e._fadeOutTime = 0.5f; });
        int t0 = Now;
        stop.PlayAsync().Forget();
        Assert.True(stop.IsComplete());
        game.StepUntil(() => !music.IsPlaying, 150, "the stop");
        // The fade adds about 500 ms to the delay: 2400 to 2600 ms for a delay of 2000, and 400 to
        // 600 ms for none.
        Assert.InRange(Now - t0, delay + 400, delay + 600);
        Assert.Null(Music);
    }

    [Fact]
    public void Two_music_starts_in_a_row_in_the_list_fade_out_the_first()
    {
        using var game = Ready();
        var first = Start(0, 0);
        var second = Start(0, 0);
        first.PlayAsync().Forget();
        game.StepUntil(() => first.CurrentBgmData is { IsPlaying: true }, 30, "the first music");
        // Keeps hold of the first track itself, so its state can still be followed after the skip.
        var firstData = first.CurrentBgmData!;
        // What the list does when the next music start comes to its turn.
        first.Skip();
        second.PlayAsync().Forget();
        game.StepUntil(() => !firstData.IsPlaying || second.CurrentBgmData is not null, 60, "the switch");
        game.Host.Step(30);
        Assert.True(first.IsSkip);
        Assert.Equal("PreStartWarningMusic", Music);
    }
}

static class ComponentWith
{
    /// <summary>
    /// Runs the setter and hands back the same component with its own type, so fields can be filled
    /// in the expression that adds it.
    /// </summary>
    public static T With<T>(this T component, Action<T> set)
    {
        set(component);
        return component;
    }
}
