using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Mouse-button releases as the display server sees them, read from the display connection that
/// <see cref="DisplayCheck"/> holds. The window library keeps only each button's state as of its last look,
/// so a click that starts and ends between two frames leaves no trace there; a release seen here is the trace.
/// </summary>
/// <remarks>
/// Ordinary release events go to the window library alone (a press grabs the pointer for the client that
/// took it), so these are the input extension's raw events, which every client asking on the root window
/// gets. They are the whole screen's: the caller counts them only while the pointer is over the window.
/// </remarks>
internal static unsafe class X11ButtonReleases
{
    const int GenericEvent = 35;
    const int RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int EventSize = 192;   // sizeof(XEvent) on 64-bit systems

    static bool s_watching, s_tried;
    static int s_opcode;
    static delegate* unmanaged[Cdecl]<nint, int> s_pending;
    static delegate* unmanaged[Cdecl]<nint, byte*, int> s_nextEvent;
    static delegate* unmanaged[Cdecl]<nint, byte*, int> s_getEventData;
    static delegate* unmanaged[Cdecl]<nint, byte*, void> s_freeEventData;
    static readonly byte[] s_event = new byte[EventSize];

    /// <summary>Starts listening once per process; false when the display cannot tell (no input extension 2.1).</summary>
    public static bool Watch()
    {
        if (s_tried) return s_watching;
        s_tried = true;
        nint display = DisplayCheck.HeldConnection;
        if (display == 0) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return false;
        nint Get(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        nint root = Get(x11, "XDefaultRootWindow"), query = Get(x11, "XQueryExtension"), flush = Get(x11, "XFlush");
        nint pending = Get(x11, "XPending"), next = Get(x11, "XNextEvent"), data = Get(x11, "XGetEventData"), free = Get(x11, "XFreeEventData");
        nint version = Get(xi, "XIQueryVersion"), select = Get(xi, "XISelectEvents");
        if (root == 0 || query == 0 || flush == 0 || pending == 0 || next == 0 || data == 0 || free == 0 || version == 0 || select == 0) return false;

        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
            if (((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError) == 0) return false;
        // Raw events reach every client during a grab only from version 2.1 on.
        int major = 2, minor = 1;
        if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)version)(display, &major, &minor) != 0 || (major == 2 && minor < 1)) return false;

        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[RawButtonRelease / 8] |= (byte)(1 << (RawButtonRelease % 8));
        // XIEventMask: device id, mask length, mask.
        byte* eventMask = stackalloc byte[16];
        *(int*)eventMask = AllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        var rootWindow = ((delegate* unmanaged[Cdecl]<nint, nint>)root)(display);
        if (((delegate* unmanaged[Cdecl]<nint, nint, byte*, int, int>)select)(display, rootWindow, eventMask, 1) != 0) return false;
        ((delegate* unmanaged[Cdecl]<nint, int>)flush)(display);

        s_opcode = opcode;
        s_pending = (delegate* unmanaged[Cdecl]<nint, int>)pending;
        s_nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)next;
        s_getEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)data;
        s_freeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)free;
        s_watching = true;
        return true;
    }

    /// <summary>The buttons released since the last call: bit 0 left, 1 right, 2 middle.</summary>
    public static int Drain()
    {
        if (!s_watching) return 0;
        nint display = DisplayCheck.HeldConnection;
        int released = 0;
        fixed (byte* e = s_event)
        {
            while (s_pending(display) > 0)
            {
                s_nextEvent(display, e);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
                if (*(int*)e != GenericEvent || *(int*)(e + 32) != s_opcode || *(int*)(e + 36) != RawButtonRelease) continue;
                if (s_getEventData(display, e) == 0) continue;
                // XIRawEvent.detail (the button) at 56.
                int button = *(int*)(*(byte**)(e + 48) + 56);
                released |= button switch { 1 => 1, 3 => 2, 2 => 4, _ => 0 };
                s_freeEventData(display, e);
            }
        }
        return released;
    }
}
