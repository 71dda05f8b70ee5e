/*
 * Shows a localized title and message with one button that closes the popup. RegisterMenuPopup
 * opens it after an "ok" reply, by which time the registration is already saved, so closing it has
 * nothing left to record.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>The notice that the user id has been registered.</summary>
public sealed class RegisterSuccessPopup : BasePopupController
{
    public const string NewLineReplacementTag = "%_nl_%";
    public const string NewLine = "\n";

    [EditorSet] internal TextController? _titleTextController;
    [EditorSet] internal TextController? _messageTextController;
    [EditorSet] internal ButtonEx? _decisionButton;

    protected override string PauseTag => "RegisterSuccessPopup";

    protected override void Setup()
    {
        // Keeps the button from being bound twice, which would call ClosePopup twice for one
        // press.
        if (_isInitialize) return;
        base.Setup();
        _titleTextController?.Setup(true);
        _messageTextController?.Setup(true);
        if (_decisionButton is not null)
        {
            ButtonLabel.Setup(_decisionButton, true);
            ButtonExFunc.ObservePointerUpAddTo(_decisionButton, ClosePopup, this);
            _decisionButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
        // Lets the message carry the tag wherever a line break is wanted.
        _messageTextController?.SetReplacement(NewLineReplacementTag, NewLine);
    }

    public override void OnClose() => base.OnClose();
}
