/*
 * Sets the camera's vertical half-size once, on the first frame, from a reference screen in pixels
 * and the aspect ratio that ScreenSizeManager reports.
 */
using Engine;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>Sizes an orthographic camera at start so that a narrower screen sees the reference width.</summary>
[Requires(typeof(Camera))]
public sealed class CameraOrthographicSizeController : BaseCameraComponent
{
    public const float HeightDivisor = 2.0f;

    [EditorSet] internal float _baseWidth = 1920f;
    [EditorSet] internal float _baseHeight = 1080f;
    /// <summary>Pixels per world unit.</summary>
    [EditorSet] internal float _pixelsPerUnit = 100f;

    Camera? _camera;

    protected override void OnFirstFrame()
    {
        _camera = SceneObject.GetComponent<Camera>();
        if (_camera is null || !_camera.Orthographic) return;
        var data = ScreenSizeManager.Instance.CurrentScreenData;
        if (data is null || _pixelsPerUnit <= 0 || _baseHeight <= 0) return;
        float baseSize = _baseHeight / HeightDivisor / _pixelsPerUnit;
        float reference = _baseWidth / _baseHeight;
        float aspect = data.AspectRatio;
        // With the defaults baseSize is 5.4 and reference about 1.778. A 4:3 screen gives 5.4 *
        // 1.778 / 1.333 = 7.2, which still shows 19.2 units across.
        _camera.OrthographicSize = aspect >= reference ? baseSize : baseSize * reference / aspect;
    }
}
