using Engine;

namespace TarvoFramework;

/// <summary>
/// One snapshot of the screen: size, safe area, resolution and density, with derived measures.
/// It describes the virtual screen the game is laid out on, which the window shows letterboxed, so a
/// resized window leaves it true.
/// </summary>
public sealed class ScreenData
{
    /// <summary>Reads the engine's current screen.</summary>
    public ScreenData()
        : this(Engine.Screen.Width, Engine.Screen.Height, Engine.Screen.SafeArea,
            new ScreenResolution(Engine.Screen.Width, Engine.Screen.Height, 0), Engine.Screen.Dpi)
    {
    }

    public ScreenData(int width, int height, RectF safeArea, ScreenResolution resolution, float dpi)
    {
        Width = width;
        Height = height;
        SafeArea = safeArea;
        Resolution = resolution;
        Dpi = dpi;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Pixels from the screen's bottom-left corner.</summary>
    public RectF SafeArea { get; private set; }
    public ScreenResolution Resolution { get; private set; }
    /// <summary>Pixel density; 0 or less when unknown.</summary>
    public float Dpi { get; private set; }

    public (int Width, int Height) ScreenSize => (Width, Height);
    public float AspectRatio => (float)Width / Height;
    /// <summary>A square screen counts as portrait.</summary>
    public bool IsPortrait => Height >= Width;
    public bool IsLandscape => Height < Width;
    public bool IsNotchDevice => SafeArea.Width < Width || SafeArea.Height < Height;

    public RectF SafeAreaRatio =>
        new(SafeArea.X / Width, SafeArea.Y / Height, SafeArea.Width / Width, SafeArea.Height / Height);

    /// <summary>The diagonal in inches; -1 when the density is unknown.</summary>
    public float DiagonalInches
    {
        get
        {
            if (!(Dpi > 0)) return -1f;
            long squares = (long)Width * Width + (long)Height * Height;
            return MathF.Sqrt(squares) / Dpi;
        }
    }

    public int ShortSide => Math.Min(Width, Height);
    public int LongSide => Math.Max(Width, Height);
    public float DevicePixelRatio => (float)Resolution.Width / Width;
    public bool IsHighDensityDisplay => DevicePixelRatio > 2f || Dpi > 300f;

    public AspectType AspectType => Classify(AspectRatio);

    /// <summary>
    /// The orientation now (not part of the snapshot). A desktop has no orientation sensor, so the
    /// virtual screen's shape answers: wider than high is landscape.
    /// </summary>
    public Orientation ScreenOrientation =>
        Engine.Screen.Width > Engine.Screen.Height ? Orientation.LandscapeLeft : Orientation.Portrait;

    internal static AspectType Classify(float x) => x switch
    {
        < 0.95f => AspectType.Unknown,
        <= 1.05f => AspectType.OneOne,
        < 1.3f => AspectType.Unknown,
        < 1.5f => AspectType.FourThree,
        < 1.6f => AspectType.ThreeTwo,
        < 1.75f => AspectType.SixteenTen,
        < 1.95f => AspectType.SixteenNine,
        < 2.1f => AspectType.TwoOne,
        < 2.3f => AspectType.NineteenFiveNine,
        _ => AspectType.TwentyOneNine,
    };

    public override bool Equals(object? obj) =>
        obj is ScreenData o && Width == o.Width && Height == o.Height && SafeArea.Equals(o.SafeArea)
        && Resolution.Equals(o.Resolution) && Dpi.Equals(o.Dpi);

    public override int GetHashCode()
    {
        unchecked
        {
            int h = 17;
            h = h * 31 + Width.GetHashCode();
            h = h * 31 + Height.GetHashCode();
            h = h * 31 + SafeArea.GetHashCode();
            h = h * 31 + Resolution.GetHashCode();
            h = h * 31 + Dpi.GetHashCode();
            return h;
        }
    }

    public override string ToString() => $"{Width}x{Height} safe {SafeArea} {Dpi} dpi";
}
