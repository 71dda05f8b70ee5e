using Xunit;
using Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>
/// A test that opens the real window. Skipped when there is no display, unless VANTEL_REQUIRE_DISPLAY=1
/// (the CI run) turns that into a failure.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(
        [System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null,
        [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = DisplayCheck.NoDisplayMessage;
        SkipType = typeof(WindowFactAttribute);
        SkipUnless = nameof(CanRun);
    }

    public static bool CanRun =>
        DisplayCheck.IsAvailable || Environment.GetEnvironmentVariable("VANTEL_REQUIRE_DISPLAY") == "1";
}

/// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(
        [System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null,
        [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = DisplayCheck.NoDisplayMessage;
        SkipType = typeof(WindowFactAttribute);
        SkipUnless = nameof(WindowFactAttribute.CanRun);
    }
}

/// <summary>
/// Opens one host at a time (the window library allows one window per process) on the calling thread,
/// and closes it and its world afterwards.
/// </summary>
public sealed class WindowSession : IDisposable
{
    static readonly Lock s_gate = new();

    /// <param name="options">The host's options; the defaults when null.</param>
    /// <param name="prepare">Runs on the new world before the host is made.</param>
    public WindowSession(RaylibHostOptions? options = null, Action<World>? prepare = null)
    {
        s_gate.Enter();
        try
        {
            Screen.Reset();
            World = new World();
            prepare?.Invoke(World);
            Host = new RaylibHost(World, options ?? new RaylibHostOptions { Title = "Vantel window test" });
            Host.Open();
        }
        catch
        {
            World?.Dispose();
            s_gate.Exit();
            throw;
        }
    }

    public World World { get; }
    public RaylibHost Host { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Assert.True(Host.RunFrame(), $"the window closed at frame {i + 1}");
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
            World.Dispose();
        }
        finally { s_gate.Exit(); }
    }
}
