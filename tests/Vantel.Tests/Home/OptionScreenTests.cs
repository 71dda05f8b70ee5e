/*
 * Clicks through the options popup in a headless home scene and checks what an edit changes at
 * three depths: the screen's own controller, the live managers for options, language and audio,
 * and the save file on disk. A screen test builds a HomeWorld, opens the home scene and hands its
 * picker to OpenOptions, which goes through the home menu and returns the initialised controller.
 * Edits stay on the screen or play as a preview until Apply stores them, and Back drops whatever
 * was not applied. The managers are reached through static instances, so one world must be
 * disposed before the next one starts. A separate small class checks the conversion of a
 * hexadecimal uuid text to a decimal number.
 */
using Engine.Input;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Home;

/// <summary>The options screen opened from the home menu by clicks: edits, previews, Apply, Back, and a restart.</summary>
public sealed class OptionScreenTests
{
    /// <summary>
    /// The key under which the popup manager holds the options popup when it is opened from the
    /// home menu.
    /// </summary>
    const string Key = "HomeOptionPopup";

    /// <summary>
    /// Needs the home scene open and the home menu closed, because it starts from the picker's menu
    /// button. The picker's container must be inactive once the menu is up. A second call in the
    /// same world therefore has to hide the menu first, as the volume test does.
    /// </summary>
    static OptionController OpenOptions(HomeWorld w, StageSelectController picker)
    {
        w.Click(picker.MenuButton!);
        w.StepUntil(() => PopupManager.Instance!.IsPopupShowing("HomeHomeMenuPopup"), 60, "menu");
        // The menu already counts as showing here; 40 more frames, about two thirds of a second at
        // 60 a second, pass before its parts are clicked.
        w.Step(40);
        var menu = PopupManager.Instance!.GetPopupData("HomeHomeMenuPopup")!.popup!;
        Assert.False(picker.Container!.ActiveSelf);
        w.Click(menu.Transform.Find("Panel/Inner/Top/Option")!.SceneObject);
        // A popup that is not registered yet, or whose controller is not initialised, fails the
        // pattern and simply means another frame of waiting, so the cast below cannot meet a
        // missing controller.
        w.StepUntil(() => PopupManager.Instance.GetPopupData(Key)?.popupController is OptionPopup { Controller.IsInitialized: true }, 120, "options");
        w.Step(40);
        return ((OptionPopup)PopupManager.Instance.GetPopupData(Key)!.popupController!).Controller!;
    }

    static Engine.SceneObject Find(OptionController c, string path) => c.Transform.Find(path)!.SceneObject;

    [Fact]
    public void Edits_make_apply_available_until_they_are_undone_and_apply_saves_applies_and_keeps_the_screen_open()
    {
        using var w = new HomeWorld();
        var picker = w.OpenHome().Picker!;
        var c = OpenOptions(w, picker);
        var graphic = c.GraphicContent!;
        Assert.False(c.ApplyButton!.IsInteractable);

        // The level starts at 5, so Next gives 6 and Prev gives 5 again. Apply goes dead at that
        // point because the edited values are compared with the applied ones; having touched a
        // control is not enough.
        w.Click(Find(c, "Graphic/BrightnessNext"));
        Assert.Equal(6, graphic.BrightnessLevel);
        Assert.True(c.ApplyButton.IsInteractable);
        w.Click(Find(c, "Graphic/BrightnessPrev"));
        Assert.Equal(5, graphic.BrightnessLevel);
        Assert.False(c.ApplyButton.IsInteractable);

        // The swipe box twice is clean again.
        w.Click(Find(c, "Graphic/Swipe/Box"));
        Assert.True(graphic.IsSwipeInverted);
        Assert.True(c.ApplyButton.IsInteractable);
        w.Step(8); // past the button's 100 ms throttle
        w.Click(Find(c, "Graphic/Swipe/Box"));
        Assert.False(c.ApplyButton.IsInteractable);

        w.Click(Find(c, "Graphic/BrightnessNext"));
        w.Click(Find(c, "Graphic/LanguageNext"));
        Assert.Equal("English", Find(c, "Graphic/LanguageValue").GetComponent<TextController>()!.Text);
        // Choosing a language changes only the text in the selector. The running language stays
        // Japanese until Apply.
        Assert.Equal(LanguageType.Ja, LocalizationManager.Instance.CurrentLanguage);
        w.Click(c.ApplyButton.SceneObject);
        w.Step(2);

        Assert.Equal(LanguageType.En, LocalizationManager.Instance.CurrentLanguage);
        Assert.Equal(6, OptionManager.Instance.BrightnessLevel);
        // Apply leaves the popup open and makes the new values the ones to compare with, so its
        // button is disabled again.
        Assert.True(PopupManager.Instance!.IsPopupShowing(Key));
        Assert.False(c.ApplyButton.IsInteractable);
        // The home menu's apply action redrew the picker behind: the English description shows.
        Assert.True(picker.EnDescription!.SceneObject.ActiveSelf);
        Assert.False(picker.JaDescription!.SceneObject.ActiveSelf);
        // Read back from the file on disk, where values are kept as text: level 6 as "6" and
        // English as "1".
        var saved = w.ReadSave();
        Assert.Equal("6", saved["GameOption_BrightnessLevel"]);
        Assert.Equal("1", saved["GameOption_LanguageType"]);
        // The credits follow the applied language from the next frame on.
        Assert.Contains("Thank you", Find(c, "Credit/Scroll/Viewport/Content/Text").GetComponent<TextController>()!.Text);

        // A later Back closes the screen without undoing what was applied.
        w.Click(c.BackButton!.SceneObject);
        w.StepUntil(() => !PopupManager.Instance.IsPopupShowing(Key), 120, "options closed");
        Assert.Equal(LanguageType.En, LocalizationManager.Instance.CurrentLanguage);
    }

    [Fact]
    public void A_volume_is_heard_at_once_back_restores_it_and_an_applied_volume_comes_back_after_a_restart()
    {
        // Declared outside the first world because disposing that world deletes its data folder;
        // the dictionary carries the save over to the second world.
        Dictionary<string, string> saved;
        using (var w = new HomeWorld())
        {
            var picker = w.OpenHome().Picker!;
            var c = OpenOptions(w, picker);
            var audio = AudioManager.Instance!;
            w.Click(Find(c, "Tabs/Sound"));
            // The slider runs from 0 to 1 and the option from 0 to 100, so 0.2 is shown and later
            // saved as 20. Setting the value directly raises the same change as a drag would need
            // to, without any pointer input.
            c.SoundContent!.UISlider!.Value = 0.2f;
            w.Step(2);
            Assert.Equal(0.2f, audio.GetVolume(AudioKind.Se, "UI"), 3);
            Assert.Equal("20", Find(c, "Sound/UIValue").GetComponent<TextController>()!.Text);
            Assert.True(c.ApplyButton!.IsInteractable);
            c.SoundContent.MasterSlider!.Value = 0.3f;
            w.Step(2);
            Assert.Equal(0.3f, audio.GetMasterVolume(), 3);

            w.Click(c.BackButton!.SceneObject);
            w.StepUntil(() => !PopupManager.Instance!.IsPopupShowing(Key), 120, "options closed");
            w.Step(2);
            // Back must end the preview as well as close the popup: the audible volume returns to
            // 0.5, which is the stored 50 that the preview never altered.
            Assert.False(audio.IsAnyVolumePreview);
            Assert.Equal(0.5f, audio.GetVolume(AudioKind.Se, "UI"), 3);
            Assert.Equal(50, OptionManager.Instance.SoundOption.uiVolume);

            // Closing the options leaves the home menu open, and OpenOptions has to begin with no
            // popup in the way.
            PopupManager.Instance!.HidePopup("HomeHomeMenuPopup");
            w.StepUntil(() => !PopupManager.Instance.IsAnyShowing, 120, "menu closed");
            c = OpenOptions(w, picker);
            w.Click(Find(c, "Tabs/Sound"));
            Assert.Equal(50, c.SoundContent!.UIVolume);
            c.SoundContent.UISlider!.Value = 0.2f;
            w.Step(2);
            w.Click(c.ApplyButton!.SceneObject);
            w.Step(3);
            Assert.Equal(0.2f, audio.GetVolume(AudioKind.Se, "UI"), 3);
            saved = w.ReadSave();
            Assert.Equal("20", saved["GameOption_UIVolume"]);
        }
        // The first world is fully disposed by now, so the 20 found below can only have come from
        // the save passed in here.
        using (var w = new HomeWorld(saved))
        {
            w.OpenHome();
            Assert.Equal(20, OptionManager.Instance.SoundOption.uiVolume);
            Assert.Equal(0.2f, AudioManager.Instance!.GetVolume(AudioKind.Se, "UI"), 3);
        }
    }

    [Fact]
    public void Brightness_cycles_through_ten_levels_loading_each_picture_once()
    {
        // Starting at the top level lets a single step test the wrap: Next takes 10 to 1 and Prev
        // takes 1 back to 10.
        using var w = new HomeWorld(new Dictionary<string, string> { ["GameOption_BrightnessLevel"] = "10" });
        var picker = w.OpenHome().Picker!;
        var g = OpenOptions(w, picker).GraphicContent!;
        g.OnChangeBrightness(true);
        Assert.Equal(1, g.BrightnessLevel);
        g.OnChangeBrightness(false);
        Assert.Equal(10, g.BrightnessLevel);
        // Twenty steps are two full rounds, so the level ends at 10 again. The second round must
        // reuse the pictures of the first, which keeps the load count at ten.
        for (int i = 0; i < 20; i++)
        {
            g.OnChangeBrightness(true);
            w.Step();
        }
        Assert.Equal(10, g.BrightnessLoadCount);
        Assert.Equal("BrightnessSample_10", System.IO.Path.GetFileNameWithoutExtension(g.SampleImage!.Sprite!.Texture.Address ?? g.SampleImage.Sprite.Name));
    }

    [Fact]
    public void Pressing_the_effects_slider_plays_its_sample_until_release_and_the_ambience_press_replaces_it()
    {
        using var w = new HomeWorld();
        var c = OpenOptions(w, w.OpenHome().Picker!);
        w.Click(Find(c, "Tabs/Sound"));
        Assert.True(c.SoundContent!.IsEnable);
        Assert.False(c.GraphicContent!.IsEnable);
        var sound = c.SoundContent;
        Press(w, sound.SfxSlider!.SceneObject);
        w.Step(3);
        Assert.Equal("OptionSampleSfx", sound.SampleAudio?.accessKey);
        // Release clears SampleAudio, so the handle is kept here to ask afterwards whether that
        // very sound has stopped.
        var sfx = sound.SampleAudio!;
        w.Input.Release(PointerButton.Left);
        w.Step(2);
        Assert.Null(sound.SampleAudio);
        Assert.False(AudioManager.Instance!.IsPlaying(sfx));

        // The sample is kept from the effects press while the ambience press starts its own.
        _ = sound.PlaySampleSound(AudioKind.Se, "OptionSampleSfx");
        w.Step(2);
        sfx = sound.SampleAudio!;
        Press(w, sound.AmbienceSlider!.SceneObject);
        w.Step(3);
        // The ambience sample is a stage ambience sound; the effects sample has stopped either way.
        Assert.NotEqual("OptionSampleSfx", sound.SampleAudio?.accessKey);
        Assert.False(AudioManager.Instance.IsPlaying(sfx));
        w.Input.Release(PointerButton.Left);
        w.Step(2);
    }

    /// <summary>
    /// Leaves the button down and steps no frame, unlike HomeWorld.Click, so the caller decides how
    /// long the press lasts and must release it.
    /// </summary>
    static void Press(HomeWorld w, Engine.SceneObject target)
    {
        var r = target.RectTransform!.WorldRect;
        w.Input.Press(PointerButton.Left, r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}

/// <summary>
/// Pairs of hexadecimal digits are read as bytes with the lowest first: "0001" is 0 + 1 * 256 =
/// 256, while "0100" is 1. Dashes are skipped, an empty text stays empty, and "ffffffff" shows that
/// the result goes beyond a signed 32-bit integer.
/// </summary>
public sealed class UuidTextTests
{
    [Theory]
    [InlineData("0100", "1")]
    [InlineData("0001", "256")]
    [InlineData("00-01", "256")]
    [InlineData("", "")]
    [InlineData("ffffffff", "4294967295")]
    public void A_uuid_text_reads_as_a_little_endian_number(string uuid, string expected) =>
        Assert.Equal(expected, OptionSceneEntry.ConvertToNumericString(uuid));

    /// <summary>
    /// Bad digits must raise an error and must not be skipped the way dashes are.
    /// </summary>
    [Fact]
    public void A_pair_that_is_not_hexadecimal_is_a_format_error() =>
        Assert.Throws<FormatException>(() => OptionSceneEntry.ConvertToNumericString("zz00"));
}
