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

    /// <summary>The virtual screen's render texture; drawing into other targets must bind it again afterwards.</summary>
    internal RenderTexture2D Target { get; set; }

    /// <summary>Binds the virtual screen again after drawing into another target.</summary>
    internal void Resume() => RL.BeginTextureMode(Target);

    /// <summary>Clears to a colour; the virtual screen keeps colours multiplied by their alpha.</summary>
    public void Clear(Engine.Color color) => 
        RL.ClearBackground(ToRaylib(new Engine.Color(color.R * color.A, color.G * color.A, color.B * color.A, color.A)));

    public void FillRect(RectF rect, Engine.Color color) =>
        RL.DrawRectangleRec(new Rectangle(rect.X, Height - rect.YMax, rect.Width, rect.Height), ToRaylib(color));

    internal static Raylib_cs.Color ToRaylib(Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new Raylib_cs.Color(c32.R, c32.G, c32.B, c32.A);
    }
}
