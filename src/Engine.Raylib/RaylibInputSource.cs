using System.Numerics;
using Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Keyboard and mouse of the window, with the pointer mapped through the letterbox into virtual-screen pixels.</summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly RaylibHost _host;
    bool _libraryOnScreen, _onScreen;
    Vector2 _lastMouse = new(float.NaN);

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

        var mouse = RL.GetMousePosition();
        // The enter and leave reports of the display server decide, but they can go missing (seen with a
        // window re-created under the pointer); motion is only ever reported inside the window, so it counts as entering.
        bool libraryOnScreen = RL.IsCursorOnScreen();
        if (libraryOnScreen != _libraryOnScreen) _onScreen = _libraryOnScreen = libraryOnScreen;
        else if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X)) _onScreen = true;
        _lastMouse = mouse;

        var box = _host.CurrentLetterbox;
        bool inside = box.ToVirtual(mouse, out var p);
        into.PointerPresent = inside && _onScreen;
        into.PointerPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(box.VirtualWidth, box.VirtualHeight));
    }
}
