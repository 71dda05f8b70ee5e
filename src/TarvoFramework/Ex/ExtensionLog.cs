namespace TarvoFramework;

/// <summary>
/// The few log lines of the extension and helper classes, in one place so that they can move to the
/// category logger without touching the callers.
/// </summary>
internal static class ExtensionLog
{
    public static void Info(string header, string message) => Engine.Log.Info($"[FrameworkInfo][{header}] {message}");

    public static void Warning(string header, string message) => Engine.Log.Warning($"[FrameworkWarning][{header}] {message}");
}
