namespace TarvoFramework;

/// <summary>Swipe directions; a diagonal is the sum of its two parts.</summary>
[Flags]
public enum SwipeDirection
{
    None = 0,
    Right = 1,
    Left = 2,
    Up = 4,
    Down = 8,
}
