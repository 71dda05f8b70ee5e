using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The first scene: finishes the start-up the framework began (frame rate, social service, masters, texts,
/// sound, options), plays the boot splash and loads the title.
/// </summary>
public sealed class BootSceneEntry : FrontSceneEntryBase
{
    /// <summary>The frame-rate target from the boot on, for the rest of the run.</summary>
    public const int FrameRate = 30;

    [EditorSet] internal SplashController? _splashController;

    /// <summary>The splash has played and the title is being loaded.</summary>
    public bool IsSplashDone { get; private set; }

    public override async Task StartEntryAsync()
    {
        // Lowered before anything else, the creation step's waits included.
        Time.TargetFrameRate = FrameRate;
        await base.StartEntryAsync();
        SocialServiceManager.Instance.Setup(false, false, false, null);
        Transition.Instance?.SetFadeValue(1f);
        await MasterManager.Instance.LoadMasters();
        await LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        await OptionManager.Instance.Setup();
        if (IsDestroyed) return;
        if (_splashController is not null) await _splashController.InitializeAsync(Time.Delta);
        if (Transition.Instance is { } fader) await fader.FadeInAsync(1f);
        if (IsDestroyed) return;
        if (_splashController is not null) await _splashController.PlayAsync();
        if (IsDestroyed) return;
        IsSplashDone = true;
        await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.TitleScene, null, false, true, false);
    }
}
