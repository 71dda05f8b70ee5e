using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Drawing into the virtual screen during the host's render pass, in virtual-screen pixels with the
/// origin at the bottom left and y up (the window library itself draws y down).
/// </summary>
public sealed class VirtualScreenPass
{
    internal VirtualScreenPass() { }

    public int Width { get; internal set; }
    public int Height { get; internal set; }

    public void Clear(Engine.Color color) => RL.ClearBackground(ToRaylib(color));

    public void FillRect(RectF rect, Engine.Color color) =>
        RL.DrawRectangleRec(new Rectangle(rect.X, Height - rect.YMax, rect.Width, rect.Height), ToRaylib(color));

    internal static Raylib_cs.Color ToRaylib(Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new Raylib_cs.Color(c32.R, c32.G, c32.B, c32.A);
    }
}
