using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Sends the window library's own log lines to <see cref="Log"/>, keeping only warnings and worse by default.</summary>
internal static unsafe class RaylibLog
{
    static bool s_installed;

    public static void Install(bool verbose)
    {
        RL.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (s_installed) return;
        s_installed = true;
        RL.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        // An exception must never cross back into native code.
        try
        {
            string text = Format(format, args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Log.Write(ours, "window: " + text);
        }
        catch { }
    }

    static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            try
            {
                // The argument list can be walked only once, so there is no measuring pass.
                int n = vsnprintf(buffer, size, format, args);
                if (n >= 0) return Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
