using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// Keeps a base aspect ratio in view on narrower screens: the orthographic size or the vertical field of
/// view grows there and stays at its base value otherwise. Adjusts once, at start; optionally overlays
/// the base-aspect area.
/// </summary>
public sealed class CameraSizeAdjuster : AsyncComponent
{
    const float DegToRad = 0.017453292f;
    const float RadToDeg = 57.29578f;

    [EditorSet] internal Vector2 _baseAspectRatio = new(9, 16);
    [EditorSet] internal float _baseCameraSize = 5f;
    [EditorSet] internal float _baseCameraFOV = 60f;
    [EditorSet] internal bool _showBaseAspectArea;
    [EditorSet] internal Color _baseAspectAreaColor = new(0f, 1f, 0f, 0.3f);

    Camera? _camera;
    Image? _baseAspectArea;

    public float BaseAspect => _baseAspectRatio.Y == 0 ? 1f : _baseAspectRatio.X / _baseAspectRatio.Y;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnFirstFrame() => AdjustCameraSize();

    public void AdjustCameraSize()
    {
        if (!EngineObject.Alive(_camera)) return;
        if (_camera!.Orthographic) AdjustOrthographicCameraSize();
        else AdjustPerspectiveCameraSize();
    }

    public void AdjustOrthographicCameraSize()
    {
        if (!EngineObject.Alive(_camera)) return;
        float aspect = _camera!.Aspect;
        _camera.OrthographicSize = aspect < BaseAspect ? BaseAspect * _baseCameraSize / aspect : _baseCameraSize;
    }

    public void AdjustPerspectiveCameraSize()
    {
        if (!EngineObject.Alive(_camera)) return;
        float aspect = _camera!.Aspect;
        _camera.FieldOfView = aspect < BaseAspect
            ? 2f * MathF.Atan(BaseAspect * MathF.Tan(_baseCameraFOV / 2f * DegToRad) / aspect) * RadToDeg
            : _baseCameraFOV;
    }

    /// <summary>The base-aspect area in viewport fractions: a horizontal band on narrower screens, else a vertical one.</summary>
    public RectF GetBaseAspectViewportRect()
    {
        var size = EngineObject.Alive(_camera) ? _camera!.TargetSize : Screen.Size;
        float w = size.X, h = size.Y;
        float aspect = EngineObject.Alive(_camera) ? _camera!.Aspect : w / h;
        if (aspect < BaseAspect)
        {
            float bandHeight = w / BaseAspect;
            return new RectF(0f, (h - bandHeight) / 2f / h, 1f, bandHeight / h);
        }
        float bandWidth = BaseAspect * h;
        return new RectF((w - bandWidth) / 2f / w, 0f, bandWidth / w, 1f);
    }

    // The overlay is a translucent image on a canvas drawn by this camera, made at its first use.
    protected override void OnLateFrame()
    {
        if (!_showBaseAspectArea || !EngineObject.Alive(_camera))
        {
            if (EngineObject.Alive(_baseAspectArea)) _baseAspectArea!.Enabled = false;
            return;
        }
        if (!EngineObject.Alive(_baseAspectArea))
        {
            var root = new SceneObject("BaseAspectArea", null, rect: true);
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.Camera;
            canvas.Camera = _camera;
            canvas.SortingOrder = short.MaxValue;
            _baseAspectArea = new SceneObject("Area", root.Transform, rect: true).AddComponent<Image>();
            _baseAspectArea.RaycastTarget = false;
        }
        var r = GetBaseAspectViewportRect();
        var rt = _baseAspectArea!.RectTransform!;
        rt.AnchorMin = r.Min;
        rt.AnchorMax = r.Max;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        _baseAspectArea.Color = _baseAspectAreaColor;
        _baseAspectArea.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        if (EngineObject.Alive(_baseAspectArea)) _baseAspectArea!.SceneObject.Transform.Parent!.SceneObject.Destroy();
    }
}
