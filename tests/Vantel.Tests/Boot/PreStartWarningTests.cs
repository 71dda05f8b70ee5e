using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Boot;

/// <summary>The real pre-start warning scene on the headless clock: cue times, subtitles, skips and the way to home.</summary>
[Collection("Boot")]
public sealed class PreStartWarningTests
{
    static (BootWorld Game, PreStartWarningController Controller) Open(int language)
    {
        var game = new BootWorld(start: false);
        if (language != 0) game.WriteSave(new() { [OptionManager.GetKey("LanguageType")] = language.ToString() });
        game.Start();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.PreStartWarningScene, null, false, true, false);
        game.StepToScene("PreStartWarningScene", () => game.Find<PreStartWarningSceneEntry>() is { IsPlaying: true }, 300);
        return (game, game.Get<PreStartWarningSceneEntry>().Controller!);
    }

    static int Clock => TimeManager.Instance.GetRealMilliseconds(PreStartWarningSceneEntry.ClockKey);

    [Fact]
    public void In_English_each_line_plays_at_its_cue_time_with_its_subtitle_revealed_block_by_block_and_stops_at_the_empty_cue()
    {
        var (game, controller) = Open(1);
        using var _ = game;
        var notice = (PreStartWarningElementAnimation)controller.PlayList[1]!;
        var subtitles = notice.Subtitles!;
        var element = subtitles.Elements[0]!;
        Assert.Equal("", notice.SoundDataList[^1]!.accessKey);
        Assert.False(subtitles.IsComplete());

        game.StepUntil(() => notice.PlayedCues.Count > 0, 120, "the first line");
        var (key, at, voice) = notice.PlayedCues[0];
        Assert.Equal("VoiceWarning01", key);
        int cueStart = at - notice.SoundDataList[0]!.millisecond;
        Assert.InRange(at - cueStart, 600, 600 + 34);
        Assert.True(voice!.IsPlaying);

        // The first block comes with the voice, the later ones as it reads on.
        game.StepUntil(() => subtitles.SubtitleText!.Label!.Enabled && subtitles.SubtitleText.Text.Length > 0, 60, "the first block");
        Assert.Equal(element.blockList[0], subtitles.SubtitleText!.Text.Length);
        Assert.True(subtitles.Background!.SceneObject.ActiveSelf);
        Assert.Equal("Good evening. ", subtitles.SubtitleText.Text);
        game.StepUntil(() => subtitles.SubtitleText.Text.Length > element.blockList[0], 300, "the second block");
        Assert.Equal(element.blockList[0] + element.blockList[1], subtitles.SubtitleText.Text.Length);

        // The empty last cue sets the end of the line: the voice is heard whole and then stopped.
        int end = notice.SoundDataList[^1]!.millisecond;
        game.StepUntil(() => !voice.IsPlaying, 600, "the end of the line");
        Assert.InRange(Clock - cueStart, end - 200, end + 67);

        game.StepUntil(() => notice.IsComplete(), 300, "the end of the first notice");
        Assert.True(subtitles.IsComplete());
        Assert.False(subtitles.SubtitleText.Label!.Enabled);
    }

    [Fact]
    public void Every_subtitles_blocks_cover_its_english_text_and_every_cue_list_ends_with_an_empty_cue()
    {
        var (game, controller) = Open(1);
        using var _ = game;
        foreach (var notice in controller.PlayList.OfType<PreStartWarningElementAnimation>())
        {
            Assert.Equal("", notice.SoundDataList[^1]!.accessKey);
            foreach (var element in notice.Subtitles!.Elements)
            {
                long id = long.Parse(element!.text.Trim('<', '>'), System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(LocalizationManager.Instance.GetText(id, LanguageType.En)!.Length, element.blockList.Sum());
                Assert.Equal(element.blockList.Count, element.waitMillisecondList.Count);
            }
        }
    }

    [Fact]
    public void In_Japanese_no_subtitle_is_ever_shown_and_the_players_count_as_complete_from_the_start()
    {
        var (game, controller) = Open(0);
        using var _ = game;
        var players = controller.PlayList.OfType<PreStartWarningElementAnimation>().Select(a => a.Subtitles!).ToList();
        Assert.All(players, p => Assert.True(p.IsComplete()));
        bool shown = false;
        game.StepUntil(() =>
        {
            shown |= players.Any(p => EngineObject.Alive(p) && p.SubtitleText?.Label is { Enabled: true } && p.SubtitleText.Text.Length > 0);
            return game.SceneName == "HomeScene";
        }, 3000, "home");
        Assert.False(shown);
    }

    [Fact]
    public void A_skip_ends_the_current_notice_passes_over_the_rest_but_the_forced_last_one_then_home_follows()
    {
        var (game, controller) = Open(1);
        using var _ = game;
        var notices = controller.PlayList.OfType<PreStartWarningElementAnimation>().ToList();
        game.StepUntil(() => notices[0].PlayedCues.Count > 0, 120, "the first line");
        var voice = notices[0].PlayedCues[0].Data!;

        // The skip button shows only after a tap on the screen, and hides again after three seconds.
        Assert.False(controller.SkipButton!.SceneObject.ActiveSelf);
        game.Click(new System.Numerics.Vector2(960, 540));
        Assert.True(controller.SkipButton.SceneObject.ActiveSelf);
        int shownAt = Clock;
        game.Click(new System.Numerics.Vector2(960, 540));
        game.StepUntil(() => !controller.SkipButton.SceneObject.ActiveSelf, 200, "the skip button hiding");
        Assert.InRange(Clock - shownAt, 2900, 3100);

        game.Click(new System.Numerics.Vector2(960, 540));
        game.Click(controller.SkipButton);
        game.Host.Step();
        Assert.False(voice.IsPlaying);
        Assert.False(notices[0].SceneObject.ActiveSelf);
        Assert.True(notices[0].Subtitles!.IsComplete());

        var last = notices[^1];
        Assert.True(last.IsForce);
        game.StepUntil(() => controller.Played.Contains(last), 60, "the forced notice");
        Assert.True(last.SceneObject.ActiveSelf);
        // No skip is offered on the forced notice.
        Assert.False(controller.SkipOpenButton!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(notices[1], controller.Played);
        Assert.DoesNotContain(notices[3], controller.Played);
        game.StepUntil(() => last.PlayedCues.Count > 0, 120, "the last line");
        Assert.Equal("VoiceWarning05", last.PlayedCues[0].Key);

        game.StepToScene("HomeScene", maxFrames: 900);
        // The warning's music was faded out by the list's end.
        Assert.NotEqual("PreStartWarningMusic", AudioManager.Instance!.GetCurrentBgm()?.accessKey);
    }
}
