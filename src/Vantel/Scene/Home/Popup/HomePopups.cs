using Engine;
using Engine.Async;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>The once-only notice that every stage of a difficulty has been cleared.</summary>
public sealed class CompletePopupController : BasePopupController
{
    [EditorSet] internal ButtonEx? _getitButton;
    [EditorSet] internal TextController? _titleTextController;
    [EditorSet] internal TextController? _messageTextController;

    CtsHelper? _textCtsHelper;

    protected override string PauseTag => "CompletePopup";

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        _getitButton.GetTextController(true);
        _titleTextController?.Setup(true);
        _messageTextController?.Setup(true);
        PopupButtons.BindClose(_getitButton, this);
        CtsHelperEx.Setup(ref _textCtsHelper);
    }

    public override void OnClose()
    {
        CtsHelperEx.TryDispose(_textCtsHelper);
        base.OnClose();
    }
}

/// <summary>The notice that a locked stage group is now open.</summary>
public sealed class StageReleasePopup : BasePopupController
{
    [EditorSet] internal TextController? _messageTextController;
    [EditorSet] internal ButtonEx? _closeButton;

    protected override string PauseTag => "StageReleasePopup";

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        _closeButton.GetTextController(true);
        _messageTextController?.Setup(true);
        PopupButtons.BindClose(_closeButton, this);
    }
}

/// <summary>The home menu's input: the action run after the options are applied.</summary>
public sealed class HomeMenuPopupReceptionData : PopupReceptionDataBase
{
    public Action? onApplyAction;
}

/// <summary>The home menu: close, options and quitting the application.</summary>
public sealed class HomeMenuPopup : BasePopupController
{
    [EditorSet] internal ButtonEx? _closeButton;
    [EditorSet] internal TextController? _headerTextController;
    [EditorSet] internal SceneObject? _topObject;
    [EditorSet] internal ButtonEx? _optionButton;
    [EditorSet] internal ButtonEx? _quitButton;

    HomeMenuPopupReceptionData? _receptionData;

    protected override string PauseTag => "HomeMenuPopup";

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        _receptionData = GetReceptionData<HomeMenuPopupReceptionData>();
        _headerTextController?.Setup(true);
        _closeButton.GetTextController(true);
        PopupButtons.BindClose(_closeButton, this);
        _topObject.SetActiveSafe(true);
        _optionButton.GetTextController(true);
        _quitButton.GetTextController(true);
        if (_optionButton is not null)
        {
            ButtonExFunc.ObservePointerUpAddTo(_optionButton, OnOpenOption, this);
            _optionButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
        // The quit step plays the sound itself, so that it is heard before the app goes.
        if (_quitButton is not null) ButtonExFunc.ObservePointerUpAddTo(_quitButton, OnQuit, this);
    }

    public void OnOpenOption() =>
        PopupManager.Instance?.ShowPopup("OptionPopupVariantHome", "HomeOptionPopup", new PopupOption { isStretch = true },
            new OptionPopupReceptionData { onApplyAction = _receptionData?.onApplyAction, onBackAction = null });

    public void OnQuit() => QuitAsync().Forget();

    async Task QuitAsync()
    {
        if (AudioManager.Instance is { } audio) await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, "CommonButton");
        await Frames.DelayMs(300);
        PlatformServices.Quit();
    }
}

/// <summary>Close buttons of the game's popups: the popup's own close, with the common button sound.</summary>
public static class PopupButtons
{
    public static void BindClose(ButtonEx? button, BasePopupController popup)
    {
        if (button is null) return;
        ButtonExFunc.ObservePointerUpAddTo(button, popup.ClosePopup, popup);
        button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
    }
}
