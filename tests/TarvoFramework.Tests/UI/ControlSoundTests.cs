/*
 * Checks which sounds buttons, sliders and splash steps start, by counting the sounds that are
 * playing at a given moment. The audio world owns the host, and the widget world is built on that
 * same host, so one Step advances input, widgets and audio together. Counts are read a few frames
 * after the input, and longer waits let a sound run out before the next case.
 */
using Engine;
using TarvoFramework.Tests.AudioManagerTests;
using Xunit;

namespace TarvoFramework.Tests.UI;

/// <summary>The sounds of buttons, sliders and splash steps, played through a set-up audio manager.</summary>
public sealed class ControlSoundTests : IDisposable
{
    readonly AudioWorld _audio = new(AudioWorld.Standard(sePool: 6));
    readonly WidgetWorld _w;

    public ControlSoundTests()
    {
        // The widget world needs the audio world's host, so it can be made only here, after the
        // field initializers have run.
        _w = new WidgetWorld(_audio.Assets.Host);
        _audio.SetUp();
    }

    public void Dispose()
    {
        // Screen is static, so whatever a test leaves in it would carry over into the next one.
        global::Engine.Screen.Reset();
        _audio.Dispose();
    }

    int Sounding => _audio.Sounding(AudioKind.Se).Count;
    int Music => _audio.Sounding(AudioKind.Bgm).Count;

    [Fact]
    public void A_release_inside_plays_the_release_sound_and_a_disabled_button_plays_none()
    {
        var button = _w.Button();
        button.SetPointerUpSe(AudioLoadType.Key, "Click");
        _w.Step();
        _w.MoveTo(150, 150);
        _w.Down();
        _w.Step(3);
        Assert.Equal(0, Sounding);
        _w.Up();
        _w.Step(2);
        Assert.Equal(1, Sounding);

        // One second lets the click sound finish, so the zero below can only mean that the
        // disabled button started nothing.
        _w.Step(60);
        button.SetInteractable(false);
        _w.Click();
        _w.Step(2);
        Assert.Equal(0, Sounding);
    }

    [Fact]
    public void A_slider_plays_its_step_sound_on_entering_a_step_and_no_sound_while_disabled()
    {
        var slider = SliderExTests.MakeSlider(_w, 0.09f);
        slider.SetThresholdSe(AudioLoadType.Key, "Click");
        slider.SetBeginSe(AudioLoadType.Key, "Click");
        _w.Step(3);
        Assert.Equal(0, Sounding);
        slider.Value = 0.10f;
        _w.Step(3);
        Assert.Equal(1, Sounding);
        // Going from 0.10 to 0.19 stays within the same step. The count is still 1 because the
        // first sound is playing on; a second one would make it 2.
        slider.Value = 0.19f;
        _w.Step(3);
        Assert.Equal(1, Sounding);

        _w.Step(40);
        Assert.Equal(0, Sounding);
        slider.Interactable = false;
        _w.Click(600, 520);
        _w.Step(3);
        Assert.Equal(0, Sounding);
        slider.Interactable = true;
        // A click presses without dragging and leaves the value where it was, so the sound heard
        // here is the begin sound and not the step sound.
        _w.Click(600, 520);
        _w.Step(3);
        Assert.Equal(1, Sounding);
    }

    [Fact]
    public void Splash_music_starts_after_its_delay_only_while_the_step_plays_and_may_outlive_it()
    {
        var controller = new SceneObject("Splash").AddComponent<SplashController>();
        var late = new SceneObject("Late").AddComponent<SplashFadeElement>();
        late._displayTime = 2;
        // The delay of 3 seconds is longer than the step's 2 seconds, so this music would be due
        // only after its step has ended.
        late._bgmPlayDelayTime = 3;
        late._bgmPlayAudioData = new PlayAudioData { kind = AudioKind.Bgm, accessKey = "HomeMusic" };
        var early = new SceneObject("Early").AddComponent<SplashFadeElement>();
        early._displayTime = 1;
        early._bgmPlayAudioData = new PlayAudioData { kind = AudioKind.Bgm, accessKey = "TitleMusic" };
        var last = new SceneObject("Last").AddComponent<SplashFadeElement>();
        last._displayTime = 1;
        controller._splashElements.AddRange([late, early, last]);
        controller.InitializeAsync(0).AsTask();
        _w.Step();
        var play = controller.PlayAsync();

        // 150 frames are 2.5 seconds, inside the second step, which runs from 2 to 3. After 80
        // more, at about 3.8 seconds, the last step is playing and the first step's delay would
        // have run out.
        _w.Step(150);
        Assert.True(early.IsPlay);
        Assert.Equal(1, Music);
        _w.Step(80);
        // The first step's start was cancelled when it ended, so only the second step's music plays on.
        Assert.True(last.IsPlay);
        Assert.Equal(1, Music);
        _w.Step(80);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(1, Music);
        // The count alone cannot tell the two pieces of music apart; the key shows that it is the
        // second step's.
        Assert.Equal("TitleMusic", _audio.Manager.GetCurrentBgm()?.accessKey);
    }
}
