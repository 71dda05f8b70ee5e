using Engine;
using Engine.Rendering;
using Engine.Serialization;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The background of one camera location: a day and a night floor chosen by the view mode, and a 2D light
/// of its own whose alpha is the player's brightness (dark during a blackout).
/// </summary>
public class BackgroundController : AsyncComponent
{
    public const float BlackoutBrightness = 0.0f;
    public const string AnimationStateName = "Play";

    [EditorSet] internal ObjectTemplate? _lightTemplate;
    [EditorSet] internal SceneObject? _floorObject;
    [EditorSet] internal SceneObject? _floorNightObject;
    [EditorSet] internal bool _isAnimation;
    /// <summary>The sorting layer the location's pictures draw in; its light lights that layer alone.</summary>
    [EditorSet] internal string _lightSortingLayer = "";

    SceneObject? _light2DObject;
    Light2D? _light2D;
    AnimationManager? _animationManager;
    AnimationObject? _animationObject;
    float _brightness;
    bool _isBlackout;

    public Light2D? Light2D => _light2D;
    public float Brightness => _brightness;
    public bool IsBlackout => _isBlackout;
    public SceneObject? FloorObject => _floorObject;
    public SceneObject? FloorNightObject => _floorNightObject;

    public void Setup(float brightness)
    {
        if (_isAnimation && _animationManager is null)
        {
            _animationManager = new AnimationManager();
            _animationObject = _animationManager.AddAnimationObject(SceneObject, AnimationStateName, GetComponent<Engine.Animation.Animator>(), isLoop: true);
        }
        if (_light2DObject is null && _lightTemplate is not null)
        {
            _light2DObject = _lightTemplate.Instantiate(Transform);
            _light2D = _light2DObject.GetComponentInChildren<Light2D>(true);
            if (_light2D is not null && !string.IsNullOrEmpty(_lightSortingLayer)) _light2D.TargetSortingLayers = [_lightSortingLayer];
        }
        UpdateBrightness(brightness);
    }

    public void UpdateBrightness(float brightness)
    {
        if (_light2D is null || _light2D.IsDestroyed) return;
        _brightness = brightness;
        float alpha = _isBlackout ? BlackoutBrightness : brightness;
        var color = _light2D.Color;
        if (color.A != alpha) _light2D.Color = color.WithAlpha(alpha);
    }

    public void UpdateFloor(bool isInfraredMode)
    {
        _floorObject.SetActiveSafe(!isInfraredMode);
        _floorNightObject.SetActiveSafe(isInfraredMode);
    }

    /// <summary>Applied at the next brightness update.</summary>
    public void SetBlackout(bool isBlackout) => _isBlackout = isBlackout;

    protected override void OnDestroyed()
    {
        if (_isAnimation && _animationObject is not null) _animationManager?.StopLoopAnimation(_animationObject);
        base.OnDestroyed();
    }
}
