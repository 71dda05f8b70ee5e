/*
 * Adds a log sink on construction and removes it on Dispose, keeping level and text of each line
 * so a test can ask Has about them; the lock lets lines arrive from several threads.
 */
using Engine;

namespace Vantel.Tests.GameData;

/// <summary>Collects the engine log lines written while it is alive.</summary>
public sealed class LogLines : IDisposable
{
    readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogLines() => Log.AddSink(OnLine);

    void OnLine(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Has(string fragment, LogLevel level)
    {
        lock (_lines) return _lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose() => Log.RemoveSink(OnLine);
}
