using Engine;
using Engine.Async;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The shift's HUD and the one door through which the anomaly simulation reaches it: the view mode,
/// the camera and infrared locks, and the hold ring.
/// </summary>
public class InGameUIManager : SingletonComponent<InGameUIManager>
{
    public const string MainClockKey = "Main";

    [EditorSet] internal DisplayModeController? _displayModeController;
    [EditorSet] internal LeftClickEffectController? _leftClickEffectController;

    CameraViewController? _cameraViewController;
    CameraShake? _cameraShake;
    bool _isCameraLocked;
    bool _isInfraredLocked;

    protected override bool IsDontDestroy => false;

    public DisplayModeController? DisplayModeController => _displayModeController;
    public LeftClickEffectController? LeftClickEffectController => _leftClickEffectController;
    public CameraViewController? CameraViewController => _cameraViewController;
    public bool IsCameraLocked => _isCameraLocked;
    public bool IsInfraredLocked => _isInfraredLocked;

    protected override void Initialize()
    {
        base.Initialize();
        AnomalyData.InfraredModeSource = static () => Instance?.IsDisplayMode(AnomalyDisplayType.Infrared) ?? false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Instance is null) AnomalyData.InfraredModeSource = static () => false;
    }

    /// <summary>Readies the HUD parts and keeps the shift's camera view and shake.</summary>
    public virtual async ValueTask SetupAsync(float deltaTime, CameraViewController? cameraViewController, CameraShake? cameraShake)
    {
        if (_displayModeController is not null) await _displayModeController.InitializeAsync(deltaTime);
        if (_leftClickEffectController is not null) await _leftClickEffectController.InitializeAsync(deltaTime);
        _cameraViewController = cameraViewController;
        _cameraShake = cameraShake;
    }

    public bool IsDisplayMode(AnomalyDisplayType type) => _displayModeController?.IsDisplayMode(type) ?? false;

    public void SetCameraLocked(bool isLocked) => _isCameraLocked = isLocked;

    public void SetInfraredLocked(bool isLocked) => _isInfraredLocked = isLocked;

    public void SetEnableClickEffectGlitching(bool isEnable) => _leftClickEffectController?.SetEnableGlitching(isEnable);

    public void SetClickEffectColor(Color32 color) => _leftClickEffectController?.SetColor(color);

    public void ResetClickEffectColor() => _leftClickEffectController?.ResetColor();

    /// <summary>The infrared button: a locked switch only jolts the view; a paused clock ignores it.</summary>
    public void OnInfraredModeButton()
    {
        if (!GameManager.Instance.IsPlay) return;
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
            var side = isPrev ? -System.Numerics.Vector3.UnitX : System.Numerics.Vector3.UnitX;
            _cameraShake?.ShakeAsync(0.1f, 0.15f, side).Forget();
            return;
        }
        if (TimeManager.Instance.IsIndividualPause(MainClockKey)) return;
        _cameraShake?.ForceStop();
        _cameraViewController?.Change(isPrev);
    }
}
