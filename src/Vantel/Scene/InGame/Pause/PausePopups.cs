/*
 * Lets the player pause a shift and, after a second question, give it up. PausePopupController
 * opens the further popups and hands RetirePopup its own close method, so a confirmed retirement
 * also closes the pause popup and thereby lifts the clock's pause tag. RetirePopup ends the shift
 * through shared state: the retire flag, the report registry and the game manager's play flags.
 */
using Engine;
using TarvoFramework;

namespace Vantel;

/// <summary>What retiring needs of the shift's report registry: no report accepted or completed any more.</summary>
public interface IReportReception
{
    void SetReceptionClosed(bool isReceptionClosed);
}

/// <summary>The retire popup's input: closes the popup that opened it.</summary>
public sealed class RetirePopupReceptionData : PopupReceptionDataBase
{
    /// <summary>
    /// May be null; RetirePopup invokes it only on confirmation, not from its back button.
    /// </summary>
    public Action? onCloseAction;
}

/// <summary>
/// The shift's pause popup: close, the operating instructions, the options, or retiring. The shift clock
/// "Main" carries the pause tag "PausePopup" while it is open (the opener adds it; closing lifts it).
/// </summary>
public sealed class PausePopupController : BasePopupController
{
    /// <summary>
    /// Must equal the key used by InGameUIManager, which adds the pause that OnClose lifts.
    /// </summary>
    public const string MainClockKey = "Main";

    [EditorSet] internal ButtonEx? _closeButton;
    [EditorSet] internal ButtonEx? _operatingInstructionsButton;
    [EditorSet] internal ButtonEx? _optionButton;
    [EditorSet] internal ButtonEx? _retireButton;
    [EditorSet] internal TextController? _headerTextController;
    [EditorSet] internal SceneObject? _topObject;

    protected override string PauseTag => "PausePopup";

    protected override void Setup()
    {
        // Returns once the popup is initialized, so the handlers below are not bound twice and one
        // press does not run an action twice.
        if (_isInitialize) return;
        base.Setup();
        _headerTextController?.Setup(true);
        _closeButton.GetTextController(true);
        PopupButtons.BindClose(_closeButton, this);
        _topObject.SetActiveSafe(true);
        Bind(_operatingInstructionsButton, OnOpenOperatingInstructions);
        Bind(_optionButton, OnOpenOption);
        Bind(_retireButton, OnRetire);
    }

    /// <summary>
    /// Shared wiring for the three action buttons; an unassigned one is skipped, so the popup works
    /// without it.
    /// </summary>
    void Bind(ButtonEx? button, Action action)
    {
        if (button is null) return;
        button.GetTextController(true);
        ButtonExFunc.ObservePointerUpAddTo(button, action, this);
        button.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
    }

    public override void OnClose()
    {
        // Lifts only the "PausePopup" tag, and does so before the base class closes the popup; the
        // tag text has to match the one set on opening.
        TimeManager.Instance.IndividualPause(MainClockKey, "PausePopup", false);
        base.OnClose();
    }

    public void OnOpenOperatingInstructions() =>
        PopupManager.Instance?.ShowPopup("OperationPopupNextTime", "InGameOperationPopupNextTime", new PopupOption { isStretch = true });

    public void OnOpenOption() =>
        PopupManager.Instance?.ShowPopup("OptionPopupVariantInGame", "InGameOptionPopup", new PopupOption { isStretch = true },
            new OptionPopupReceptionData { onApplyAction = null, onBackAction = null });

    /// <summary>
    /// ClosePopup travels as a delegate, so the retire popup can close this one without knowing its
    /// type or key.
    /// </summary>
    public void OnRetire() =>
        PopupManager.Instance?.ShowPopup("RetirePopup", "InGameRetirePopup", new PopupOption { isStretch = true },
            new RetirePopupReceptionData { onCloseAction = ClosePopup });
}

/// <summary>Asks whether to retire; confirming ends the shift at once and the shift scene returns home.</summary>
public sealed class RetirePopup : BasePopupController
{
    [EditorSet] internal TextController? _titleTextController;
    [EditorSet] internal TextController? _messageTextController;
    [EditorSet] internal ButtonEx? _decisionButton;
    [EditorSet] internal ButtonEx? _backButton;

    RetirePopupReceptionData? _receptionData;

    protected override string PauseTag => "RetirePopup";

    protected override void Setup()
    {
        if (_isInitialize) return;
        base.Setup();
        _receptionData = GetReceptionData<RetirePopupReceptionData>();
        _titleTextController?.Setup(true);
        _messageTextController?.Setup(true);
        _decisionButton.GetTextController(true);
        _backButton.GetTextController(true);
        if (_decisionButton is not null)
        {
            ButtonExFunc.ObservePointerUpAddTo(_decisionButton, OnRetireDecision, this);
            _decisionButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
        PopupButtons.BindClose(_backButton, this);
    }

    public void OnRetireDecision()
    {
        // Set before the play flags change, so code that reacts to the end of play can already
        // tell a retirement from a normal end.
        InGameContext.IsRetire = true;
        // Closes report reception while the game still counts as in play; without a registry in
        // the world the step is skipped.
        SceneObject.World.FindFirst<IReportReception>()?.SetReceptionClosed(true);
        var game = GameManager.Instance;
        game.IsPlayEnd = true;
        game.IsPlay = false;
        // Closes the pause popup, whose OnClose releases the main clock.
        _receptionData?.onCloseAction?.Invoke();
        // Lifts the game pause held under this popup's own PauseTag, so the two texts must stay
        // equal.
        game.Pause("RetirePopup", false);
    }
}
