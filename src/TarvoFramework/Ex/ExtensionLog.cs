namespace TarvoFramework;

/// <summary>
/// The few log lines of the extension and helper classes, written through <see cref="CustomLogger"/>
/// under the framework's categories with the caller's class name as header.
/// </summary>
internal static class ExtensionLog
{
    public static void Info(string header, string message) => CustomLogger.Info("FrameworkInfo", header, message);

    public static void Warning(string header, string message) => CustomLogger.Warning("FrameworkWarning", header, message);

    public static void Error(string header, string message) => CustomLogger.Error("FrameworkError", header, message);
}
