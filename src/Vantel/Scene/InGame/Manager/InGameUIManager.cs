/*
 * Turns the player's clicks, keys and swipes into pause, infrared and camera actions, and keeps
 * the location and clock labels current. Initialize wires the pointer handlers and the source that
 * tells AnomalyData whether infrared is on; SetupAsync then readies the parts, stores the camera
 * view and shake, and registers the keys. After that UpdateAsync refreshes the labels while the
 * game is in play. Buttons, keys and swipes meet in OnInfraredModeButton and OnCameraChangeButton,
 * which check play state, lock and clock pause in that order. Calls for an unassigned HUD part do
 * nothing or return a neutral value.
 */
using System.Numerics;
using Engine;
using Engine.Async;
using Engine.Input;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The shift's HUD and the one door through which the anomaly simulation reaches it: the view mode,
/// the camera and infrared locks, the hold ring, the power counter, the verdict, the tips and the clock.
/// </summary>
public class InGameUIManager : SingletonComponent<InGameUIManager>
{
    /// <summary>
    /// Names the clock that is both shown and paused here; PausePopupController holds the same text
    /// in its own constant, so the two must change together.
    /// </summary>
    public const string MainClockKey = "Main";

    [EditorSet] internal DisplayModeController? _displayModeController;
    [EditorSet] internal LeftClickEffectController? _leftClickEffectController;

    [EditorSet] RectTransform? _canvasRectTransform = null;
    [EditorSet] TextController? _timeTextController = null;
    [EditorSet] TextController? _locationTextController = null;
    [EditorSet] ButtonEx? _pauseButton = null;
    [EditorSet] ButtonEx? _nightModeButton = null;
    [EditorSet] ButtonEx? _prevCameraButton = null;
    [EditorSet] ButtonEx? _nextCameraButton = null;
    [EditorSet] Key[] _pauseButtonKeys = [Key.Escape, Key.P];
    [EditorSet] Key[] _nightModeButtonKeys = [Key.Space, Key.I];
    [EditorSet] Key[] _prevCameraButtonKeys = [Key.Left, Key.A];
    [EditorSet] Key[] _nextCameraButtonKeys = [Key.Right, Key.D];
    [EditorSet] PowerController? _powerController = null;
    [EditorSet] ReportResultController? _reportResultController = null;
    [EditorSet] InGameTipsController? _tipsController = null;
    [EditorSet] LeftClickReportingController? _leftClickReportingController = null;
    [EditorSet] RectTransform? _leftClickEffectRectTransform = null;
    [EditorSet] RectTransform? _leftClickReportingRectTransform = null;
    [EditorSet] RectTransform? _menuButtonRectTransform = null;
    [EditorSet] RectTransform? _prevCameraButtonRectTransform = null;
    [EditorSet] RectTransform? _nextCameraButtonRectTransform = null;
    [EditorSet] RectTransform? _infraredModeButtonRectTransform = null;
    [EditorSet] RectTransform? _tipsSkipButtonRectTransform = null;

    public const string PauseButton = "PauseButton";
    public const string NightModeButton = "NightModeButton";
    public const string PrevCameraButton = "PrevCameraButton";
    public const string NextCameraButton = "NextCameraButton";
    public const string PausePopupName = "PausePopup";
    public const string PausePopupKey = "InGamePausePopup";

    CameraViewController? _cameraViewController;
    CameraShake? _cameraShake;
    bool _isCameraLocked;
    bool _isInfraredLocked;
    /// <summary>
    /// Set by SetupAsync and empty until then; UpdateTimeText compares it by reference, so
    /// assigning a new string makes the clock text rebuild.
    /// </summary>
    string _today = "";
    /// <summary>
    /// The last composed clock text and the day string it was built from, kept so that an unchanged
    /// second costs no new string.
    /// </summary>
    string? _clockText, _clockToday;
    /// <summary>
    /// No shown second can equal -1, because negative times take another path, so the first update
    /// builds the text.
    /// </summary>
    int _clockSecond = -1;
    /// <summary>
    /// Pairs registration with unregistration: SetupAsync registers only while it is false, Dispose
    /// unregisters only while it is true.
    /// </summary>
    bool _keysRegistered;
    // The per-frame update is started without waiting; one still running is not started again.
    bool _isUpdating;

    protected override bool IsDontDestroy => false;

    public DisplayModeController? DisplayModeController => _displayModeController;
    public LeftClickEffectController? LeftClickEffectController => _leftClickEffectController;
    public CameraViewController? CameraViewController => _cameraViewController;
    public bool IsCameraLocked => _isCameraLocked;
    public bool IsInfraredLocked => _isInfraredLocked;
    public PowerController? PowerController => _powerController;
    public ReportResultController? ReportResultController => _reportResultController;
    public InGameTipsController? TipsController => _tipsController;
    public LeftClickReportingController? LeftClickReportingController => _leftClickReportingController;
    public TextController? TimeTextController => _timeTextController;
    public TextController? LocationTextController => _locationTextController;
    public bool IsUpdating => _isUpdating;

    protected override void Initialize()
    {
        base.Initialize();
        // The delegate is static and looks up Instance at each call, so it holds no reference to
        // this component and answers false when there is no manager or no display controller.
        AnomalyData.InfraredModeSource = static () => Instance?.IsDisplayMode(AnomalyDisplayType.Infrared) ?? false;
        if (_pauseButton is not null)
        {
            ButtonExFunc.ObservePointerUpAddTo(_pauseButton, OnPauseButton, this);
            _pauseButton.SetPointerUpSe(AudioLoadType.Key, "CommonButton");
        }
        if (_nightModeButton is not null) ButtonExFunc.ObservePointerUpAddTo(_nightModeButton, OnInfraredModeButton, this);
        // The argument is isPrev: true steps to the previous camera, false to the next.
        if (_prevCameraButton is not null) ButtonExFunc.ObservePointerUpAddTo(_prevCameraButton, () => OnCameraChangeButton(true), this);
        if (_nextCameraButton is not null) ButtonExFunc.ObservePointerUpAddTo(_nextCameraButton, () => OnCameraChangeButton(false), this);
        Scale(_leftClickEffectRectTransform, 1.8f);
        Scale(_leftClickReportingRectTransform, 1.6f);
        Scale(_menuButtonRectTransform, 1.3f);
        Scale(_prevCameraButtonRectTransform, 1.6f);
        Scale(_nextCameraButtonRectTransform, 1.6f);
        Scale(_infraredModeButtonRectTransform, 1.3f);
        Scale(_tipsSkipButtonRectTransform, 1.2f);
    }

    /// <summary>
    /// Overwrites the local scale instead of multiplying it, so a repeated call gives the same size
    /// and a scale set in the editor is lost.
    /// </summary>
    static void Scale(RectTransform? rt, float s)
    {
        if (rt is not null) rt.LocalScale = new Vector3(s, s, s);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Dispose();
        // Checked after the base teardown: if another manager is still the Instance, the source
        // stays in place, since it looks that instance up by itself.
        if (Instance is null) AnomalyData.InfraredModeSource = static () => false;
    }

    /// <summary>Unregisters the four key events.</summary>
    public void Dispose()
    {
        // The flag is cleared before the key manager is looked up, so a second call returns at
        // once and a later SetupAsync may register again, even if the key manager is already gone.
        if (!_keysRegistered) return;
        _keysRegistered = false;
        if (KeyEventManager.Instance is not { } keys) return;
        keys.Unregister(PauseButton);
        keys.Unregister(NightModeButton);
        keys.Unregister(PrevCameraButton);
        keys.Unregister(NextCameraButton);
    }

    /// <summary>Readies the HUD parts and keeps the shift's camera view and shake.</summary>
    public virtual async ValueTask SetupAsync(float deltaTime, CameraViewController? cameraViewController, CameraShake? cameraShake)
    {
        // The parts are initialized one after another, and the camera view and shake are stored
        // only after these waits; until then a camera change finds no view to move.
        if (_displayModeController is not null) await _displayModeController.InitializeAsync(deltaTime);
        if (_leftClickEffectController is not null) await _leftClickEffectController.InitializeAsync(deltaTime);
        if (_reportResultController is not null) await _reportResultController.InitializeAsync(deltaTime);
        if (_tipsController is not null) await _tipsController.InitializeAsync(deltaTime);
        // The count comes from the record given to InGameMasterManager.Setup; without a record the
        // counter starts at 0, so that call has to come first.
        _powerController?.Setup((int)(InGameMasterManager.Instance.InGameSceneData?.powerCount ?? 0));
        foreach (var button in new[] { _pauseButton, _nightModeButton, _prevCameraButton, _nextCameraButton })
            button?.GetComponentInChildren<TextController>(true)?.Setup(true);
        _timeTextController?.Setup(false);
        _locationTextController?.Setup(true);
        // Takes the parameter, because the field of the same meaning is not assigned until two
        // lines further down.
        _leftClickReportingController?.Setup(cameraViewController);
        _today = DateUtil.GetTodayString(LanguageType.Ja, null);
        _cameraViewController = cameraViewController;
        _cameraShake = cameraShake;
        // A repeated setup does not register the four names twice. Without a key manager the flag
        // stays false, so a later setup can still register them.
        if (KeyEventManager.Instance is { } keys && !_keysRegistered)
        {
            keys.Register(PauseButton, _pauseButtonKeys, null, null, OnPauseButtonKeyEvent);
            keys.Register(NightModeButton, _nightModeButtonKeys, null, null, OnInfraredModeButtonKeyEvent);
            keys.Register(PrevCameraButton, _prevCameraButtonKeys, null, null, () => OnCameraChangeButtonKeyEvent(true));
            keys.Register(NextCameraButton, _nextCameraButtonKeys, null, null, () => OnCameraChangeButtonKeyEvent(false));
            _keysRegistered = true;
        }
        // Fills both labels now, because UpdateAsync leaves them alone until the game is in play.
        UpdateLocationText();
        UpdateTimeText();
    }

    public async ValueTask UpdateAsync(float deltaTime)
    {
        // Calls arriving while an earlier update still awaits the click effect are dropped, not
        // queued.
        if (_isUpdating || !GameManager.Instance.IsPlay) return;
        _isUpdating = true;
        try
        {
            UpdateLocationText();
            UpdateTimeText();
            if (_leftClickEffectController is not null) await _leftClickEffectController.UpdateAsync(deltaTime);
        }
        finally
        {
            // Cleared in a finally block; otherwise one exception from the click effect would stop
            // all later updates.
            _isUpdating = false;
        }
    }

    public void UpdateLocationText()
    {
        // Compares with the label's raw text, so the label is set only when the location has
        // changed; without a label or a view nothing happens.
        if (_locationTextController is not null && _cameraViewController is not null && _locationTextController.CurrentRawText != _cameraViewController.Location)
            _locationTextController.SetText(_cameraViewController.Location);
    }

    public void UpdateTimeText()
    {
        if (_timeTextController is null) return;
        var time = TimeManager.Instance;
        // While the clock is paused the label keeps its last text.
        if (time.IsWholePause || time.IsIndividualPause(MainClockKey)) return;
        int ms = time.GetGameMilliseconds(MainClockKey);
        // TwoDigits cannot write negative values (-5 would come out as "0+"), so a time below zero
        // goes through the time manager's own formatting.
        if (ms < 0)
        {
            _timeTextController.SetText(_today + "  " + time.GetFormattedGameTime(MainClockKey, @"hh\:mm\:ss"));
            return;
        }
        // The text is rebuilt only when the shown second changes, and then in one piece; it is set again
        // whenever the label holds something else (a reset, a new day).
        int second = ms / 1000;
        // Strings are compared by reference, which is cheap per frame; an equal text held in a
        // different string object counts as changed and is replaced by the cached one.
        if (second != _clockSecond || !ReferenceEquals(_clockToday, _today) || !ReferenceEquals(_timeTextController.CurrentRawText, _clockText))
        {
            _clockSecond = second;
            _clockToday = _today;
            _clockText = ClockText(_today, second);
        }
        if (!ReferenceEquals(_timeTextController.CurrentRawText, _clockText)) _timeTextController.SetText(_clockText);
    }

    // The same text as the time-span format "hh\:mm\:ss" after the day and two blanks (hours wrap at a day).
    internal static string ClockText(string today, int totalSeconds) =>
        string.Create(today.Length + 10, (today, totalSeconds), static (span, state) =>
        {
            // The length is the day plus 10: two blanks and eight clock characters. For 3725
            // seconds the parts are 3725 / 3600 % 24 = 1, 3725 / 60 % 60 = 2 and 3725 % 60 = 5,
            // giving "01:02:05"; 90000 seconds wrap to "01:00:00". The state tuple lets the lambda
            // stay static and capture nothing.
            state.today.AsSpan().CopyTo(span);
            var rest = span[state.today.Length..];
            int s = state.totalSeconds;
            rest[0] = ' ';
            rest[1] = ' ';
            TwoDigits(rest[2..], s / 3600 % 24);
            rest[4] = ':';
            TwoDigits(rest[5..], s / 60 % 60);
            rest[7] = ':';
            TwoDigits(rest[8..], s % 60);
        });

    /// <summary>
    /// Needs a value from 0 to 99: 7 becomes "07", while 100 would put a colon in the first place.
    /// </summary>
    static void TwoDigits(Span<char> into, int value)
    {
        into[0] = (char)('0' + value / 10);
        into[1] = (char)('0' + value % 10);
    }

    public void ShowTip(InGameTipType type) => _tipsController?.Show(type);
    public void UsePower(int n) => _powerController?.UsePower(n);
    public void ResetPower() => _powerController?.ResetPower();
    /// <summary>
    /// Without a power counter this reports that no power is left, so callers must not read false
    /// as proof that it was used up.
    /// </summary>
    public bool IsAnyPower => _powerController?.IsAnyPower ?? false;
    public int MaxUsePowerCount => _powerController?.MaxUsePowerCount ?? 0;
    public void EnableReportLock() => _reportResultController?.EnableLock();
    /// <summary>
    /// Hands back the running verdict so the caller can await its end; without a result controller
    /// the task is already complete and the caller goes straight on.
    /// </summary>
    public Task ShowReport(bool isSuccess) => _reportResultController?.ReportingStartAsync(isSuccess) ?? Task.CompletedTask;
    public void ReportingStart(Vector2 position) => _leftClickReportingController?.ReportingStart(position);
    public void ReportingStart(Vector2 position, int locationIndex) => _leftClickReportingController?.ReportingStart(position, locationIndex);
    public void ReportingEnd() => _leftClickReportingController?.Reset();

    /// <summary>A screen point as a point of the HUD canvas, seen through the "UI" camera; null without that camera.</summary>
    public Vector2? GetUIPosition(Vector2 screenPosition)
    {
        // The camera is looked up at each call, so callers must handle null whenever no "UI"
        // camera is found.
        var camera = CameraManager.Instance?.GetCamera("UI");
        if (camera is null) return null;
        // A canvas drawn through a camera is laid out over that camera's pixel rectangle.
        var canvas = _canvasRectTransform?.SceneObject.GetComponent<Engine.UI.Canvas>();
        // With a pixel rectangle starting at (100, 0), screen point (150, 40) becomes (50, 40).
        // For another render mode, or when no canvas is found, the screen point is returned
        // unchanged.
        return canvas is { RenderMode: Engine.UI.CanvasRenderMode.Camera } ? screenPosition - camera.PixelRect.Min : screenPosition;
    }

    /// <summary>
    /// The callback adds the tag "PausePopup" to the main clock, and PausePopupController.OnClose
    /// lifts that same tag; if the two texts differed, the clock would stay paused.
    /// </summary>
    public void OnPauseButton() =>
        PopupManager.Instance?.ShowPopup(PausePopupName, PausePopupKey, new PopupOption { isStretch = true }, null,
            _ => TimeManager.Instance.IndividualPause(MainClockKey, "PausePopup", true));

    /// <summary>
    /// Works as a toggle: with no popup showing it opens the pause popup, and with the pause popup
    /// showing it hides it. If only other popups show, the key is ignored.
    /// </summary>
    public void OnPauseButtonKeyEvent()
    {
        var popups = PopupManager.Instance;
        if (popups is null || !popups.IsAnyShowing) OnPauseButton();
        else if (popups.IsPopupShowing(PausePopupKey)) popups.HidePopup(PausePopupKey);
    }

    /// <summary>
    /// Keys are ignored while a popup shows; a missing popup manager counts as no popup. The
    /// pointer button calls the handler directly, without this check.
    /// </summary>
    public void OnInfraredModeButtonKeyEvent()
    {
        if (!(PopupManager.Instance?.IsAnyShowing ?? false)) OnInfraredModeButton();
    }

    public void OnCameraChangeButtonKeyEvent(bool isPrev)
    {
        if (!(PopupManager.Instance?.IsAnyShowing ?? false)) OnCameraChangeButton(isPrev);
    }

    /// <summary>The swipe's camera change: nothing while a popup shows.</summary>
    public void CameraChange(bool isPrev)
    {
        if (!(PopupManager.Instance?.IsAnyShowing ?? false)) OnCameraChangeButton(isPrev);
    }

    public bool IsDisplayMode(AnomalyDisplayType type) => _displayModeController?.IsDisplayMode(type) ?? false;

    /// <summary>
    /// A plain flag, not a count: a single call with false unlocks, however many callers have
    /// locked before.
    /// </summary>
    public void SetCameraLocked(bool isLocked) => _isCameraLocked = isLocked;

    public void SetInfraredLocked(bool isLocked) => _isInfraredLocked = isLocked;

    public void SetEnableClickEffectGlitching(bool isEnable) => _leftClickEffectController?.SetEnableGlitching(isEnable);

    public void SetClickEffectColor(Color32 color) => _leftClickEffectController?.SetColor(color);

    public void ResetClickEffectColor() => _leftClickEffectController?.ResetColor();

    /// <summary>The infrared button: a locked switch only jolts the view; a paused clock ignores it.</summary>
    public void OnInfraredModeButton()
    {
        if (!GameManager.Instance.IsPlay) return;
        // The lock is tested before the clock pause, so a locked press still jolts the view, up
        // and down, while the clock is paused. The shake is not awaited.
        if (_isInfraredLocked)
        {
            _cameraShake?.ShakeAsync(0.1f, 0.15f, System.Numerics.Vector3.UnitY).Forget();
            return;
        }
        if (TimeManager.Instance.IsIndividualPause(MainClockKey)) return;
        _displayModeController?.Change(AnomalyDisplayType.Infrared);
    }

    /// <summary>The previous and next camera buttons: a locked camera only jolts the view sideways.</summary>
    public void OnCameraChangeButton(bool isPrev)
    {
        if (!GameManager.Instance.IsPlay) return;
        if (_isCameraLocked)
        {
            // The jolt follows the direction asked for: along negative X for previous, along
            // positive X for next.
            var side = isPrev ? -System.Numerics.Vector3.UnitX : System.Numerics.Vector3.UnitX;
            _cameraShake?.ShakeAsync(0.1f, 0.15f, side).Forget();
            return;
        }
        if (TimeManager.Instance.IsIndividualPause(MainClockKey)) return;
        // A shake still running is stopped before the view changes, so it does not run on over the
        // new view.
        _cameraShake?.ForceStop();
        _cameraViewController?.Change(isPrev);
        // Shows the new location at once instead of waiting for the next UpdateAsync.
        UpdateLocationText();
    }
}
