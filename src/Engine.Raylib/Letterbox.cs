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
        // A minimised window reports 0 x 0; keep a tiny positive scale so the mapping stays finite.
        float scale = Math.Max(Math.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight), 1e-6f);
        float w = virtualWidth * scale, h = virtualHeight * scale;
        return new Letterbox(scale, (windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, virtualWidth, virtualHeight);
    }

    /// <summary>The picture's rectangle in window pixels (top-left origin).</summary>
    public RectF Picture => new(OffsetX, OffsetY, VirtualWidth * Scale, VirtualHeight * Scale);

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
