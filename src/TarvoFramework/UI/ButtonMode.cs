namespace TarvoFramework;

/// <summary>Which event of a button an owner binds.</summary>
public enum ButtonMode
{
    Click = 0,
    PointerDown = 1,
    PointerUp = 2,
}
