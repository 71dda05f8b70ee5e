using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Where the virtual screen sits in the window: scaled to fit, centred, with bars on the long sides.
/// Window coordinates have the origin at the top left, y down; virtual-screen ones at the bottom left, y up.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int VirtualWidth, int VirtualHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0) throw new ArgumentOutOfRangeException(nameof(virtualWidth), "The virtual screen needs a positive size.");
        // Fill the limiting side exactly, so no stray 1-pixel gap shows from rounding.
        bool widthLimits = (long)windowWidth * virtualHeight <= (long)windowHeight * virtualWidth;
        float scale = widthLimits ? (float)windowWidth / virtualWidth : (float)windowHeight / virtualHeight;
        float w = widthLimits ? windowWidth : virtualWidth * scale;
        float h = widthLimits ? virtualHeight * scale : windowHeight;
        // A minimised window reports 0 x 0; keep a tiny positive scale so the mapping stays finite.
        if (scale < 1e-6f) { scale = 1e-6f; w = virtualWidth * scale; h = virtualHeight * scale; }
        float x = (windowWidth - w) * 0.5f, y = (windowHeight - h) * 0.5f;
        return new Letterbox(scale, x, y, virtualWidth, virtualHeight) { Picture = new RectF(x, y, w, h) };
    }

    /// <summary>The picture's rectangle in window pixels (top-left origin).</summary>
    public RectF Picture { get; init; }

    /// <summary>Maps a window position to virtual-screen pixels; false when it lies on a bar or outside the window.</summary>
    public bool ToVirtual(Vector2 window, out Vector2 virtualPosition)
    {
        float x = (window.X - OffsetX) / Scale;
        float yDown = (window.Y - OffsetY) / Scale;
        virtualPosition = new Vector2(x, VirtualHeight - yDown);
        return x >= 0 && x < VirtualWidth && yDown >= 0 && yDown < VirtualHeight;
    }

    /// <summary>Maps a virtual-screen position (y up) to window pixels (y down).</summary>
    public Vector2 ToWindow(Vector2 virtualPosition) =>
        new(OffsetX + virtualPosition.X * Scale, OffsetY + (VirtualHeight - virtualPosition.Y) * Scale);
}
