namespace Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>The engine's log. Lines go to every sink; the default sink writes warnings and errors to standard error.</summary>
public static class Log
{
    public delegate void Sink(LogLevel level, string message);

    static readonly Lock s_lock = new();
    static Sink[] s_sinks = [DefaultSink];

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>
    /// Whether logged failures carry their stack trace. Off by default: a player's console gets one line
    /// per failure; a developer turns it on to see where it came from.
    /// </summary>
    public static bool StackTraces { get; set; }

    static void DefaultSink(LogLevel level, string message)
    {
        if (level >= ConsoleLevel) Console.Error.WriteLine($"[{level}] {message}");
    }

    public static void AddSink(Sink sink) { lock (s_lock) s_sinks = [.. s_sinks, sink]; }
    public static void RemoveSink(Sink sink) { lock (s_lock) s_sinks = s_sinks.Where(s => s != sink).ToArray(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null)
    {
        var text = Describe(e);
        Write(LogLevel.Error, context is null ? text : $"{context}: {text}");
    }

    /// <summary>The failure as logged: its type and message, with the stack trace only when <see cref="StackTraces"/> asks.</summary>
    public static string Describe(Exception e) => StackTraces ? e.ToString() : $"{e.GetType().Name}: {e.Message}";

    public static void Write(LogLevel level, string message)
    {
        foreach (var s in s_sinks)
        {
            try { s(level, message); }
            catch { /* a broken sink must not break the caller */ }
        }
    }
}
