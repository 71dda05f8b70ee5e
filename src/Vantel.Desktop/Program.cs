using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Vantel.Desktop;

public static class Program
{
    const int HeadlessFrameRate = 60;

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Vantel.Desktop: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine("Vantel.Desktop: --screenshot needs the window; a headless run draws no picture.");
            return 1;
        }

        try
        {
            Startup.ApplyOptions(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Vantel.Desktop: the data folder '{options.DataDir}' cannot be used: {e.Message}");
            return 1;
        }

        using var world = new World();
        return options.Headless ? RunHeadless(world, options) : RunWindow(world, options);
    }

    static int RunHeadless(World world, DesktopOptions options)
    {
        // Without a frame count it stands in for the real game, so it keeps real time instead of spinning.
        using var host = new HeadlessHost(HeadlessFrameRate, world, keepRealTime: options.Frames is null);
        using var stop = new StopSignal();
        if (!Startup.Run(world, Startup.FindProjectRoot()))
        {
            Console.Error.WriteLine($"Vantel.Desktop: {TarvoFramework.AppLifecycleManager.ShownError}");
            return 1;
        }
        SayReadyAfterTheFirstFrame(world);
        host.RunUntilStopped(options.Frames ?? 0, stop.Token);
        return SaveProblem() ? 1 : 0;
    }

    // Progress that did not reach the disk is the one failure a player must hear about on the way out.
    static bool SaveProblem()
    {
        if (!TarvoFramework.SaveFile.HasInstance || TarvoFramework.SaveFile.Instance.LastSaveError is not { } error) return false;
        Console.Error.WriteLine($"Vantel.Desktop: {error}");
        return true;
    }

    static int RunWindow(World world, DesktopOptions options)
    {
        using var host = new RaylibHost(world) { ClearColor = Startup.ClearColor };
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Vantel.Desktop: {e.Message} Use --headless to run without a window.");
            return 1;
        }

        Engine.Platform.PlatformServices.Clipboard = new RaylibClipboard();
        // Sound is optional: without a device the sources still run their clocks silently.
        Engine.Raylib.Audio.RaylibAudioDevice.Open();
        using var closeSound = new CloseSoundOnExit();

        host.Closing += Engine.Raylib.Text.TextDrawer.Shared.ReleaseGpu;

        string? shotError = null;
        if (options.ScreenshotPath is { } shotPath)
        {
            host.Closing += () =>
            {
                if (host.FramesRun == 0) { shotError = "no frame was drawn"; return; }
                try { host.SaveScreenshot(shotPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { shotError = e.Message; }
            };
        }

        using var stop = new StopSignal();
        using var renderer = new Engine.Raylib.Rendering.RaylibRenderer(host);
        // A start-up that stopped leaves the window open on its message until it is closed, and the run then fails.
        using var errorOverlay = host.DrawHooks.Add(Startup.DrawShownError, Engine.Raylib.Rendering.RaylibRenderer.DrawOrder + 1);
        bool started = Startup.Run(world, Startup.FindProjectRoot());
        SayReadyAfterTheFirstFrame(world);
        host.Run(options.Frames ?? 0, stop.Token);

        if (shotError is not null)
        {
            Console.Error.WriteLine($"Vantel.Desktop: the screenshot {options.ScreenshotPath} was not saved: {shotError}");
            return 1;
        }
        if (!started)
        {
            Console.Error.WriteLine($"Vantel.Desktop: {TarvoFramework.AppLifecycleManager.ShownError}");
            return 1;
        }
        return SaveProblem() ? 1 : 0;
    }

    /// <summary>The line that says start-up is over and the first frame has run (what a supervising script waits for).</summary>
    public const string ReadyLine = "Vantel.Desktop: running";

    static void SayReadyAfterTheFirstFrame(World world)
    {
        Action? once = null;
        once = () =>
        {
            world.EndOfFrame -= once;
            Console.WriteLine(ReadyLine);
        };
        world.EndOfFrame += once;
    }

    sealed class CloseSoundOnExit : IDisposable
    {
        public void Dispose() => Engine.Audio.AudioSystem.CloseDevice();
    }

    /// <summary>
    /// Ctrl+C, and the end-of-session signals (logout, shutdown, a closed terminal), end the run through
    /// the normal quitting path, which saves, instead of killing the process.
    /// </summary>
    sealed class StopSignal : IDisposable
    {
        readonly CancellationTokenSource _source = new();
        readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _signals = new();

        public StopSignal()
        {
            Console.CancelKeyPress += OnCancel;
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
            {
                try { _signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, OnSignal)); }
                catch (PlatformNotSupportedException) { /* this system never sends it */ }
            }
        }

        public CancellationToken Token => _source.Token;
        void OnCancel(object? sender, ConsoleCancelEventArgs e) { e.Cancel = true; _source.Cancel(); }
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context) { context.Cancel = true; _source.Cancel(); }

        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            foreach (var registration in _signals) registration.Dispose();
            _source.Dispose();
        }
    }
}
