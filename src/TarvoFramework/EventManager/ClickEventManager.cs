using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>
/// Turns the pointer (mouse buttons, or the first touch as the left button) into gestures: a hold with
/// progress and a one-shot "completed and released", a swipe in eight directions detected in a short
/// window after the press, per-button press and release callbacks, and click locks that suppress presses
/// and end any hold while one is present.
/// </summary>
/// <remarks>
/// Time is counted from the press on: the press's own frame adds nothing, and the swipe window and the
/// hold time follow each other without overlap, so a 1 s hold completes 1.1 s after the press.
/// </remarks>
public sealed class ClickEventManager : SingletonComponent<ClickEventManager>
{
    const string Header = nameof(ClickEventManager);
    public const string InvalidClickEventDebugTag = "InvalidClickEvent";
    const int ButtonCount = 3;
    // Float sums of frame times land a hair below a round target; this keeps them from missing it.
    const float TimeTolerance = 1e-5f;

    [EditorSet] internal bool _isEnableLimit;
    [EditorSet] internal Vector2 _limitSize;
    [EditorSet] internal Vector2 _referenceResolution = new(1920, 1080);
    [EditorSet] internal float _targetHoldTime = 0.5f;
    [EditorSet] internal float _holdMoveToleranceRadius = 0.03f;
    [EditorSet] internal float _swipeDetectionRadius = 50f;
    [EditorSet] internal float _swipeDetectionTime = 0.1f;

    float _currentHoldTime;
    List<string>? _clickLockList;
    bool _isHolding;
    Vector2 _holdStartScerrnPosition;
    Vector2 _holdStartViewportPosition;
    Vector3 _holdStartWorldPosition;
    PointerButton _holdButton;
    long _holdStartFrame;
    bool[]? _mouseButtonStates;
    bool _isStartedOnUI;
    bool _isSetup;
    bool _isSwipeDetectionPhase;
    float _swipeDetectionTimer;
    SwipeDirection _currentSwipeDirection;
    bool _isSwipeDetected;
    readonly Dictionary<PointerButton, bool> _holdCompletedReleasedFlags = new()
    {
        [PointerButton.Left] = false,
        [PointerButton.Right] = false,
        [PointerButton.Middle] = false,
    };
    // The frame each button's last hold ended in: a flag from a hold that ended this very frame has not
    // had a reader yet, so a press in the same frame must leave it standing.
    readonly long[] _holdEndFrames = new long[ButtonCount];
    Dictionary<PointerButton, Action<Vector2>?>? _clickStartCallbacks;
    Dictionary<PointerButton, Action<Vector2>?>? _clickEndCallbacks;
    bool _warnedNoCamera;

    protected override bool IsDontDestroy => false;

    // ---- set-up -----------------------------------------------------------------------------------

    public void Setup()
    {
        _clickStartCallbacks = new Dictionary<PointerButton, Action<Vector2>?>();
        _clickEndCallbacks = new Dictionary<PointerButton, Action<Vector2>?>();
        _clickLockList = new List<string>();
        _isHolding = false;
        _mouseButtonStates = new bool[ButtonCount];
        _isSwipeDetectionPhase = false;
        _swipeDetectionTimer = 0;
        _currentSwipeDirection = SwipeDirection.None;
        _isSwipeDetected = false;
        _isStartedOnUI = false;
        _isSetup = true;
    }

    protected override void OnFrame()
    {
        if (!_isSetup) return;
        ButtonPass();
        HoldPass();
    }

    // ---- click locks ------------------------------------------------------------------------------

    public void SetClickLock(string tag, bool isClickLock)
    {
        CustomLogger.Info("FrameworkInfo", Header, string.Format("isClickLock: {0} -> {1}", tag, isClickLock));
        if (isClickLock) _clickLockList.AddSafe(tag);
        else _clickLockList.RemoveSafe(tag);
    }

    public bool IsClickLock => _clickLockList is { Count: > 0 };

    // ---- holds ------------------------------------------------------------------------------------

    public void SetHoldTime(float holdTime) => _targetHoldTime = MathF.Max(holdTime, 0.001f);

    public float GetHoldProgress()
    {
        if (!_isHolding || _isSwipeDetectionPhase || _isSwipeDetected) return 0f;
        return Math.Clamp(_currentHoldTime / _targetHoldTime, 0f, 1f);
    }

    public bool IsHolding() => _isHolding && !_isSwipeDetected;

    public bool IsHolding(PointerButton button) => IsHolding() && _holdButton == button && !_isStartedOnUI;

    public bool IsHoldCompleted(PointerButton button) =>
        _isHolding && _holdButton == button && !_isSwipeDetected && _currentHoldTime >= _targetHoldTime;

    /// <summary>One-shot: true once after a completed hold of the button has ended.</summary>
    public bool IsHoldCompletedAndReleased(PointerButton button)
    {
        if (_isHolding) return false;
        if (!_holdCompletedReleasedFlags.TryGetValue(button, out var set) || !set) return false;
        _holdCompletedReleasedFlags[button] = false;
        return true;
    }

    public Vector2 GetHoldStartScerrnPosition() => _holdStartScerrnPosition;
    public Vector2 GetHoldStartViewportPosition() => _holdStartViewportPosition;
    public Vector3 GetHoldStartWorldPosition() => _holdStartWorldPosition;
    public Vector2 GetHoldStartWorldPosition2D() => new(_holdStartWorldPosition.X, _holdStartWorldPosition.Y);

    public RectF GetHoldStartRect(float width = 0.05f, float height = 0.05f) =>
        new(_holdStartViewportPosition.X - width / 2, _holdStartViewportPosition.Y - height / 2, width, height);

    public void SetDetectionRadius(float viewportRadius) => _holdMoveToleranceRadius = MathF.Max(viewportRadius, 0.001f);

    public bool IsInHoldDetectionArea(Vector2 viewportPos) =>
        _isHolding && Vector2.Distance(_holdStartViewportPosition, viewportPos) <= _holdMoveToleranceRadius;

    public bool IsCurrentMouseInHoldDetectionArea() => IsInHoldDetectionArea(GetViewportPosition());

    public bool HasMouseMovedDuringHold() =>
        _isHolding && Vector2.Distance(_holdStartViewportPosition, GetViewportPosition()) > 0.001f;

    // ---- swipes -----------------------------------------------------------------------------------

    public bool IsSwipeDetected => _isSwipeDetected;

    public SwipeDirection GetSwipeDirection(bool invertHorizontal = false, bool invertVertical = false)
    {
        if (!_isSwipeDetected) return SwipeDirection.None;
        var d = _currentSwipeDirection;
        if (invertHorizontal) d = SwapBits(d, SwipeDirection.Right, SwipeDirection.Left);
        if (invertVertical) d = SwapBits(d, SwipeDirection.Up, SwipeDirection.Down);
        return d;
    }

    public SwipeDirection GetInvertedSwipeDirection() => GetSwipeDirection(true, true);

    public bool IsSwipeDirection(SwipeDirection[]? directions) =>
        _isSwipeDetected && Matches(directions, _currentSwipeDirection);

    public bool IsInvertedSwipeDirection(SwipeDirection[]? directions) =>
        _isSwipeDetected && Matches(directions, GetInvertedSwipeDirection());

    /// <summary>One-shot: true once after a detected swipe's press has ended.</summary>
    public bool IsSwipeCompletedAndReleased()
    {
        if (_isHolding || !_isSwipeDetected) return false;
        _isSwipeDetected = false;
        return true;
    }

    public void SetSwipeDetectionRadius(float radius) => _swipeDetectionRadius = MathF.Max(radius, 1f);

    public void SetSwipeDetectionTime(float time) => _swipeDetectionTime = MathF.Max(time, 0.01f);

    static bool Matches(SwipeDirection[]? directions, SwipeDirection detected)
    {
        if (directions is null || directions.Length == 0) return false;
        foreach (var d in directions)
            if (d == detected || (d != SwipeDirection.None && (detected & d) == d)) return true;
        return false;
    }

    static SwipeDirection SwapBits(SwipeDirection d, SwipeDirection a, SwipeDirection b)
    {
        bool hasA = (d & a) != 0, hasB = (d & b) != 0;
        d &= ~(a | b);
        if (hasA) d |= b;
        if (hasB) d |= a;
        return d;
    }

    /// <summary>The direction of a vector by 45-degree sectors centred on the axes (each includes its lower bound).</summary>
    public static SwipeDirection DirectionOf(Vector2 direction)
    {
        if (direction.Length() <= 0.00001f) direction = Vector2.Zero;
        float angle = MathF.Atan2(direction.Y, direction.X) * 57.29578f;
        if (angle < 0) angle += 360f;
        return angle switch
        {
            >= 337.5f or < 22.5f => SwipeDirection.Right,
            < 67.5f => SwipeDirection.Right | SwipeDirection.Up,
            < 112.5f => SwipeDirection.Up,
            < 157.5f => SwipeDirection.Left | SwipeDirection.Up,
            < 202.5f => SwipeDirection.Left,
            < 247.5f => SwipeDirection.Left | SwipeDirection.Down,
            < 292.5f => SwipeDirection.Down,
            _ => SwipeDirection.Right | SwipeDirection.Down,
        };
    }

    // ---- callbacks and direct queries ----------------------------------------------------------

    public void RegisterClickStartCallback(PointerButton button, Action<Vector2> callback) => Combine(_clickStartCallbacks, button, callback);
    public void RegisterClickEndCallback(PointerButton button, Action<Vector2> callback) => Combine(_clickEndCallbacks, button, callback);
    public void UnregisterClickStartCallback(PointerButton button, Action<Vector2> callback) => Remove(_clickStartCallbacks, button, callback);
    public void UnregisterClickEndCallback(PointerButton button, Action<Vector2> callback) => Remove(_clickEndCallbacks, button, callback);

    static void Combine(Dictionary<PointerButton, Action<Vector2>?>? table, PointerButton button, Action<Vector2> callback)
    {
        if (table is null) return;
        table.TryGetValue(button, out var current);
        table[button] = current + callback;
    }

    static void Remove(Dictionary<PointerButton, Action<Vector2>?>? table, PointerButton button, Action<Vector2> callback)
    {
        if (table is null || !table.TryGetValue(button, out var current)) return;
        table[button] = current - callback;
    }

    public bool IsClicked(PointerButton button, out Vector2 position)
    {
        position = GetScreenPosition();
        if (_isEnableLimit && !IsMousePositionInLimitArea()) return false;
        if ((int)button is < 0 or >= ButtonCount) return false;
        var input = SceneObject.World.Input;
        return input.GetButtonDown(button)
            || (button == PointerButton.Left && input.TouchCount > 0 && input.Touches[0].Phase == TouchPhase.Began);
    }

    public bool IsClicked(PointerButton button) => IsClicked(button, out _);

    public bool IsIdle()
    {
        for (int n = 0; n < ButtonCount; n++)
            if (IsDown((PointerButton)n)) return false;
        return !_isHolding && !_isSwipeDetected;
    }

    /// <summary>The pointer in screen pixels, origin bottom left; the first touch while one is down.</summary>
    public Vector2 GetScreenPosition()
    {
        var input = SceneObject.World.Input;
        return input.TouchCount > 0 ? input.Touches[0].Position : input.PointerPosition;
    }

    public Vector2 GetViewportPosition()
    {
        var screen = GetScreenPosition();
        var camera = MainCamera();
        return camera is not null ? camera.ScreenToViewport(screen) : screen / Engine.Screen.Size;
    }

    /// <summary>The pointer on the plane z = 0 seen by the main camera; the origin without one.</summary>
    public Vector3 GetWorldPosition()
    {
        var camera = MainCamera();
        if (camera is null) return Vector3.Zero;
        var screen = GetScreenPosition();
        return camera.ScreenToWorld(screen, -camera.Transform.Position.Z);
    }

    public bool IsMousePositionInLimitArea()
    {
        if (!_isEnableLimit) return true;
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        float refW = _referenceResolution.X, refH = _referenceResolution.Y;
        if (refW <= 0 || refH <= 0) return true;
        float aspect = refW / refH;
        float areaW, areaH, left, bottom;
        if (w / h > aspect)
        {
            areaW = aspect * h; areaH = h; left = (w - areaW) / 2; bottom = 0;
        }
        else
        {
            areaW = w; areaH = w / aspect; left = 0; bottom = (h - areaH) / 2;
        }
        var p = GetScreenPosition();
        if (p.X < left || p.X > left + areaW || p.Y < bottom || p.Y > bottom + areaH) return false;
        float u = (p.X - left) / areaW, v = (p.Y - bottom) / areaH;
        float m = (refW - _limitSize.X) / 2 / refW, k = (refH - _limitSize.Y) / 2 / refH;
        return u >= m && u <= 1 - m && v >= k && v <= 1 - k;
    }

    // ---- debug ------------------------------------------------------------------------------------

    public void SetDebugInvalidClickEvent(bool isInvalid)
    {
        CustomLogger.Info("FrameworkInfo", Header, string.Format("isDebugInvalid: {0}", isInvalid));
        GameManager.Instance.Debug(InvalidClickEventDebugTag, isInvalid);
    }

    // Without a run state no debug tag can be set; the per-frame check then leaves the save file unopened.
    public bool IsDebugInvalidClickEvent() => GameManager.HasInstance && GameManager.Instance.IsDebug(InvalidClickEventDebugTag);

    // ---- per-frame passes -------------------------------------------------------------------------

    bool IsDown(PointerButton button)
    {
        var input = SceneObject.World.Input;
        if (input.GetButton(button)) return true;
        // A finger acts as the left button until it lifts.
        return button == PointerButton.Left && input.TouchCount > 0
            && input.Touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    }

    void ButtonPass()
    {
        if (IsDebugInvalidClickEvent()) return;
        var states = _mouseButtonStates!;
        for (int n = 0; n < ButtonCount; n++)
        {
            var button = (PointerButton)n;
            bool down = IsDown(button);
            if (IsClickLock)
            {
                EndHold();
                Invoke(_clickEndCallbacks, button);
                states[n] = false;
                continue;
            }
            if (down && !states[n])
            {
                // A completed hold that was never read belongs to an earlier press; left standing, it
                // would be reported after this press, however short.
                ClearCompletedFlags();
                _isStartedOnUI = IsPressOnUI();
                if (!_isStartedOnUI && IsMousePositionInLimitArea())
                {
                    StartHold(button);
                    Invoke(_clickStartCallbacks, button);
                }
            }
            else if (!down && states[n])
            {
                EndHold();
                Invoke(_clickEndCallbacks, button);
            }
            states[n] = down;
        }
    }

    // The one place the UI is asked whether a press lands on it.
    static bool IsPressOnUI() => GUIHelper.IsUIInteractionActive();

    void StartHold(PointerButton button)
    {
        if (_isHolding || !IsMousePositionInLimitArea()) return;
        _currentHoldTime = 0;
        _isHolding = true;
        _holdButton = button;
        _holdStartFrame = SceneObject.World.Time.FrameCount;
        _holdStartScerrnPosition = GetScreenPosition();
        _holdStartViewportPosition = GetViewportPosition();
        _holdStartWorldPosition = GetWorldPosition();
        _isSwipeDetectionPhase = true;
        _swipeDetectionTimer = 0;
        _currentSwipeDirection = SwipeDirection.None;
        _isSwipeDetected = false;
    }

    void EndHold()
    {
        if (_isHolding) _holdEndFrames[(int)_holdButton] = SceneObject.World.Time.FrameCount;
        _isHolding = false;
        _currentHoldTime = 0;
        _isSwipeDetectionPhase = false;
        _swipeDetectionTimer = 0;
    }

    // Clears only flags whose hold ended on an earlier frame; a hold still running or just ended keeps its flag.
    void ClearCompletedFlags()
    {
        long frame = SceneObject.World.Time.FrameCount;
        for (int n = 0; n < ButtonCount; n++)
        {
            var button = (PointerButton)n;
            if (_isHolding && _holdButton == button) continue;
            if (_holdEndFrames[n] >= frame) continue;
            _holdCompletedReleasedFlags[button] = false;
        }
    }

    void HoldPass()
    {
        if (!_isHolding) return;
        var time = SceneObject.World.Time;
        if (time.FrameCount == _holdStartFrame) return;
        float dt = time.Delta;
        if (_isSwipeDetectionPhase)
        {
            _swipeDetectionTimer += dt;
            var travel = GetScreenPosition() - _holdStartScerrnPosition;
            if (travel.Length() > _swipeDetectionRadius)
            {
                var unit = travel.Length() > 0.00001f ? Vector2.Normalize(travel) : Vector2.Zero;
                _currentSwipeDirection = DirectionOf(unit);
                _isSwipeDetected = true;
                _isSwipeDetectionPhase = false;
                return;
            }
            if (_swipeDetectionTimer < _swipeDetectionTime - TimeTolerance) return;
            _isSwipeDetectionPhase = false;
            // What the window's last frame ran past its length already counts as held.
            dt = MathF.Max(0f, _swipeDetectionTimer - _swipeDetectionTime);
        }
        if (_isSwipeDetected) return;
        _currentHoldTime += dt;
        if (_currentHoldTime >= _targetHoldTime - TimeTolerance)
        {
            _currentHoldTime = _targetHoldTime;
            _holdCompletedReleasedFlags[_holdButton] = true;
        }
    }

    void Invoke(Dictionary<PointerButton, Action<Vector2>?>? table, PointerButton button)
    {
        if (table is null || !table.TryGetValue(button, out var action) || action is null) return;
        try { action(GetScreenPosition()); }
        catch (Exception e) { Log.Exception(e, "A pointer callback of " + button + " failed"); }
    }

    Camera? MainCamera()
    {
        var camera = CameraManager.Instance?.GetCamera("Main");
        if (camera is null && !_warnedNoCamera)
        {
            // Presses still work in screen positions; the world position is then the origin.
            _warnedNoCamera = true;
            CustomLogger.Warning("FrameworkWarning", Header, "メインカメラがありません: ワールド座標は原点になります");
        }
        return camera;
    }
}
