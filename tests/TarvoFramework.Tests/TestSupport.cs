/*
 * Two disposable helpers that change ambient state for as long as they live: LogCapture listens to
 * the engine log, and CultureScope swaps the current cultures. Each undoes its change in Dispose,
 * so it belongs in a using statement or in a test class that disposes it.
 */
using System.Globalization;
using Engine;

namespace TarvoFramework.Tests;

/// <summary>Collects the engine log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture() => Log.AddSink(OnLine);

    void OnLine(LogLevel level, string message)
    {
        // Lines copies the list under the same lock, so a line logged from another thread can't
        // disturb a reader.
        lock (_lines) _lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    /// <summary>
    /// The match is ordinal and by fragment, and a null level accepts any level.
    /// </summary>
    public bool Has(string fragment, LogLevel? level = null) =>
        Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || l.Level == level));

    public void Dispose() => Log.RemoveSink(OnLine);
}

/// <summary>Runs a test body under another current culture.</summary>
sealed class CultureScope : IDisposable
{
    readonly CultureInfo _culture, _uiCulture;

    public CultureScope(string name)
    {
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
