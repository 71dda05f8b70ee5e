using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it starts without
/// a display, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    static readonly Lazy<string?> s_problem = new(FindProblem);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem => s_problem.Value;
    public static bool IsAvailable => Problem is null;

    static string? FindProblem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return NoDisplayMessage;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11 is not installed (libx11-6), so no window can be opened";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "libX11 lacks XOpenDisplay";
            unsafe
            {
                var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
                if (connection == 0) return $"{NoDisplayMessage} (cannot connect to display '{display}')";
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            }
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
