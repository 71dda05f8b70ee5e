using System.Numerics;

namespace Engine;

/// <summary>
/// The virtual screen the game is laid out on. The window shows it letterboxed, so its size does not
/// change when the window is resized; tests may set another size.
/// </summary>
public static class Screen
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    public static int Width { get; private set; } = 1920;
    public static int Height { get; private set; } = 1080;
    public static float Dpi { get; set; } = 96f;
    /// <summary>The area free of notches and rounded corners, in screen pixels with y up.</summary>
    public static RectF SafeArea { get; set; } = new(0, 0, 1920, 1080);

    public static Vector2 Size => new(Width, Height);

    public static void SetSize(int width, int height, RectF? safeArea = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen size must be positive.");
        Width = width;
        Height = height;
        SafeArea = safeArea ?? new RectF(0, 0, width, height);
    }

    public static void Reset() => SetSize(1920, 1080);
}
