/*
 * Brings up the title screen and routes its three buttons. StartEntryAsync covers the screen,
 * loads the user id, language, audio and options in turn, binds the buttons through SetButton,
 * starts the blinking prompt and music, then fades in and lifts the lock. Play chooses the next
 * scene from a saved flag, the menu button opens TitleMenuPopup, and quit waits briefly for its
 * sound. The blinking loop is kept in fields so that OnDestroyed can stop it.
 */
using Engine;
using Engine.Async;
using Engine.Animation;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>The title: a blinking start prompt, the title menu and quitting; play leads to the oath on the first run, else to the warning.</summary>
public sealed class TitleSceneEntry : FrontSceneEntryBase
{
    public const string PlayText = "-  <10035|Tap To Start>  -";
    /// <summary>
    /// Must stay equal to WrittenOathController.SaveKey, which writes the flag read in PlayAsync.
    /// </summary>
    public const string WrittenOathSaveKey = "WrittenOath";
    public const string BlinkingStateName = "BlinkingLoop";
    public const string MusicKey = "TitleMusic";

    [EditorSet] internal SceneObject? _sceneLockObject;
    [EditorSet] internal SceneObject? _playObject;
    [EditorSet] internal ButtonEx? _playButton;
    [EditorSet] internal TextController? _playTextController;
    [EditorSet] internal ButtonEx? _titleMenuButton;
    [EditorSet] internal ButtonEx? _quitButton;
    [EditorSet] internal MouseIconController? _mouseIconController;

    Animator? _playObjectAnimator;
    AnimationManager? _animationManager;
    AnimationObject? _animationObject;

    /// <summary>The start sequence has run to its end: the buttons act.</summary>
    public bool IsReady { get; private set; }
    public AnimationObject? BlinkingAnimation => _animationObject;

    public override async Task StartEntryAsync()
    {
        await base.StartEntryAsync();
        // The lock and the full fade come before the first load, so the half-prepared screen is
        // neither visible nor in use while the awaits below run.
        _sceneLockObject.SetActiveSafe(true);
        Transition.Instance?.SetFadeValue(1f);
        GameManager.Instance.LoadUserID();
        await LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
        if (AudioManager.Instance is { } audio) await audio.Setup();
        await OptionManager.Instance.Setup();
        // The scene may have been destroyed during the awaits above; binding its buttons would
        // then touch dead objects.
        if (IsDestroyed) return;
        SetButton();

        if (_playObject is not null && !_playObject.IsDestroyed)
        {
            _playObjectAnimator = _playObject.GetComponent<Animator>();
            _animationManager = new AnimationManager();
            // The returned handle is stored because stopping the loop later needs it.
            _animationObject = _animationManager.AddAnimationObject(_playObject, BlinkingStateName, _playObjectAnimator, true);
        }

        // Starts the title music only when no background music is current, so music already
        // running is not restarted.
        if (AudioManager.Instance is { } music && music.GetCurrentBgm() is null)
            await music.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, MusicKey, 0f);
        if (Transition.Instance is { } fader) await fader.FadeInAsync(1f);
        // Checked again, because the music and the fade are awaited too.
        if (IsDestroyed) return;
        _sceneLockObject.SetActiveSafe(false);
        IsReady = true;
    }

    public void SetButton()
    {
        // The text controller is set up before it is given its text.
        _playTextController?.Setup(true);
        _playTextController?.SetText(PlayText);
        ButtonLabel.Setup(_quitButton, true);
        ButtonLabel.Setup(_titleMenuButton, true);
        if (_playButton is not null)
        {
            ButtonExFunc.ObservePointerUpAddTo(_playButton, OnPlay, this);
            _playButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
        // Gets no pointer-up sound here, unlike the other two, because QuitAsync plays
        // "CommonButton" itself; setting it here as well would sound it twice.
        if (_quitButton is not null) ButtonExFunc.ObservePointerUpAddTo(_quitButton, OnQuit, this);
        if (_titleMenuButton is not null)
        {
            ButtonExFunc.ObservePointerUpAddTo(_titleMenuButton, OnOpenTitleMenu, this);
            _titleMenuButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
    }

    public void OnPlay() => PlayAsync().Forget();

    async Task PlayAsync()
    {
        // A missing flag reads as false: a new save goes to the oath, and one that holds true goes
        // straight to the warning.
        var kind = SaveFile.Instance.GetBool(WrittenOathSaveKey, false) ? SceneInfo.Kind.PreStartWarningScene : SceneInfo.Kind.WrittenOathScene;
        await SceneManager.Instance.LoadSceneAsync(kind, null, false, true, false);
    }

    public void OnQuit() => QuitAsync().Forget();

    async Task QuitAsync()
    {
        var token = this.DestroyedToken();
        if (AudioManager.Instance is { } audio) await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, "CommonButton", 0f);
        // Leaves 300 ms for the sound to be heard. If this entry is destroyed during the wait, the
        // method returns and the app does not quit.
        if (!await Engine.Async.Frames.TryDelayMs(300, token)) return;
        PlatformServices.Quit();
    }

    public void OnOpenTitleMenu() =>
        PopupManager.Instance?.ShowPopup("TitleMenuPopup", "TitleTitleMenuPopup", new PopupOption { isStretch = true }, null, null);

    protected override void OnDestroyed()
    {
        // Both fields are null when the entry ended before the prompt was prepared, and then there
        // is no loop to stop.
        if (_animationManager is not null && _animationObject is not null) _animationManager.StopLoopAnimation(_animationObject);
    }
}
