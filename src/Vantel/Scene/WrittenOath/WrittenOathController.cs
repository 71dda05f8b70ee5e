/*
 * Runs the oath screen from consent to the next scene. WrittenOathSceneEntry calls Setup once
 * loading is done and UpdateAsync on its own updates; the check box only records the consent, and
 * UpdateAsync carries it over to the play button. Play hides the screen, shows two warnings one
 * after the other, saves the consent and loads the warning scene. Back goes through EndGameAsync,
 * which the warning popup's quit button uses too.
 */
using Engine;
using Engine.Async;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>The oath screen: its words in the player's language, the agree box gating play, and back to quit.</summary>
public sealed class WrittenOathController : AsyncComponent
{
    /// <summary>
    /// Must stay equal to TitleSceneEntry.WrittenOathSaveKey, or the title would lead to the oath
    /// on every play.
    /// </summary>
    public const string SaveKey = "WrittenOath";

    [EditorSet] internal SceneObject? _containerObject;
    [EditorSet] internal TextController? _termsOfServiceTextController;
    [EditorSet] internal string _jaText = "";
    [EditorSet] internal string _enText = "";
    [EditorSet] internal ButtonEx? _playButton;
    [EditorSet] internal ButtonEx? _backButton;
    [EditorSet] internal TextController? _agreeTextController;
    [EditorSet] internal CheckBoxButton? _agreeCheckBoxButton;

    /// <summary>
    /// Holds UpdateAsync back from the play button until Setup has run.
    /// </summary>
    bool _isSetup;
    bool _isAgree;
    /// <summary>
    /// Set by the first play and not cleared here, so the play sequence runs once per controller.
    /// </summary>
    bool _isPlay;

    public bool IsAgree => _isAgree;
    public bool IsPlay => _isPlay;
    public ButtonEx? PlayButton => _playButton;
    public ButtonEx? BackButton => _backButton;
    public CheckBoxButton? AgreeBox => _agreeCheckBoxButton;
    public TextController? TermsText => _termsOfServiceTextController;
    public SceneObject? Container => _containerObject;

    public void Setup()
    {
        if (_termsOfServiceTextController is not null)
        {
            _termsOfServiceTextController.Setup(false);
            // Only English and Japanese have a text; any other language leaves the controller's
            // text as it is.
            switch (LocalizationManager.Instance.CurrentLanguage)
            {
                case LanguageType.En: _termsOfServiceTextController.SetText(_enText); break;
                case LanguageType.Ja: _termsOfServiceTextController.SetText(_jaText); break;
            }
        }
        ButtonLabel.Setup(_playButton, true);
        ButtonLabel.Setup(_backButton, true);
        _agreeTextController?.Setup(true);
        // Flag, box and play button all start in the same refused state, so consent needs a press
        // on the box.
        _isAgree = false;
        _agreeCheckBoxButton?.Setup(ButtonMode.PointerUp, false);
        _playButton?.SetInteractable(false);
        if (_playButton is not null) ButtonExFunc.ObservePointerUpAddTo(_playButton, OnPlay, this);
        if (_backButton is not null) ButtonExFunc.ObservePointerUpAddTo(_backButton, OnBack, this);
        if (_agreeCheckBoxButton is not null) _agreeCheckBoxButton.onClicked += OnChangeAgree;
        _playButton?.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        _agreeCheckBoxButton?.Button?.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        _isSetup = true;
    }

    public override async ValueTask UpdateAsync(float deltaTime)
    {
        await base.UpdateAsync(deltaTime);
        // Calls SetInteractable only when the button differs from the flag, not on every update.
        if (_isSetup && _playButton is not null && _playButton.IsInteractable != _isAgree) _playButton.SetInteractable(_isAgree);
    }

    public void OnChangeAgree(bool isChecked) => _isAgree = isChecked;

    public void OnPlay() => PlayAsync().Forget();

    async Task PlayAsync()
    {
        if (_isPlay) return;
        // Set before the first await, so a second press during the warnings finds it true and
        // cannot open them again or load the scene twice.
        _isPlay = true;
        _containerObject.SetActiveSafe(false);
        if (PopupManager.Instance is { } popups)
        {
            var option = new PopupOption { isStretch = true };
            // Awaited, so the second warning opens only after the first has closed.
            await popups.ShowPopupAndWaitCloseAsync("WrittenOathWarningPopupVariant1", "WrittenOathWarningPopupVariant1", option);
            await popups.ShowPopupAndWaitCloseAsync("WrittenOathWarningPopupVariant2", "WrittenOathWarningPopupVariant2", new PopupOption { isStretch = true });
        }
        if (AudioManager.Instance is { } audio) await audio.StopAudioCurrentBgm(0.5f);
        // Saved only after both warnings have closed: leaving the game during one of them brings
        // the oath back at the next play.
        SaveFile.Instance.SetBool(SaveKey, true);
        await SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.PreStartWarningScene, null, false, true, false);
    }

    public void OnBack() => EndGameAsync(this, _containerObject).Forget();

    /// <summary>The end of the game after a refusal: the button sound, the end-game picture for a second, then quitting.</summary>
    internal static async Task EndGameAsync(Component owner, SceneObject? hideBehind)
    {
        // Tied to the owner, which may be this controller or a popup: if it is destroyed within
        // the 300 ms, the game does not end.
        var token = owner.DestroyedToken();
        if (AudioManager.Instance is { } audio) await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, "CommonButton", 0f);
        if (!await Frames.TryDelayMs(300, token)) return;
        // The screen behind is hidden by the popup's callback, not before the popup is requested.
        PopupManager.Instance?.ShowPopup("WrittenOathEndGamePopup", "WrittenOathEndGamePopup", new PopupOption { isStretch = true }, null,
            _ => hideBehind.SetActiveSafe(false));
        // The picture stays for its second even if the screen behind goes away.
        await Frames.TryDelayMs(1000, CancellationToken.None);
        PlatformServices.Quit();
    }
}
