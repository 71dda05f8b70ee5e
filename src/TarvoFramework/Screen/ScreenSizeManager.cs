using System.Numerics;
using Engine;
using Engine.UI;

namespace TarvoFramework;

/// <summary>Owns the one screen snapshot, taken when the manager is first used and kept for the run.</summary>
public sealed class ScreenSizeManager : Singleton<ScreenSizeManager>
{
    public ScreenSizeManager() => CurrentScreenData = new ScreenData();

    public ScreenData CurrentScreenData { get; private set; }

    protected override void Initialize() => CurrentScreenData = new ScreenData();

    public bool IsAspectBetween(float min, float max)
    {
        float aspect = (float)CurrentScreenData.Width / CurrentScreenData.Height;
        return min <= aspect && aspect <= max;
    }

    /// <summary>The world size a pixel size covers in the orthographic main view; zero without a main camera.</summary>
    public Vector2 GetWorldSizeFromPixelSize(Vector2 pixelSize)
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera is null) return Vector2.Zero;
        float s = camera.OrthographicSize;
        float w = CurrentScreenData.Width, h = CurrentScreenData.Height;
        return new Vector2(pixelSize.X * (2 * s * w / h) / w, pixelSize.Y * 2 * s / h);
    }

    public RectF GetSafeAreaInCanvasRect(Canvas canvas) => GetSafeAreaInCanvasRect(canvas, canvas.RectTransform);

    /// <summary>The snapshot's safe area in the units of <paramref name="rectTransform"/>'s size.</summary>
    public RectF GetSafeAreaInCanvasRect(Canvas canvas, RectTransform rectTransform)
    {
        if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay)
            Log.Warning("SafeAreaはScreenSpace-Overlayのみ対応（他モードでは調整が必要）");
        var d = CurrentScreenData;
        var size = rectTransform.SizeDelta;
        float left = d.SafeArea.X / d.Width, right = (d.SafeArea.X + d.SafeArea.Width) / d.Width;
        float bottom = d.SafeArea.Y / d.Height, top = (d.SafeArea.Y + d.SafeArea.Height) / d.Height;
        return new RectF(left * size.X, bottom * size.Y, (right - left) * size.X, (top - bottom) * size.Y);
    }
}
