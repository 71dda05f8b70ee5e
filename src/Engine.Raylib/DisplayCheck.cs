using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library does not report a display it cannot reach:
/// it goes on to draw without a context and the process dies in native code. So the host asks here first.
/// </summary>
/// <remarks>
/// The first check keeps its connection to the display server open for the rest of the process. An X server
/// resets when its last client leaves and drops any connection that arrived meanwhile; on a busy machine a
/// window closed and opened again right after lands in that gap (the close is the last client leaving, the new
/// window's connection is dropped, and the process crashes as above). With this connection held, closing a
/// window is never the last client leaving.
/// </remarks>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    static readonly Lazy<string?> s_problem = new(FindProblem);
    static nint s_x11, s_held;
    static unsafe delegate* unmanaged[Cdecl]<nint, nint> s_open;
    static unsafe delegate* unmanaged[Cdecl]<nint, int> s_close;

    /// <summary>Null when a window can be opened; otherwise why not. Found once per process.</summary>
    public static string? Problem => s_problem.Value;
    public static bool IsAvailable => Problem is null;

    /// <summary>The display connection held for the process (0 when there is none).</summary>
    internal static nint HeldConnection => IsAvailable ? s_held : 0;

    /// <summary>
    /// Like <see cref="Problem"/>, but also asks the display server now, since it may have gone away since the
    /// first check. Costs one short connection.
    /// </summary>
    public static string? ProblemNow()
    {
        if (Problem is { } problem) return problem;
        if (s_x11 == 0) return null;
        unsafe
        {
            var probe = s_open(0);
            if (probe == 0) return $"{NoDisplayMessage} (the display server '{Environment.GetEnvironmentVariable("DISPLAY")}' no longer answers)";
            s_close(probe);
        }
        return null;
    }

    static string? FindProblem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return NoDisplayMessage;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11 is not installed (libx11-6), so no window can be opened";
        unsafe
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                NativeLibrary.Free(x11);
                return "libX11 lacks XOpenDisplay";
            }
            s_open = (delegate* unmanaged[Cdecl]<nint, nint>)open;
            s_close = (delegate* unmanaged[Cdecl]<nint, int>)close;
            // A process that starts just as another display client leaves can meet the same reset; it lasts
            // a moment, so ask again before giving up.
            for (int attempt = 0; attempt < 5 && s_held == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                s_held = s_open(0);
            }
            if (s_held == 0)
            {
                NativeLibrary.Free(x11);
                return $"{NoDisplayMessage} (cannot connect to display '{display}')";
            }
            // Never closed, and never used: nothing is ever read from it, so no error on it can end the process.
            s_x11 = x11;
        }
        return null;
    }
}
