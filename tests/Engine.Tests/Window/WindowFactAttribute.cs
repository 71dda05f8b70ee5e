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
/// The one window of a test collection: opened by the first session, shared by the sessions after it (each
/// on a world of its own) and closed when the collection ends. Opening and closing a window for every test
/// is what a player never does, so the tests do not either; the cases about closing and opening again run
/// in a process of their own (<see cref="OwnProcess"/>).
/// </summary>
public sealed class SharedWindow : IDisposable
{
    internal static RaylibHost? Host;

    public void Dispose()
    {
        Host?.Close();
        Host = null;
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;

/// <summary>
/// One test's turn at the shared window, on a fresh world: the window takes the requested size, and the
/// host's clear colour and drawing start from their defaults. Sessions run one at a time, on the calling thread.
/// </summary>
public sealed class WindowSession : IDisposable
{
    static readonly Lock s_gate = new();

    /// <param name="width">The window's size for this test, in window pixels.</param>
    /// <param name="height">The window's height for this test.</param>
    /// <param name="prepare">Runs on the new world before the window takes it.</param>
    public WindowSession(int width = 1280, int height = 720, Action<World>? prepare = null)
    {
        s_gate.Enter();
        try
        {
            Screen.Reset();
            World = new World();
            prepare?.Invoke(World);
            var host = SharedWindow.Host;
            if (host is null || !host.IsOpen)
            {
                host = SharedWindow.Host = new RaylibHost(World, new RaylibHostOptions { Title = "Vantel window test", WindowWidth = width, WindowHeight = height });
                host.Open();
            }
            else
            {
                host.UseWorld(World);
                host.ClearColor = Color.Black;
                if (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height)
                    Raylib_cs.Raylib.SetWindowSize(width, height);
            }
            Host = host;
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
        int left = Host.DrawHooks.Count;
        try { World.Dispose(); }
        finally { s_gate.Exit(); }
        // The window outlives the test: a draw hook left on it would draw into every later test's picture.
        if (left != 0) throw new InvalidOperationException($"The test left {left} draw hook(s) on the shared window.");
    }
}

/// <summary>
/// Runs a test in a child process of its own: the test calls <see cref="Elsewhere"/> first and returns when it
/// answers true; in the parent that call runs the same test in a fresh copy of this test program and fails
/// unless it passed there, and in the child it answers false, so the test body runs.
/// </summary>
public static class OwnProcess
{
    const string Variable = "VANTEL_OWN_PROCESS_TEST";

    public static bool Elsewhere(Type testClass, [System.Runtime.CompilerServices.CallerMemberName] string method = "")
    {
        string name = $"{testClass.FullName}.{method}";
        if (Environment.GetEnvironmentVariable(Variable) == name) return false;

        var program = Path.Combine(AppContext.BaseDirectory, testClass.Assembly.GetName().Name + ".dll");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "-method", name },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment[Variable] = name;
        using var child = System.Diagnostics.Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(120_000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"{name} did not finish in its own process within two minutes");
        }
        child.WaitForExit();
        string said = output.Result + errors.Result;
        Assert.True(child.ExitCode == 0, $"{name} failed in its own process (exit code {child.ExitCode}):\n{said}");
        // A filter that matched nothing would pass too.
        Assert.Contains("Total: 1,", said);
        return true;
    }
}
