/*
 * Runs the options page for brightness, language and swipe direction. InitializeAsync copies the
 * stored options into the page's own properties, and the buttons and the check box then change
 * only these copies. IsDirty compares the copies with the stored options, and Reset copies the
 * stored values back. Nothing here saves: OptionController hands the page to OptionManager on
 * Apply. Brightness also drives a sample picture, loaded on demand by SetBrightness and kept in a
 * dictionary by level.
 */
using System.Globalization;
using Engine;
using Engine.Async;
using Engine.Rendering;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>The graphic page: brightness with a sample picture, language and swipe direction.</summary>
/// <remarks>
/// Brightness pictures are loaded once per level while the page lives; a failed load is kept as an empty
/// entry. Overlapping loads may finish in any order: the first to finish keeps its level's entry, and
/// the image always shows the picture of the level the page holds when a load ends.
/// </remarks>
public sealed class GraphicOptionContent : OptionContentBase, IGraphicOptionContent
{
    public const string BrightnessSampleImageAddress = "Assets/Texture/Option/BrightnessSample/BrightnessSample_%_brightness_level_%.png";
    public const string BrightnessLevelReplacementTag = "%_brightness_level_%";

    [EditorSet] internal SceneObject? _resolutionObject;
    [EditorSet] internal TextController? _resolutionTitleTextController;
    [EditorSet] internal TextController? _resolutionValueTextController;
    [EditorSet] internal ButtonEx? _resolutionPrevButton;
    [EditorSet] internal ButtonEx? _resolutionNextButton;
    [EditorSet] internal SceneObject? _fullscreenObject;
    [EditorSet] internal TextController? _fullscreenTitleTextController;
    [EditorSet] internal CheckBoxButton? _fullscreenCheckBoxButton;
    [EditorSet] internal SceneObject? _vsyncObject;
    [EditorSet] internal TextController? _vsyncTitleTextController;
    [EditorSet] internal CheckBoxButton? _vsyncCheckBoxButton;
    [EditorSet] internal TextController? _brightnessTitleTextController;
    [EditorSet] internal TextController? _brightnessValueTextController;
    [EditorSet] internal ButtonEx? _brightnessPrevButton;
    [EditorSet] internal ButtonEx? _brightnessNextButton;
    [EditorSet] internal Image? _brightnessSampleImage;
    [EditorSet] internal TextController? _languageTitleTextController;
    [EditorSet] internal TextController? _languageValueTextController;
    [EditorSet] internal ButtonEx? _languagePrevButton;
    [EditorSet] internal ButtonEx? _languageNextButton;
    [EditorSet] internal SceneObject? _swipeInvertedObject;
    [EditorSet] internal TextController? _swipeInvertedTitleTextController;
    [EditorSet] internal CheckBoxButton? _swipeInvertedCheckBoxButton;

    /// <summary>
    /// A key that is present means the load for that level has ended, even if the sprite is null.
    /// Test with ContainsKey or TryGetValue, since a test for a null sprite would start failed
    /// loads again.
    /// </summary>
    Dictionary<int, Sprite?> _brightnessSampleImageCashList = new();

    public override string ContentTag => "GraphicOption";

    public int BrightnessLevel { get; private set; }
    public int LanguageType { get; private set; }
    public bool IsSwipeInverted { get; private set; }
    public GameOption.GraphicResolution? Resolution { get; set; }
    public List<GameOption.GraphicResolution> SupportedResolutionList { get; set; } = new();
    public bool IsFullScreen { get; set; }
    public bool IsVsync { get; set; }

    /// <summary>Picture loads started since the page began (tests count them).</summary>
    public int BrightnessLoadCount { get; private set; }
    public CheckBoxButton? SwipeCheckBox => _swipeInvertedCheckBoxButton;
    public Image? SampleImage => _brightnessSampleImage;

    public override async ValueTask InitializeAsync(float deltaTime)
    {
        await base.InitializeAsync(deltaTime);
        _brightnessSampleImageCashList = new Dictionary<int, Sprite?>();
        // The resolution, fullscreen and vsync rows are hidden here, whatever their state in the
        // scene.
        _resolutionObject.SetActiveSafe(false);
        _fullscreenObject.SetActiveSafe(false);
        _vsyncObject.SetActiveSafe(false);

        var stored = OptionManager.Instance.GraphicOption;
        BrightnessLevel = stored.brightnessLevel;
        LanguageType = stored.languageType;
        IsSwipeInverted = stored.isSwipeInverted;

        _brightnessTitleTextController?.Setup(true);
        _brightnessValueTextController?.Setup(false);
        ShowBrightness();
        Bind(_brightnessPrevButton, () => OnChangeBrightness(false));
        Bind(_brightnessNextButton, () => OnChangeBrightness(true));
        // Not awaited, so the page is ready before its picture is; the image is filled in when the
        // load ends.
        SetBrightness(BrightnessLevel).Forget();

        _languageTitleTextController?.Setup(true);
        _languageValueTextController?.Setup(false);
        ShowLanguage();
        Bind(_languagePrevButton, () => OnChangeLanguage(false));
        Bind(_languageNextButton, () => OnChangeLanguage(true));

        _swipeInvertedTitleTextController?.Setup(true);
        if (_swipeInvertedCheckBoxButton is not null)
        {
            _swipeInvertedCheckBoxButton.Setup(ButtonMode.PointerUp, IsSwipeInverted);
            _swipeInvertedCheckBoxButton.Button?.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
            // Attached after Setup has given the box its stored state, so only later clicks reach
            // OnChangeSwipeInverted.
            _swipeInvertedCheckBoxButton.onClicked += OnChangeSwipeInverted;
        }
    }

    void Bind(ButtonEx? button, Action action)
    {
        if (button is null) return;
        button.GetTextController(false);
        ButtonExFunc.ObservePointerUpAddTo(button, action, this);
        button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
    }

    void ShowBrightness() => _brightnessValueTextController?.SetText(BrightnessLevel.ToString(CultureInfo.InvariantCulture));

    void ShowLanguage() => _languageValueTextController?.SetText(LocalizationManager.Instance.ConvertLanguageName((LanguageType)LanguageType));

    public void OnChangeBrightness(bool isNext)
    {
        int max = OptionManager.Instance.MaxBrightnessLevel;
        // Levels run from 1 to max and wrap at both ends. With max 5, next from 5 is (5 + 5) % 5 +
        // 1 = 1, and previous from 1 is (1 + 5 - 2) % 5 + 1 = 5. Adding max keeps the left side
        // from going negative, because % in C# keeps the sign of its left operand. A max of 0
        // would throw.
        int level = (BrightnessLevel + max + (isNext ? 0 : -2)) % max + 1;
        SetBrightness(level).Forget();
    }

    /// <summary>
    /// Does not check the range, so callers must pass a level that has a picture.
    /// </summary>
    public async Task SetBrightness(int brightnessLevel)
    {
        // Set before the await, so that a load still under way sees the newest level when it
        // resumes.
        BrightnessLevel = brightnessLevel;
        ShowBrightness();
        // Only finished loads are in the dictionary. Returning to a level whose first load is
        // still running starts a second one, which is why TryAdd is used below: Add would throw
        // for the later of the two.
        if (!_brightnessSampleImageCashList.ContainsKey(brightnessLevel))
        {
            BrightnessLoadCount++;
            string address = BrightnessSampleImageAddress.Replace(BrightnessLevelReplacementTag,
                brightnessLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            var sprite = await AddressableManager.Instance.LoadAssetAsync<Sprite>(address, false);
            // The page may have been destroyed during the load; its image and dictionary are then
            // left alone.
            if (IsDestroyed) return;
            _brightnessSampleImageCashList.TryAdd(brightnessLevel, sprite);
        }
        // A slower load of another level must not show its picture over the current one.
        if (EngineObject.Alive(_brightnessSampleImage) && _brightnessSampleImageCashList.TryGetValue(BrightnessLevel, out var current))
            _brightnessSampleImage!.Sprite = current;
    }

    public void OnChangeLanguage(bool isNext)
    {
        var types = LocalizationManager.Instance.SupportedTypes;
        int index = Array.IndexOf(types, (LanguageType)LanguageType);
        // A language missing from the supported list counts as the first entry, so "next" goes to
        // the second entry and "previous" to the last.
        if (index < 0) index = 0;
        // Adding the length keeps the sum from going negative: with two languages, previous from
        // index 0 is (0 - 1 + 2) % 2 = 1. The list must not be empty, or the remainder throws.
        index = (index + (isNext ? 1 : -1) + types.Length) % types.Length;
        // Changes only the page's choice and its label; the game's current language is not touched
        // here.
        LanguageType = (int)types[index];
        ShowLanguage();
    }

    public void OnChangeSwipeInverted(bool isClicked) => IsSwipeInverted = isClicked;

    public override void Reset()
    {
        var stored = OptionManager.Instance.GraphicOption;
        IsSwipeInverted = stored.isSwipeInverted;
        BrightnessLevel = stored.brightnessLevel;
        LanguageType = stored.languageType;
        ShowBrightness();
        // Goes through SetBrightness so that the sample picture follows the restored level, from
        // the dictionary if that level was loaded before.
        SetBrightness(BrightnessLevel).Forget();
        ShowLanguage();
    }

    /// <summary>
    /// Compares values rather than recording edits, so stepping back to the stored value by hand
    /// makes the page clean again.
    /// </summary>
    public override bool IsDirty()
    {
        var stored = OptionManager.Instance.GraphicOption;
        return stored.brightnessLevel != BrightnessLevel || stored.languageType != LanguageType || stored.isSwipeInverted != IsSwipeInverted;
    }
}
