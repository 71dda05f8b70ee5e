using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace TarvoFramework;

/// <summary>Lifts a UI rectangle's bottom edge above the advertising banner, once, when it starts.</summary>
public sealed class BannerSizeFitter : Component
{
    [EditorSet] internal Canvas? _canvas;
    [EditorSet] internal RectTransform? _rect;
    [EditorSet] internal float _marginHeight = 10;
    [EditorSet] internal float _bannerHeightPixels = 90;
    [EditorSet] internal float _bannerHeightTabletHeightPixels = 90;

    /// <summary>Desktop players show no banner. Every desktop system counts, this build's Linux included.</summary>
    internal static bool IsDesktopPlayer { get; set; } = !OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS();

    protected override void OnFirstFrame()
    {
        if (!EngineObject.Alive(_canvas) || !EngineObject.Alive(_rect)) return;
        float banner = IsDesktopPlayer ? 0 : DeviceManager.IsTablet ? _bannerHeightTabletHeightPixels : _bannerHeightPixels;
        float scale = _canvas!.ScaleFactor;
        var offset = _rect!.OffsetMin;
        _rect.OffsetMin = new Vector2(offset.X, banner / (scale > 0 ? scale : 1) + _marginHeight);
    }
}

/// <summary>
/// Keeps a reference aspect fully visible: on narrower screens the camera's view grows, on wider ones the
/// sides show more. Optionally shows the reference area as a translucent overlay.
/// </summary>
public sealed class CameraSizeAdjuster : Component
{
    [EditorSet] internal Vector2 _baseAspectRatio = new(9, 16);
    [EditorSet] internal float _baseCameraSize = 5;
    [EditorSet] internal float _baseCameraFOV = 60;
    [EditorSet] internal bool _showBaseAspectArea;
    [EditorSet] internal Color _baseAspectAreaColor = new(0, 1, 0, 0.3f);

    Camera? _camera;
    Engine.UI.Image? _area;

    float BaseAspect => _baseAspectRatio.Y == 0 ? 1 : _baseAspectRatio.X / _baseAspectRatio.Y;

    protected override void OnCreated() => _camera = SceneObject.GetComponent<Camera>();

    protected override void OnFirstFrame()
    {
        if (!EngineObject.Alive(_camera)) return;
        var cam = _camera!;
        float aspect = cam.Aspect;
        float fov = Math.Clamp(_baseCameraFOV, 1, 179);
        if (cam.Orthographic)
            cam.OrthographicSize = aspect < BaseAspect ? BaseAspect * _baseCameraSize / aspect : _baseCameraSize;
        else
            cam.FieldOfView = aspect < BaseAspect
                ? 2 * MathF.Atan(BaseAspect * MathF.Tan(fov * 0.5f * MathF.PI / 180f) / aspect) * 180f / MathF.PI
                : fov;
    }

    /// <summary>The reference area in viewport fractions, centred across the width or the height.</summary>
    public RectF GetBaseAspectViewportRect()
    {
        var (w, h) = ScreenSizeManager.Instance.CurrentScreenData.ScreenSize;
        float W = w, H = h;
        float a = EngineObject.Alive(_camera) ? _camera!.Aspect : W / H;
        float b = BaseAspect;
        return a >= b
            ? new RectF((W - b * H) * 0.5f / W, 0, b * H / W, 1)
            : new RectF(0, (H - W / b) * 0.5f / H, 1, W / b / H);
    }

    protected override void OnLateFrame()
    {
        if (!_showBaseAspectArea)
        {
            if (_area is not null) _area.Enabled = false;
            return;
        }
        if (!EngineObject.Alive(_camera)) return;
        // The debug area is a translucent image on a canvas drawn by this camera, made on first use.
        if (_area is null || !EngineObject.Alive(_area))
        {
            var o = new SceneObject("BaseAspectArea", null, rect: true);
            var canvas = o.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.Camera;
            canvas.Camera = _camera;
            canvas.SortingOrder = short.MaxValue;
            var image = new SceneObject("Area", o.Transform, rect: true).AddComponent<Engine.UI.Image>();
            image.RaycastTarget = false;
            image.RectTransform!.Pivot = Vector2.Zero;
            _area = image;
        }
        var r = GetBaseAspectViewportRect();
        var rt = _area.RectTransform!;
        rt.AnchorMin = r.Min;
        rt.AnchorMax = r.Max;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        _area.Color = _baseAspectAreaColor;
        _area.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        if (_area is not null && EngineObject.Alive(_area)) _area.SceneObject.Transform.Parent!.SceneObject.Destroy();
    }
}

/// <summary>Moves a scene root vertically to the world height of a UI anchor; its owner calls <see cref="Initialize"/>.</summary>
public sealed class SceneObjectPositionFitter : Component
{
    [EditorSet] internal RectTransform? _stageOffsetAnker;
    [EditorSet] internal Transform? _stageRoot;
    Camera? _camera;

    public void Initialize()
    {
        _camera = CameraManager.Instance?.GetCamera("Main");
        RePositioning();
    }

    void RePositioning()
    {
        if (!EngineObject.Alive(_stageOffsetAnker) || !EngineObject.Alive(_stageRoot)) return;
        var world = Vector3.Zero;
        if (EngineObject.Alive(_camera))
        {
            // On an overlay canvas the anchor's world position is its screen position.
            var screen = _stageOffsetAnker!.Position;
            world = _camera!.ScreenToWorld(new Vector2(screen.X, screen.Y), screen.Z);
        }
        var p = _stageRoot!.LocalPosition;
        _stageRoot.LocalPosition = new Vector3(p.X, world.Y, p.Z);
    }
}
