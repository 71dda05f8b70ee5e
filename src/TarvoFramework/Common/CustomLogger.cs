using System.Diagnostics;
using System.Text;
using Engine;

namespace TarvoFramework;

/// <summary>
/// Logging by category and level with the caller's class name as header. Lines go to the engine log
/// (<see cref="Engine.Log"/>), which decides where they end up; writing never throws.
/// </summary>
public static class CustomLogger
{
    public enum LogLevel
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    static readonly Lock s_lock = new();
    static readonly HashSet<string> _enabledCategories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Color> _categoryColors = new(StringComparer.Ordinal);
    static readonly StringBuilder _logBuilder = new(256);
    static LogLevel _minLogLevel = LogLevel.Info;
    static bool _showStackTrace = true;
    // Until the categories are set up every category passes, so that start-up problems are not lost.
    static bool _isInitialized;

    static readonly (string Name, Color Color)[] s_gameCategories =
    [
        ("System", new Color(0f, 0f, 1f, 1f)),
        ("Game", new Color(0f, 0.5f, 0f, 1f)),
        ("Network", new Color(1f, 1f, 0f, 1f)),
        ("Audio", new Color(0.5f, 0f, 0.5f, 1f)),
        ("UI", new Color(1f, 0.65f, 0f, 1f)),
        ("Physics", new Color(1f, 0f, 0f, 1f)),
        ("Animation", new Color(1f, 0.75f, 0.8f, 1f)),
        ("Input", new Color(0.68f, 0.85f, 0.9f, 1f)),
        ("Scene", new Color(0.56f, 0.93f, 0.56f, 1f)),
        ("Resource", new Color(1f, 1f, 0.88f, 1f)),
        ("Save", new Color(0.2f, 0.8f, 0.2f, 1f)),
        ("Debug", new Color(0.5f, 0.5f, 0.5f, 1f)),
        ("Performance", new Color(1f, 1f, 1f, 1f)),
        ("Analytics", new Color(0.65f, 0.16f, 0.16f, 1f)),
        ("PostProcess", new Color(0.5f, 0.2f, 1f, 1f)),
    ];

    static readonly (string Name, Color Color)[] s_frameworkCategories =
    [
        ("FrameworkInfo", new Color(0.53f, 0.81f, 0.92f, 1f)),
        ("FrameworkWarning", new Color(1f, 0.27f, 0f, 1f)),
        ("FrameworkError", new Color(0.86f, 0.08f, 0.24f, 1f)),
    ];

    /// <summary>Enables and colours the standard categories; run once after the first scene has loaded.</summary>
    public static void InitializeLogger()
    {
        lock (s_lock)
        {
            foreach (var (name, _) in s_gameCategories) _enabledCategories.Add(name);
            foreach (var (name, color) in s_gameCategories) _categoryColors[name] = color;
            foreach (var (name, color) in s_frameworkCategories)
            {
                _enabledCategories.Add(name);
                _categoryColors[name] = color;
            }
            _isInitialized = true;
        }
    }

    public static void EnableCategory(string category)
    {
        if (category is null) return;
        lock (s_lock) _enabledCategories.Add(category);
    }

    public static void DisableCategory(string category)
    {
        if (category is null) return;
        lock (s_lock) _enabledCategories.Remove(category);
    }

    public static bool IsCategoryEnabled(string category)
    {
        if (category is null) return false;
        lock (s_lock) return _enabledCategories.Contains(category);
    }

    public static void SetMinLogLevel(LogLevel level)
    {
        lock (s_lock) _minLogLevel = level;
    }

    public static void SetShowStackTrace(bool show)
    {
        lock (s_lock) _showStackTrace = show;
    }

    public static void SetCategoryColor(string category, Color color)
    {
        if (category is null) return;
        lock (s_lock) _categoryColors[category] = color;
    }

    public static bool TryGetCategoryColor(string category, out Color color)
    {
        color = default;
        if (category is null) return false;
        lock (s_lock) return _categoryColors.TryGetValue(category, out color);
    }

    public static void Info(string category, string header, string message) => WriteLog(LogLevel.Info, category, header, message);
    public static void Warning(string category, string header, string message) => WriteLog(LogLevel.Warning, category, header, message);
    public static void Error(string category, string header, string message) => WriteLog(LogLevel.Error, category, header, message);

    public static void DebugInfo(string header, string message) => WriteLog(LogLevel.Info, "Debug", header, message);
    public static void DebugWarning(string header, string message) => WriteLog(LogLevel.Warning, "Debug", header, message);
    public static void DebugError(string header, string message) => WriteLog(LogLevel.Error, "Debug", header, message);

    /// <summary>The one sink behind every write. Filters by level and category and never throws.</summary>
    public static void WriteLog(LogLevel logLevel, string category, string header, string message)
    {
        try
        {
            string line;
            lock (s_lock)
            {
                if (logLevel < _minLogLevel) return;
                category ??= "";
                if (_isInitialized && !_enabledCategories.Contains(category)) return;
                _logBuilder.Clear();
                _logBuilder.Append('[').Append(category).Append("] [").Append(header).Append("] ").Append(message);
                // Frames only when the engine log asks for stack traces: a player's console gets one line.
                if (_showStackTrace && Log.StackTraces && logLevel == LogLevel.Error) AppendCallerFrames(_logBuilder);
                line = _logBuilder.ToString();
            }
            Log.Write(ToEngineLevel(logLevel), line);
        }
        catch
        {
            // Logging must never be the reason a caller fails.
        }
    }

    // The few frames above the log call say where an error came from; the rest is the host's own stack.
    static void AppendCallerFrames(StringBuilder sb)
    {
        var frames = new StackTrace(2, fNeedFileInfo: false).GetFrames();
        int n = Math.Min(frames.Length, 6);
        for (int i = 0; i < n; i++)
        {
            var m = frames[i].GetMethod();
            if (m is null) continue;
            sb.AppendLine().Append("   at ").Append(m.DeclaringType?.FullName).Append('.').Append(m.Name);
        }
    }

    static Engine.LogLevel ToEngineLevel(LogLevel level) => level switch
    {
        LogLevel.Warning => Engine.LogLevel.Warning,
        LogLevel.Error => Engine.LogLevel.Error,
        _ => Engine.LogLevel.Info,
    };

    /// <summary>Back to the state before <see cref="InitializeLogger"/> (tests only).</summary>
    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            _enabledCategories.Clear();
            _categoryColors.Clear();
            _minLogLevel = LogLevel.Info;
            _showStackTrace = true;
            _isInitialized = false;
        }
    }
}
