/*
 * Holds the player's settings in one object and pushes them to brightness, language, swipe
 * direction and sound. Setup loads that object from the save file, registers one apply action for
 * each option type and runs them. Afterwards the options screen's values come in through
 * SetContent, which only changes the object: Apply makes them take effect and Save writes them
 * out. Reload goes the other way and replaces the object with what the save file holds.
 */
using System.Globalization;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Keeps the player's settings: loads them from the save file once per run, applies them, takes the
/// options screen's values, saves and applies again.
/// </summary>
/// <remarks>
/// Stored values outside their ranges are clamped on load (volumes to 0-100, an unknown language to
/// Japanese, logged); the brightness level is clamped where it is applied. Applying the sound options
/// sets the audio manager's volumes, so the volumes the screen shows are the volumes that play. A failed
/// set-up clears its running mark, so the next call tries again.
/// </remarks>
public sealed class OptionManager : Singleton<OptionManager>
{
    public const string Prefix = "GameOption";
    public const int MaxBrightnessLevelValue = 10;
    public const int MinVolume = 0;
    public const int MaxVolume = 100;
    const string Header = nameof(OptionManager);

    public const int DefaultBrightnessLevel = 5;
    public const int DefaultLanguageType = 0;
    public const bool DefaultIsSwipeInverted = false;
    public const int DefaultVolume = 50;

    /// <summary>
    /// Holds at most one action per option type, because SetApplyAction replaces an existing entry
    /// in place. List order is the order in which Apply runs them.
    /// </summary>
    readonly List<(GameOption.OptionType Type, Action<GameOption.OptionBase> Action)> _applyActions = new();
    bool _isSetupRunning;

    public GameOption Settings { get; private set; } = new();
    public GameOption.GraphicOption GraphicOption => Settings.graphicOption;
    public GameOption.SoundOption SoundOption => Settings.soundOption;
    /// <summary>
    /// The applied level, 1-10. It can differ from the level in Settings, which is kept as loaded
    /// or entered.
    /// </summary>
    public int BrightnessLevel { get; private set; } = DefaultBrightnessLevel;
    public float BrightnessPercent { get; private set; }
    public int Brightness { get; private set; }
    public bool IsSwipeInverted { get; private set; }
    public int MaxBrightnessLevel => MaxBrightnessLevelValue;
    public int MaxBrightness => 255;
    public bool IsSetupComplete { get; private set; }

    /// <summary>Where the volumes are applied: the audio manager unless replaced; none means they are only stored.</summary>
    public IOptionAudio? Audio { get; set; } = new AudioOptionVolumes();

    /// <summary>
    /// Clears only the two set-up flags, so the next Setup loads again; settings and apply actions
    /// stay until that Setup replaces them.
    /// </summary>
    protected override void Initialize()
    {
        _isSetupRunning = false;
        IsSetupComplete = false;
    }

    public async Task Setup()
    {
        while (_isSetupRunning) await Frames.Until(() => !_isSetupRunning);
        // Checked after the wait, so a caller that waited for a successful run returns here, while
        // one that waited for a failed run goes on to do the set-up itself. The loop above tests
        // the mark again because another waiter may have started first.
        if (IsSetupComplete) return;
        _isSetupRunning = true;
        try
        {
            Settings = Load();
            SetupBrightness(Settings.graphicOption.brightnessLevel);
            // Registering here replaces actions set earlier for these two types, so a custom
            // action has to be set after Setup has finished. Both must be in place before Apply,
            // which runs only registered actions.
            SetApplyAction<GameOption.GraphicOption>(GameOption.OptionType.Graphic, ApplyGraphic);
            SetApplyAction<GameOption.SoundOption>(GameOption.OptionType.Sound, ApplySound);
            Apply();
            // Set last, so an exception in loading or applying leaves the set-up incomplete and
            // open to another try.
            IsSetupComplete = true;
        }
        finally
        {
            _isSetupRunning = false;
        }
    }

    void ApplyGraphic(GameOption.GraphicOption graphic)
    {
        ApplyBrightness(graphic.brightnessLevel);
        LocalizationManager.Instance.SetLanguage(graphic.languageType);
        IsSwipeInverted = graphic.isSwipeInverted;
    }

    void ApplySound(GameOption.SoundOption sound)
    {
        var audio = Audio;
        if (audio is null) return;
        // A running preview is handled first so that the stored volumes are the last ones written.
        if (audio.IsAnyVolumePreview) audio.ApplyPreviewVolume();
        // The settings hold whole percentages and the audio side takes fractions: 50 becomes 0.5.
        // The f suffix keeps this from being an integer division, which would give 0 for
        // everything below 100.
        audio.SetVolumes(sound.masterVolume / 100f, sound.musicVolume / 100f, sound.ambienceVolume / 100f,
            sound.sfxVolume / 100f, sound.uiVolume / 100f);
    }

    /// <summary>
    /// Builds a new option object and leaves Settings alone; a missing key gives its default. The
    /// key names must match those in Save, or a stored value would be ignored.
    /// </summary>
    public GameOption Load()
    {
        var save = SaveFile.Instance;
        var option = new GameOption();
        var g = option.graphicOption;
        g.brightnessLevel = save.GetInt(GetKey("BrightnessLevel"), DefaultBrightnessLevel);
        g.languageType = CheckLanguage(save.GetInt(GetKey("LanguageType"), DefaultLanguageType));
        g.isSwipeInverted = save.GetBool(GetKey("IsSwipeInverted"), DefaultIsSwipeInverted);
        var s = option.soundOption;
        s.masterVolume = LoadVolume(save, "MasterVolume");
        s.musicVolume = LoadVolume(save, "MusicVolume");
        s.ambienceVolume = LoadVolume(save, "AmbienceVolume");
        s.sfxVolume = LoadVolume(save, "SFXVolume");
        s.uiVolume = LoadVolume(save, "UIVolume");
        return option;
    }

    int LoadVolume(SaveFile save, string name)
    {
        int stored = save.GetInt(GetKey(name), DefaultVolume);
        // A stored 130 becomes 100 and a stored -5 becomes 0. Only the returned value changes; the
        // save file keeps the old number until the next Save.
        int clamped = Math.Clamp(stored, MinVolume, MaxVolume);
        if (clamped != stored)
            CustomLogger.Warning("System", Header, string.Format(CultureInfo.InvariantCulture, "{0} {1} is outside {2}-{3}; using {4}.", GetKey(name), stored, MinVolume, MaxVolume, clamped));
        return clamped;
    }

    int CheckLanguage(int stored)
    {
        // The cast accepts any integer, even one with no enum member, so this check is what keeps
        // an unknown number from reaching SetLanguage.
        if (LocalizationManager.Instance.IsSupportedLanguage((LanguageType)stored)) return stored;
        CustomLogger.Warning("System", Header, string.Format(CultureInfo.InvariantCulture, "Stored language {0} has no texts; using Japanese.", stored));
        return (int)LanguageType.Ja;
    }

    /// <summary>
    /// Writes the values held in Settings, not the applied ones, so a brightness level outside 1-10
    /// is stored as it is and clamped again when applied.
    /// </summary>
    public void Save()
    {
        var save = SaveFile.Instance;
        var g = Settings.graphicOption;
        var s = Settings.soundOption;
        save.SetInt(GetKey("BrightnessLevel"), g.brightnessLevel);
        save.SetInt(GetKey("LanguageType"), g.languageType);
        save.SetBool(GetKey("IsSwipeInverted"), g.isSwipeInverted);
        save.SetInt(GetKey("MasterVolume"), s.masterVolume);
        save.SetInt(GetKey("MusicVolume"), s.musicVolume);
        save.SetInt(GetKey("AmbienceVolume"), s.ambienceVolume);
        save.SetInt(GetKey("SFXVolume"), s.sfxVolume);
        save.SetInt(GetKey("UIVolume"), s.uiVolume);
        save.Save();
    }

    public void Apply()
    {
        // Runs over a copy, so an action may add, replace or remove apply actions without breaking
        // the loop; such changes count from the next Apply.
        foreach (var (type, action) in _applyActions.ToArray()) action(GetOption(type));
    }

    public void Reload()
    {
        // Swaps in a new object: unsaved SetContent changes are lost, and a reference to the old
        // Settings or one of its options no longer follows the manager.
        Settings = Load();
        // Sets brightness directly, so it follows the save file even when the graphic action has
        // been removed or replaced.
        SetupBrightness(Settings.graphicOption.brightnessLevel);
        Apply();
    }

    /// <summary>Copies one options page into the settings; a page of another tag or type changes nothing.</summary>
    public void SetContent(string contentTag, object content)
    {
        // Tag and interface must both match. Values are copied without a range check, and nothing
        // is applied or saved here.
        if (contentTag == "GraphicOption" && content is IGraphicOptionContent g)
        {
            Settings.graphicOption.brightnessLevel = g.BrightnessLevel;
            Settings.graphicOption.languageType = g.LanguageType;
            Settings.graphicOption.isSwipeInverted = g.IsSwipeInverted;
        }
        else if (contentTag == "SoundOption" && content is ISoundOptionContent s)
        {
            Settings.soundOption.masterVolume = s.MasterVolume;
            Settings.soundOption.musicVolume = s.MusicVolume;
            Settings.soundOption.ambienceVolume = s.AmbienceVolume;
            Settings.soundOption.sfxVolume = s.SFXVolume;
            Settings.soundOption.uiVolume = s.UIVolume;
        }
    }

    public GameOption.OptionBase GetOption(GameOption.OptionType type) => type switch
    {
        GameOption.OptionType.Graphic => Settings.graphicOption,
        GameOption.OptionType.Sound => Settings.soundOption,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public T GetOption<T>() where T : GameOption.OptionBase
    {
        // Compares exact types, so asking for OptionBase itself throws. The cast goes through
        // OptionBase because C# allows no direct conversion from a concrete class to T.
        if (typeof(T) == typeof(GameOption.GraphicOption)) return (T)(GameOption.OptionBase)Settings.graphicOption;
        if (typeof(T) == typeof(GameOption.SoundOption)) return (T)(GameOption.OptionBase)Settings.soundOption;
        throw new ArgumentOutOfRangeException(nameof(T), string.Format(CultureInfo.InvariantCulture, "未対応のオプション型: {0}", typeof(T)));
    }

    public void SetApplyAction<T>(GameOption.OptionType type, Action<T> action) where T : GameOption.OptionBase
    {
        ArgumentNullException.ThrowIfNull(action);
        // Adapts the typed action to the list's base type. If T does not fit the option that
        // GetOption returns for this type, the action is silently skipped.
        void Wrapped(GameOption.OptionBase o) { if (o is T t) action(t); }
        int at = _applyActions.FindIndex(a => a.Type == type);
        if (at >= 0) _applyActions[at] = (type, Wrapped);
        else _applyActions.Add((type, Wrapped));
    }

    public void DelApplyAction(GameOption.OptionType type) => _applyActions.RemoveAll(a => a.Type == type);

    public void SetupBrightness(int level) => ApplyBrightness(level);

    public void ApplyBrightness(int level)
    {
        // The lowest level is 1, not 0, so the brightness never reaches zero: a level of 0 is
        // applied as 1, and 14 as 10.
        BrightnessLevel = Math.Clamp(level, 1, MaxBrightnessLevelValue);
        AskBrightness();
    }

    void AskBrightness()
    {
        BrightnessPercent = BrightnessLevel / 10f;
        // Rounds up to a whole number up to 255. Level 5 gives 0.5, then 127.5, then 128; level 1
        // gives 26 and level 10 gives 255.
        Brightness = Math.Min(255, (int)MathF.Ceiling(BrightnessPercent * 255f));
    }

    public static string GetKey(string variable) => Prefix + "_" + variable;
}
