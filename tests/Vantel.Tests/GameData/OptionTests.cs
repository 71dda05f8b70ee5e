/*
 * Follows player options from stored text through OptionManager to the language shown and the
 * audio volumes, and back into the save file. A test opens a GameDataWorld, may store values
 * first, then runs Setup, which reads and applies them; later changes go through SetContent, Save
 * and Apply. SaveFile, OptionManager and LocalizationManager are singletons, so a restart is
 * imitated by dropping their instances. Most checks use a fake audio target, and the last class
 * repeats the path with the real audio manager.
 */
using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.GameData;

/// <summary>Player options through the real save file.</summary>
public sealed class OptionTests
{
    /// <summary>
    /// Records what the option manager asks of the audio side, without playing anything.
    /// </summary>
    sealed class FakeAudio : IOptionAudio
    {
        public bool IsAnyVolumePreview { get; set; }
        public int Commits;
        /// <summary>
        /// Null until SetVolumes is called, so a missing call shows up as a failed comparison.
        /// </summary>
        public (float, float, float, float, float)? Volumes;
        /// <summary>
        /// Clears the flag as well as counting, so a later apply finds no preview left to commit.
        /// </summary>
        public void ApplyPreviewVolume() { Commits++; IsAnyVolumePreview = false; }
        public void SetVolumes(float master, float music, float ambience, float sfx, float ui) => Volumes = (master, music, ambience, sfx, ui);
    }

    sealed record Graphic(int BrightnessLevel, int LanguageType, bool IsSwipeInverted) : IGraphicOptionContent;
    sealed record Sound(int MasterVolume, int MusicVolume, int AmbienceVolume, int SFXVolume, int UIVolume) : ISoundOptionContent;

    static LanguageType Shown => LocalizationManager.Instance.CurrentLanguage;

    /// <summary>The languages shown, in order, from now on.</summary>
    static List<LanguageType> WatchLanguage()
    {
        var seen = new List<LanguageType>();
        // The handler hangs on the current LocalizationManager instance. Call this before Setup to
        // see the first change, and again after the instance has been dropped.
        LocalizationManager.Instance.OnLanguageChanged += () => seen.Add(Shown);
        return seen;
    }

    static OptionManager Setup(GameDataWorld w, FakeAudio? audio = null)
    {
        var om = OptionManager.Instance;
        // Audio has to be in place before Setup runs, because Setup already applies the volumes.
        om.Audio = audio;
        w.Run(om.Setup());
        return om;
    }

    /// <summary>Writes the save file as a previous run would have left it, then starts from a fresh store.</summary>
    static void Stored(params (string Key, string Value)[] values)
    {
        foreach (var (k, v) in values) SaveFile.Instance.SetString(k, v);
        Assert.True(SaveFile.Instance.Save());
        // Both instances are dropped so that the next access has to read the file instead of
        // values held in memory.
        SaveFile.DropInstance();
        OptionManager.DropInstance();
    }

    [Fact]
    public void An_empty_save_gives_the_defaults_and_applies_them()
    {
        using var w = new GameDataWorld(realAssets: false);
        var audio = new FakeAudio();
        var language = WatchLanguage();
        var om = Setup(w, audio);

        Assert.True(om.IsSetupComplete);
        // Level 5 of 10 is 0.5, and 0.5 * 255 = 127.5 is expected as 128.
        Assert.Equal((5, 0.5f, 128), (om.BrightnessLevel, om.BrightnessPercent, om.Brightness));
        Assert.Equal(0, om.GraphicOption.languageType);
        Assert.False(om.IsSwipeInverted);
        var s = om.SoundOption;
        Assert.Equal([50, 50, 50, 50, 50], new[] { s.masterVolume, s.musicVolume, s.ambienceVolume, s.sfxVolume, s.uiVolume });
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f, 0.5f), audio.Volumes);
        // The language is announced once even though it is the default.
        Assert.Equal([LanguageType.Ja], language);
        // No preview was open, so there was nothing to commit.
        Assert.Equal(0, audio.Commits);
    }

    /// <summary>
    /// Levels are held to 1 to 10 and text that is no number gives the default 5. Brightness is
    /// level / 10 * 255 with halves going up: 3 gives 76.5, expected as 77.
    /// </summary>
    [Theory]
    [InlineData("0", 1, 26)]
    [InlineData("1", 1, 26)]
    [InlineData("3", 3, 77)]
    [InlineData("6", 6, 153)]
    [InlineData("9", 9, 230)]
    [InlineData("15", 10, 255)]
    [InlineData("bright", 5, 128)]
    public void The_stored_brightness_is_clamped_where_it_is_applied(string stored, int level, int brightness)
    {
        using var w = new GameDataWorld(realAssets: false);
        Stored(("GameOption_BrightnessLevel", stored));
        var om = Setup(w);
        Assert.Equal((level, brightness), (om.BrightnessLevel, om.Brightness));
        Assert.Equal(level / 10f, om.BrightnessPercent);
    }

    [Fact]
    public void Stored_values_outside_their_ranges_are_clamped_and_an_unknown_language_falls_back_to_japanese()
    {
        using var w = new GameDataWorld(realAssets: false);
        Stored(("GameOption_LanguageType", "7"), ("GameOption_MasterVolume", "250"), ("GameOption_UIVolume", "-3"),
            ("GameOption_SFXVolume", "loud"), ("GameOption_IsSwipeInverted", "True"));
        // Opened before Setup, since the language warning is logged while the options are applied.
        using var log = new LogLines();
        var audio = new FakeAudio();
        var om = Setup(w, audio);

        Assert.Equal(0, om.GraphicOption.languageType);
        Assert.Equal(LanguageType.Ja, Shown);
        Assert.True(log.Has("Stored language 7 has no texts; using Japanese.", LogLevel.Warning));
        // 250 is cut to 100 and -3 raised to 0, while "loud" is no number and gives the default
        // 50.
        Assert.Equal((100, 0, 50), (om.SoundOption.masterVolume, om.SoundOption.uiVolume, om.SoundOption.sfxVolume));
        Assert.Equal((1f, 0.5f, 0.5f, 0.5f, 0f), audio.Volumes);
        Assert.True(om.IsSwipeInverted);
    }

    [Fact]
    public void Options_from_the_screen_round_trip_through_the_save_file()
    {
        using var w = new GameDataWorld(realAssets: false);
        var om = Setup(w, new FakeAudio());
        om.SetContent("GraphicOption", new Graphic(8, 1, true));
        om.SetContent("SoundOption", new Sound(90, 80, 70, 60, 15));
        // A page under another tag, or a tag with the other page, changes nothing.
        om.SetContent("SoundOption", new Graphic(2, 0, false));
        om.SetContent("Other", new Sound(1, 1, 1, 1, 1));
        om.Save();
        om.Apply();
        Assert.Equal(8, om.BrightnessLevel);
        Assert.Equal(LanguageType.En, Shown);

        // With all three instances gone, the values checked below can only have come from the
        // file.
        SaveFile.DropInstance();
        OptionManager.DropInstance();
        LocalizationManager.DropInstance();
        var language = WatchLanguage();
        var audio = new FakeAudio();
        var again = Setup(w, audio);
        Assert.Equal((8, 1, true), (again.GraphicOption.brightnessLevel, again.GraphicOption.languageType, again.GraphicOption.isSwipeInverted));
        Assert.Equal(15, again.SoundOption.uiVolume);
        // Numbers are kept as text under the prefixed key.
        Assert.Equal("15", SaveFile.Instance.GetString("GameOption_UIVolume", ""));
        Assert.Equal((0.9f, 0.8f, 0.7f, 0.6f, 0.15f), audio.Volumes);
        // The stored language must come up directly, without Japanese being shown first.
        Assert.Equal([LanguageType.En], language);
    }

    [Fact]
    public void Applying_commits_slider_previews_and_a_deleted_save_resets_the_audio_volumes()
    {
        using var w = new GameDataWorld(realAssets: false);
        var audio = new FakeAudio();
        var om = Setup(w, audio);
        om.SetContent("SoundOption", new Sound(10, 20, 30, 40, 50));
        // Set by hand to imitate a slider being previewed when the player applies.
        audio.IsAnyVolumePreview = true;
        om.Save();
        om.Apply();
        Assert.Equal(1, audio.Commits);
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f, 0.5f), audio.Volumes);

        SaveFile.Instance.DeleteAll();
        om.Reload();
        // Still 1: the first apply ended the preview, so the reload resets the volumes without
        // another commit.
        Assert.Equal(1, audio.Commits);
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f, 0.5f), audio.Volumes);
        Assert.Equal(50, om.SoundOption.masterVolume);
    }

    [Fact]
    public void Set_up_runs_once_and_a_replaced_apply_action_keeps_its_place()
    {
        using var w = new GameDataWorld(realAssets: false);
        var language = WatchLanguage();
        var om = Setup(w);
        // Setup has already finished, so these further calls must not apply the options again and
        // announce the language twice.
        w.Run(Task.WhenAll(om.Setup(), om.Setup()));
        Assert.Equal([LanguageType.Ja], language);

        var order = new List<string>();
        // Sound is replaced before graphic, yet graphic must still run first: a replaced action
        // keeps the slot that Setup gave it.
        om.SetApplyAction<GameOption.SoundOption>(GameOption.OptionType.Sound, _ => order.Add("sound"));
        om.SetApplyAction<GameOption.GraphicOption>(GameOption.OptionType.Graphic, _ => order.Add("graphic"));
        om.Apply();
        Assert.Equal(["graphic", "sound"], order);
        om.DelApplyAction(GameOption.OptionType.Graphic);
        om.Apply();
        // The second apply adds only "sound", as the graphic action is gone.
        Assert.Equal(["graphic", "sound", "sound"], order);

        Assert.Same(om.GraphicOption, om.GetOption<GameOption.GraphicOption>());
        // An unknown option type is an error here, not a null result.
        Assert.Throws<ArgumentOutOfRangeException>(() => om.GetOption((GameOption.OptionType)5));
        Assert.Equal("GameOption_UIVolume", OptionManager.GetKey("UIVolume"));
    }
}

/// <summary>Options against the real audio manager on the repository's audio settings.</summary>
public sealed class OptionAudioTests
{
    [Fact]
    public void The_volumes_the_options_hold_are_the_volumes_the_audio_manager_plays_at()
    {
        using var w = new GameDataWorld();
        var audio = TarvoFramework.AudioManager.Instance!;
        w.Run(audio.Setup());
        // The audio manager's own store disagrees at first, as after an older run.
        audio.SetVolume(TarvoFramework.AudioKind.Se, "UI", 0.9f);
        // Put into the save store before the option manager is first used, so its Setup finds
        // them.
        TarvoFramework.SaveFile.Instance.SetString("GameOption_UIVolume", "30");
        TarvoFramework.SaveFile.Instance.SetString("GameOption_MusicVolume", "70");

        var om = OptionManager.Instance;
        w.Run(om.Setup());
        // The audio manager takes new volumes at its next frames.
        w.Host.Step(3);
        // The saved 30 must win over the 0.9 set on the audio manager above.
        Assert.Equal(0.3f, audio.GetVolume(TarvoFramework.AudioKind.Se, "UI"));
        Assert.Equal(0.7f, audio.GetVolume(TarvoFramework.AudioKind.Bgm, "Bgm"));
        Assert.Equal(0.5f, audio.GetMasterVolume());

        // The sound page previews a slider, then the screen applies.
        audio.SetPreviewVolume(TarvoFramework.AudioKind.Se, "Amb", 0.2f);
        w.Host.Step(2);
        Assert.True(audio.IsAnyVolumePreview);
        // The page carries the previewed ambience level, 20 for 0.2, and repeats the other volumes
        // already in force.
        om.SetContent("SoundOption", new SoundPage(50, 70, 20, 50, 30));
        om.Save();
        om.Apply();
        w.Host.Step(3);
        Assert.False(audio.IsAnyVolumePreview);
        Assert.Equal(0.2f, audio.GetVolume(TarvoFramework.AudioKind.Se, "Amb"));

        TarvoFramework.SaveFile.Instance.DeleteAll();
        om.Reload();
        w.Host.Step(3);
        // Ambience was 0.2 and UI 0.3, so 0.5 shows that the reload brought back the defaults.
        Assert.Equal(0.5f, audio.GetVolume(TarvoFramework.AudioKind.Se, "Amb"));
        Assert.Equal(0.5f, audio.GetVolume(TarvoFramework.AudioKind.Se, "UI"));
    }

    /// <summary>
    /// The matching record in OptionTests is private to that class, so this one has its own.
    /// </summary>
    sealed record SoundPage(int MasterVolume, int MusicVolume, int AmbienceVolume, int SFXVolume, int UIVolume) : ISoundOptionContent;
}
