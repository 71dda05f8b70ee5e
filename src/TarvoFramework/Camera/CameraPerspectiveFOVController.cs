using Engine;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>Sets a perspective camera's field of view when created so that a narrower screen keeps the reference horizontal view.</summary>
[Requires(typeof(Camera))]
public sealed class CameraPerspectiveFOVController : BaseCameraComponent
{
    public const float HalfAngleFactor = 0.5f;
    public const float HeightMultiplier = 2.0f;

    [EditorSet] internal float _baseWidth = 1920f;
    [EditorSet] internal float _baseHeight = 1080f;
    /// <summary>Vertical field of view in degrees at the reference aspect or wider.</summary>
    [EditorSet] internal float _baseFOV = 60f;

    Camera? _camera;

    protected override void OnCreated()
    {
        _camera = SceneObject.GetComponent<Camera>();
        if (_camera is null || _camera.Orthographic) return;
        var data = ScreenSizeManager.Instance.CurrentScreenData;
        if (data is null || _baseHeight <= 0) return;
        float reference = _baseWidth / _baseHeight;
        if (data.AspectRatio >= reference)
        {
            _camera.FieldOfView = _baseFOV;
            return;
        }
        float halfTan = MathF.Tan(_baseFOV * HalfAngleFactor * MathF.PI / 180f);
        _camera.FieldOfView = HeightMultiplier * MathF.Atan(reference * halfTan / _camera.Aspect) * 180f / MathF.PI;
    }
}
