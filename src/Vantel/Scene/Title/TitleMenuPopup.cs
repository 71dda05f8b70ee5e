/*
 * Offers two ways on from the title: the options popup and the registration popup. Setup binds
 * each button once through Bind, and the handlers only ask PopupManager for the next popup,
 * without closing this one themselves. No result comes back here, so this class keeps no state
 * beyond its scene references.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>The title menu: the options and the registration popup.</summary>
public sealed class TitleMenuPopup : BasePopupController
{
    [EditorSet] internal ButtonEx? _closeButton;
    [EditorSet] internal TextController? _headerTextController;
    [EditorSet] internal SceneObject? _topObject;
    [EditorSet] internal ButtonEx? _optionButton;
    [EditorSet] internal ButtonEx? _registerMenuButton;

    protected override string PauseTag => "TitleMenuPopup";

    protected override void Setup()
    {
        // A repeated Setup would bind the handlers again, and one press would then ask for the
        // same popup twice.
        if (_isInitialize) return;
        base.Setup();
        _headerTextController?.Setup(true);
        Bind(_closeButton, ClosePopup);
        _topObject.SetActiveSafe(true);
        Bind(_optionButton, OnOpenOption);
        Bind(_registerMenuButton, OnOpenRegisterMenu);
    }

    void Bind(ButtonEx? button, Action action)
    {
        // A button not set in the scene is skipped, and the others still work.
        if (button is null) return;
        ButtonLabel.Setup(button, true);
        ButtonExFunc.ObservePointerUpAddTo(button, action, this);
        button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
    }

    public override void OnClose() => base.OnClose();

    public void OnOpenOption() =>
        PopupManager.Instance?.ShowPopup("OptionPopupVariantTitle", "TitleOptionPopup", new PopupOption { isStretch = true },
            new OptionPopupReceptionData { onApplyAction = null, onBackAction = null }, null);

    public void OnOpenRegisterMenu() =>
        PopupManager.Instance?.ShowPopup("RegisterMenuPopup", "TitleRegisterMenuPopup", new PopupOption { isStretch = true }, null, null);
}
