namespace Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>The engine's log. Lines go to every sink; the default sink writes warnings and errors to standard error.</summary>
public static class Log
{
    public delegate void Sink(LogLevel level, string message);

    static readonly Lock s_lock = new();
    static Sink[] s_sinks = [DefaultSink];

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    static void DefaultSink(LogLevel level, string message)
    {
        if (level >= ConsoleLevel) Console.Error.WriteLine($"[{level}] {message}");
    }

    public static void AddSink(Sink sink) { lock (s_lock) s_sinks = [.. s_sinks, sink]; }
    public static void RemoveSink(Sink sink) { lock (s_lock) s_sinks = s_sinks.Where(s => s != sink).ToArray(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        foreach (var s in s_sinks)
        {
            try { s(level, message); }
            catch { /* a broken sink must not break the caller */ }
        }
    }
}
