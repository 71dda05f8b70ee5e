namespace TarvoFramework;

public enum AspectType
{
    Unknown = 0,
    FourThree = 1,
    ThreeTwo = 2,
    SixteenTen = 3,
    SixteenNine = 4,
    TwoOne = 5,
    NineteenFiveNine = 6,
    TwentyOneNine = 7,
    OneOne = 8,
}

public enum Orientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>A screen mode: pixel size and refresh rate (0 when the engine does not know it).</summary>
public readonly record struct ScreenResolution(int Width, int Height, int RefreshRate);
