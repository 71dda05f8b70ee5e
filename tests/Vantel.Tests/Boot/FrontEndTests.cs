using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Boot;

/// <summary>The boot splash's skip and jitter, the title's quit and music, and the oath's countdown and agree box.</summary>
[Collection("Boot")]
public sealed class FrontEndTests
{
    [Fact]
    public void A_skip_in_the_warnings_fade_in_shows_it_whole_a_second_ends_its_wait_and_the_jitter_stops_after_the_fade_out()
    {
        using var game = new BootWorld();
        game.StepUntil(() => game.Find<SplashWarningElement>() is { IsPlay: true, Alpha: > 0.1f and < 0.9f }, 200, "the fade-in");
        var warning = game.Get<SplashWarningElement>();
        Assert.True(warning.IsRattling);
        var skip = game.Get<BootSceneEntry>()._splashController!._skipButton!;

        game.Click(skip);
        Assert.Equal(1f, warning.Alpha);
        game.Host.Step(10);
        Assert.Equal(1f, warning.Alpha);
        Assert.True(warning.IsPlay);

        game.Click(skip);
        game.Host.Step();
        Assert.InRange(warning.Alpha, 0.01f, 0.99f);
        Assert.True(warning.IsRattling);
        game.StepUntil(() => !warning.IsPlay, 60, "the end of the warning");
        Assert.Equal(0f, warning.Alpha);
        Assert.False(warning.IsRattling);
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true }, 120);
    }

    [Fact]
    public void Quit_on_the_title_plays_the_button_sound_and_quits_300_ms_after_it_started()
    {
        using var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        game.Click(game.Get<TitleSceneEntry>()._quitButton!);
        int frames = 0;
        while (!game.World.QuitRequested && frames < 60) { game.Host.Step(); frames++; }
        Assert.True(game.World.QuitRequested);
        // 300 ms at 30 frames a second, after the frame in which the sound started.
        Assert.InRange(frames, 8, 11);
    }

    [Fact]
    public void Music_already_playing_goes_on_when_the_title_starts_and_the_title_music_starts_after_a_stop()
    {
        using var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        var audio = AudioManager.Instance!;
        game.Host.Run(audio.StopAudioCurrentBgm(0));
        game.Host.Run(audio.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "PreStartWarningMusic", 0));
        SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.TitleScene, null, false, true, false);
        game.StepUntil(() => game.Find<TitleSceneEntry>() is { IsReady: true } entry && !entry.IsDestroyed && game.Host.World.Time.FrameCount > 0, 200, "the title again");
        game.Host.Step(40);
        Assert.Equal("PreStartWarningMusic", audio.GetCurrentBgm()?.accessKey);

        game.Host.Run(audio.StopAudioCurrentBgm(0));
        SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.TitleScene, null, false, true, false);
        game.Host.Step(60);
        Assert.Equal("TitleMusic", audio.GetCurrentBgm()?.accessKey);
    }

    [Fact]
    public void The_agree_box_enables_play_on_the_next_frame_and_unticking_disables_it_again()
    {
        using var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        game.Click(new System.Numerics.Vector2(960, 700));
        game.StepToScene("WrittenOathScene", () => game.Find<WrittenOathSceneEntry>() is { IsReady: true });
        var oath = game.Get<WrittenOathSceneEntry>().Controller!;
        var box = oath.AgreeBox!;
        game.Click(box);
        Assert.True(oath.IsAgree);
        game.Host.Step();
        Assert.True(oath.PlayButton!.IsInteractable);
        game.Host.Step(5);
        game.Click(box);
        game.Host.Step();
        Assert.False(oath.IsAgree);
        Assert.False(oath.PlayButton.IsInteractable);
    }

    [Fact]
    public void The_countdown_warning_starts_just_below_its_time_counts_to_zero_and_closes_itself()
    {
        using var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        PopupManager.Instance!.ShowPopup("WrittenOathWarningPopupVariant2", "WrittenOathWarningPopupVariant2", new PopupOption { isStretch = true });
        game.StepUntil(() => game.Find<WrittenOathWarningPopupController>() is { CountdownText.Text.Length: > 0 }, 30, "the countdown");
        var popup = game.Get<WrittenOathWarningPopupController>();
        Assert.Equal("04:966", popup.CountdownText!.Text);
        var texts = new List<string>();
        game.StepUntil(() =>
        {
            if (EngineObject.Alive(popup)) texts.Add(popup.CountdownText!.Text);
            return !PopupManager.Instance.IsPopupShowing("WrittenOathWarningPopupVariant2");
        }, 200, "the close");
        Assert.Equal("00:000", texts.Last(t => t.Length > 0));
        Assert.True(texts.Count >= 5 * 30 - 2);
    }

    [Fact]
    public void The_end_picture_shows_one_of_its_two_pictures_each_time_and_both_over_many_openings()
    {
        using var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        int first = 0, second = 0;
        for (int i = 0; i < 20; i++)
        {
            PopupManager.Instance!.ShowPopup("WrittenOathEndGamePopup", "End" + i, new PopupOption { isStretch = true });
            game.Host.Step(2);
            var popup = game.World.FindAll<WrittenOathEndGamePopup>().Last();
            bool one = popup._image1Object!.ActiveSelf, two = popup._image2Object!.ActiveSelf;
            Assert.True(one ^ two);
            if (one) first++; else second++;
            PopupManager.Instance.HidePopup("End" + i);
            game.Host.Step(15);
        }
        Assert.True(first > 0 && second > 0, $"{first} / {second}");
    }
}

/// <summary>The signature pad of the real oath under a scripted drag.</summary>
[Collection("Boot")]
public sealed class SignaturePadTests
{
    [Fact]
    public void A_drag_inside_the_pad_draws_one_line_through_points_at_least_the_minimum_distance_apart()
    {
        using var game = new BootWorld();
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        game.Click(new System.Numerics.Vector2(960, 700));
        game.StepToScene("WrittenOathScene", () => game.Find<WrittenOathSceneEntry>() is { IsReady: true });
        var drawer = game.Get<UIAreaLineDrawer>();
        var pad = drawer._drawArea!.WorldRect;
        Assert.False(drawer.IsAnyLine);

        // Outside the pad nothing is drawn.
        game.Input.Press(Engine.Input.PointerButton.Left, pad.X - 50, pad.Center.Y);
        game.Host.Step(3);
        game.Input.Release(Engine.Input.PointerButton.Left);
        game.Host.Step();
        Assert.False(drawer.IsAnyLine);

        game.Input.Press(Engine.Input.PointerButton.Left, pad.X + 20, pad.Center.Y);
        game.Host.Step();
        for (int i = 1; i <= 30; i++)
        {
            // Every other step moves 2 units only, under the 5-unit minimum.
            game.Input.SetPointer(pad.X + 20 + i * 6 - (i % 2) * 4, pad.Center.Y + (i % 5));
            game.Host.Step();
        }
        game.Input.Release(Engine.Input.PointerButton.Left);
        game.Host.Step();

        Assert.True(drawer.IsAnyLine);
        Assert.Equal(1, drawer.LineCount);
        var points = drawer.CurrentPoints;
        Assert.InRange(points.Count, 10, 25);
        for (int i = 1; i < points.Count; i++) Assert.True(System.Numerics.Vector2.Distance(points[i - 1], points[i]) >= 5f);
        var line = game.World.FindAll<Engine.UI.UILineRenderer>().Single(l => l.SceneObject.ActiveSelf);
        Assert.Equal(points.Count, line.Points.Count);
        Assert.True(line.SegmentCount > 0);
    }
}
