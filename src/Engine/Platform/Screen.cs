using System.Numerics;

namespace Engine;

/// <summary>
/// The virtual screen the game is laid out on. The window shows it letterboxed, so its size does not
/// change when the window is resized; tests may set another size.
/// </summary>
public static class Screen
{
    public const float ReferenceDpi = 96f;
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    static float s_dpi = ReferenceDpi;
    static RectF s_safeArea = new(0, 0, 1920, 1080);

    public static int Width { get; private set; } = 1920;
    public static int Height { get; private set; } = 1080;

    /// <summary>Dots per inch of the display the window is on; the window backend sets it.</summary>
    public static float Dpi
    {
        get => s_dpi;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The density must be positive.");
            if (s_dpi == value) return;
            s_dpi = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Display density relative to a 96 dpi screen (2 on a typical high-density display).</summary>
    public static float Density
    {
        get => s_dpi / ReferenceDpi;
        set => Dpi = value * ReferenceDpi;
    }

    /// <summary>The area free of notches and rounded corners, in screen pixels with y up; kept within the screen.</summary>
    public static RectF SafeArea
    {
        get => s_safeArea;
        set
        {
            var clamped = Clamp(value);
            if (clamped == s_safeArea) return;
            s_safeArea = clamped;
            Changed?.Invoke();
        }
    }

    public static Vector2 Size => new(Width, Height);

    /// <summary>Raised after the size, density or safe area changed.</summary>
    public static event Action? Changed;

    public static void SetSize(int width, int height, RectF? safeArea = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen size must be positive.");
        Width = width;
        Height = height;
        s_safeArea = Clamp(safeArea ?? new RectF(0, 0, width, height));
        Changed?.Invoke();
    }

    public static void Reset()
    {
        s_dpi = ReferenceDpi;
        SetSize(1920, 1080);
    }

    static RectF Clamp(RectF r)
    {
        float x0 = Math.Clamp(r.X, 0, Width), y0 = Math.Clamp(r.Y, 0, Height);
        float x1 = Math.Clamp(r.XMax, x0, Width), y1 = Math.Clamp(r.YMax, y0, Height);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
