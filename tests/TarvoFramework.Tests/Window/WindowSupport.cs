using Engine;
using Engine.Assets;
using Engine.Raylib;
using Xunit;

namespace TarvoFramework.Tests.Window;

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

/// <summary>
/// A hidden window over a fresh world reading the repository's assets, one at a time (the window
/// library allows one window per process); closes both afterwards.
/// </summary>
public sealed class WindowSession : IDisposable
{
    static readonly Lock s_gate = new();

    public WindowSession(int windowWidth = 1280, int windowHeight = 720)
    {
        s_gate.Enter();
        try
        {
            Engine.Screen.Reset();
            World = new World();
            World.Assets = new AssetCatalog(AppSandbox.RepositoryRoot);
            Host = new RaylibHost(World, new RaylibHostOptions
            {
                Title = "Vantel framework window test",
                Hidden = true,
                WindowWidth = windowWidth,
                WindowHeight = windowHeight,
            });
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
            Engine.Screen.Reset();
        }
        finally { s_gate.Exit(); }
    }
}
