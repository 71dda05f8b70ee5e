using System.Numerics;
using Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Keyboard and mouse of the window, with the pointer mapped through the letterbox into virtual-screen pixels.</summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly RaylibHost _host;

    public RaylibInputSource(RaylibHost host) => _host = host;

    public void Poll(RawInput into, long frame)
    {
        if (!_host.IsOpen)
        {
            into.Clear();
            into.PointerPresent = false;
            return;
        }

        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++)
            into.Keys[i] = map[i] != Raylib_cs.KeyboardKey.Null && RL.IsKeyDown(map[i]);

        int buttons = 0;
        for (int b = 0; b < 3; b++)
            if (RL.IsMouseButtonDown((Raylib_cs.MouseButton)b)) buttons |= 1 << b;
        into.Buttons = buttons;
        into.Scroll = RL.GetMouseWheelMoveV();

        var box = _host.CurrentLetterbox;
        bool inside = box.ToVirtual(RL.GetMousePosition(), out var p);
        into.PointerPresent = inside && RL.IsCursorOnScreen();
        into.PointerPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(box.VirtualWidth, box.VirtualHeight));
    }
}
