using System.Numerics;
using Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Keyboard and mouse of the window, with the pointer mapped through the letterbox into virtual-screen pixels.</summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly RaylibHost _host;
    bool _libraryOnScreen, _onScreen, _watchingReleases;
    int _lastButtons;
    Vector2 _lastMouse = new(float.NaN);
    static readonly Dictionary<Raylib_cs.KeyboardKey, int> s_fromRaylib = BuildReverse();

    static Dictionary<Raylib_cs.KeyboardKey, int> BuildReverse()
    {
        var d = new Dictionary<Raylib_cs.KeyboardKey, int>();
        for (int i = 1; i < KeyMap.ToRaylib.Length; i++)
            if (KeyMap.ToRaylib[i] != Raylib_cs.KeyboardKey.Null) d.TryAdd(KeyMap.ToRaylib[i], i);
        return d;
    }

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
        ApplyTaps(into.Keys);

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

        // A release of a button that was up at this look and the last one: the whole click fell between two
        // frames. It shows as held for this frame, as a key tap does. The releases are the whole screen's.
        int released = _watchingReleases ? X11ButtonReleases.Drain() : 0;
        if (_onScreen) into.Buttons |= released & ~buttons & ~_lastButtons;
        _lastButtons = buttons;

        var box = _host.CurrentLetterbox;
        // The window reports whole pixels; mapping their centres keeps hits from spilling one pixel right and down.
        bool inside = box.ToVirtual(mouse + new Vector2(0.5f), out var p);
        into.PointerPresent = inside && _onScreen;
        into.PointerPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(box.VirtualWidth, box.VirtualHeight));
    }

    /// <summary>Starts reading the window's button releases, where the display allows it.</summary>
    internal void WatchReleases()
    {
        _watchingReleases = X11ButtonReleases.Watch();
        X11ButtonReleases.Drain();
        _lastButtons = 0;
    }

    void ApplyTaps(bool[] keys)
    {
        // Keys pressed and released between two frames show as held for this one frame, so the press is not lost.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            if (s_fromRaylib.TryGetValue((Raylib_cs.KeyboardKey)k, out int i)) keys[i] = true;
        }
    }
}
