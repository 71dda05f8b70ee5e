/*
 * Shows the player's user id, copies it and sends it for registration. Setup wires the buttons
 * once, then applies two states: the in-memory view flag through SetIdView and the saved flag
 * through LockRegisterButton. OnRegister starts RegisterAsync without waiting for it. An "ok"
 * reply writes the saved flag and calls LockRegisterButton again, so a fresh success and a later
 * opening of the popup lock the button by the same path.
 */
using Engine;
using Engine.Async;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The registration popup: the user id (masked until revealed), a copy to the clipboard and one
/// registration request; a success is kept in the save file and locks the register button.
/// </summary>
public sealed class RegisterMenuPopup : BasePopupController
{
    /// <summary>
    /// A mask of fixed length, so it does not show how long the real id is.
    /// </summary>
    public const string HiddenText = "●●●●●●●●●●●●●●●●●●●●●";
    /// <summary>
    /// Written by RegisterAsync and read by LockRegisterButton; with another key, an id registered
    /// earlier would look unregistered.
    /// </summary>
    public const string RegisterSituationSaveKey = "IsRegister";
    public const string NewLineReplacementTag = "%_nl_%";
    public const string NewLine = "\n";
    public const long RegisteredTextId = 10055;

    [EditorSet] internal ButtonEx? _closeButton;
    [EditorSet] internal TextController? _titleTextController;
    [EditorSet] internal TextController? _messageTextController;
    [EditorSet] internal TextController? _userIdTextController;
    [EditorSet] internal ButtonEx? _idViewButton;
    [EditorSet] internal SceneObject? _idViewOnObject;
    [EditorSet] internal SceneObject? _idViewOffObject;
    [EditorSet] internal ButtonEx? _copyButton;
    [EditorSet] internal ButtonEx? _registerButton;

    /// <summary>
    /// Found by ButtonLabel.Setup; stays null when the button is missing or has no text below it.
    /// </summary>
    TextController? _registerButtonTextController;
    bool _isIdView;

    /// <summary>The registration endpoint from the settings ("" when no server is set).</summary>
    public static string RegisterUrl => RegistrationSettings.Load().RegisterUrl;

    public bool IsIdView => _isIdView;
    public ButtonEx? RegisterButton => _registerButton;
    public TextController? UserIdText => _userIdTextController;
    public TextController? RegisterButtonText => _registerButtonTextController;
    /// <summary>Requests sent and not yet answered.</summary>
    public int PendingRequests { get; private set; }

    protected override string PauseTag => "RegisterMenuPopup";

    protected override void Setup()
    {
        // A second run would observe every button again, and one press on the view button would
        // toggle twice and change nothing.
        if (_isInitialize) return;
        base.Setup();
        _titleTextController?.Setup(true);
        _messageTextController?.Setup(true);
        _userIdTextController?.Setup(false);
        ButtonLabel.Setup(_closeButton, true);
        Bind(_closeButton, ClosePopup);
        ButtonLabel.Setup(_idViewButton, true);
        ButtonLabel.Setup(_copyButton, true);
        // The label is kept because locking replaces its text.
        _registerButtonTextController = ButtonLabel.Setup(_registerButton, true);
        Bind(_idViewButton, OnIdView);
        Bind(_copyButton, OnCopy);
        Bind(_registerButton, OnRegister);
        _messageTextController?.SetReplacement(NewLineReplacementTag, NewLine);
        _isIdView = false;
        SetIdView();
        // Comes after the label lookup above, since a registration saved earlier changes that
        // label at once.
        LockRegisterButton();
    }

    void Bind(ButtonEx? button, Action action)
    {
        if (button is null) return;
        ButtonExFunc.ObservePointerUpAddTo(button, action, this);
        button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
    }

    public override void OnClose() => base.OnClose();

    public void SetIdView()
    {
        // The two objects are opposites: while the id is masked the "on" object shows, and while
        // it is readable the "off" object shows.
        _idViewOnObject.SetActiveSafe(!_isIdView);
        _idViewOffObject.SetActiveSafe(_isIdView);
        _userIdTextController?.SetText(_isIdView ? GameManager.Instance.UserID : HiddenText);
    }

    public void OnIdView()
    {
        _isIdView = !_isIdView;
        SetIdView();
    }

    /// <summary>
    /// Copies the real id even while the mask is displayed.
    /// </summary>
    public void OnCopy() => PlatformServices.Clipboard.SetText(GameManager.Instance.UserID);

    public void LockRegisterButton()
    {
        // A missing key reads as false, so a new save file leaves the button usable.
        if (!SaveFile.Instance.GetBool(RegisterSituationSaveKey, false)) return;
        _registerButton?.SetInteractable(false);
        _registerButtonTextController?.SetText(RegisteredTextId, "");
    }

    public void OnRegister() => RegisterAsync().Forget();

    async Task RegisterAsync()
    {
        var request = new UserIdRequest { userId = GameManager.Instance.UserID };
        PendingRequests++;
        BasicResponse? reply;
        try
        {
            reply = await WebApiClient.Instance.SendAsync<BasicResponse>(RegisterUrl, request);
        }
        finally
        {
            // In a finally block, so a request that throws also leaves the count as it was before.
            PendingRequests--;
        }
        // No reply, or any status but exactly "ok", leaves the save file and the button untouched,
        // so the player can press again.
        if (reply is null || reply.status != "ok") return;
        // Recorded first, so a reply that arrives after the popup closed still counts.
        SaveFile.Instance.SetBool(RegisterSituationSaveKey, true);
        // From here on the popup's own objects are used; if it is gone, the next opening picks the
        // saved flag up in Setup.
        if (IsDestroyed) return;
        LockRegisterButton();
        PopupManager.Instance?.ShowPopup("RegisterSuccessPopup", "TitleRegisterSuccessPopup", null, null, null);
    }
}
