using System.Numerics;
using Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed class RaylibHostOptions
{
    public string Title { get; set; } = "Vantel";
    /// <summary>Initial window size in window pixels; the virtual screen keeps its own size.</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    /// <summary>Opens the window without showing it (tests).</summary>
    public bool Hidden { get; set; }
    /// <summary>Lets the window library's info lines through to the log.</summary>
    public bool VerboseLog { get; set; }
}

/// <summary>
/// Runs a world in a desktop window: the engine's <see cref="HostLoop"/> with a real-time clock and the window
/// as its device. Each frame steps the world with the real frame time, draws the world into a render texture
/// the size of the virtual screen, and shows that letterboxed in the window, so layout never depends on the
/// window size. Only one window can be open in a process, and every call must come from the thread that
/// opened it. The host opens its virtual screen first in the world's draw hooks and closes it last, so every
/// other draw hook draws into it; <see cref="DrawHooks"/> run just before it closes.
/// </summary>
public sealed class RaylibHost : IDisposable, IHostDevice
{
    static RaylibHost? s_open;

    readonly RaylibHostOptions _options;
    readonly VirtualScreenPass _pass = new();
    readonly HostLoop _loop;
    IDisposable? _openHook, _closeHook;
    RenderTexture2D _target;
    int _appliedFrameRate = int.MinValue;
    bool _focused = true, _minimized, _inPass;

    public RaylibHost(World world, RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        Input = new RaylibInputSource(this);
        _loop = new HostLoop(world, new RealTimeClock(), this);
        HookInto(world);
    }

    public World World => _loop.World;
    public RaylibInputSource Input { get; }
    public bool IsOpen { get; private set; }
    public long FramesRun => _loop.FramesRun;
    /// <summary>The loop this host runs; its stop rule ends <see cref="Run"/>.</summary>
    public HostLoop Loop => _loop;

    /// <summary>Colour the virtual screen is cleared to at the start of each render pass.</summary>
    public Engine.Color ClearColor { get; set; } = Engine.Color.Black;

    /// <summary>Drawing orders for the virtual screen, whatever world is shown: they run by order last in the
    /// world's draw phase, before the pass closes. The renderer draws at order 0.</summary>
    public OrderedHooks<VirtualScreenPass> DrawHooks { get; } = new("window draw");

    /// <summary>Raised just before the window closes, while the last frame can still be read back.</summary>
    public event Action? Closing;

    public int VirtualWidth { get; private set; }
    public int VirtualHeight { get; private set; }

    /// <summary>Where the virtual screen sits in the window right now.</summary>
    public Letterbox CurrentLetterbox => IsOpen
        ? Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), VirtualWidth, VirtualHeight)
        : Letterbox.Fit(VirtualWidth, VirtualHeight, Math.Max(VirtualWidth, 1), Math.Max(VirtualHeight, 1));

    /// <summary>Opens the window and the virtual screen; throws when no window can be made (no display).</summary>
    public void Open()
    {
        if (IsOpen) return;
        if (s_open is not null) throw new InvalidOperationException("A window is already open in this process.");

        // Asked right before opening: the window library crashes the process instead of failing when it cannot connect.
        if (DisplayCheck.ProblemNow() is { } problem) throw new InvalidOperationException($"The window could not be opened: {problem}.");

        RaylibLog.Install(_options.VerboseLog);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (see the log above).");

        s_open = this;
        IsOpen = true;
        // Escape belongs to the game, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);

        VirtualWidth = Screen.Width;
        VirtualHeight = Screen.Height;
        _target = RL.LoadRenderTexture(VirtualWidth, VirtualHeight);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _pass.Target = _target;
        _pass.Width = VirtualWidth;
        _pass.Height = VirtualHeight;
        _appliedFrameRate = int.MinValue;
        Input.WatchReleases();
        Attach();
    }

    /// <summary>
    /// Moves the open window to another world, which runs from its first frame; the old world keeps its state
    /// but no longer draws or reads input here. Tests share one window between their worlds this way.
    /// </summary>
    public void UseWorld(World world)
    {
        if (world == World) return;
        Unhook(World);
        _loop.Restart(world);
        HookInto(world);
        if (IsOpen) Attach();
    }

    void HookInto(World world)
    {
        _openHook = world.DrawHooks.Add(OpenVirtualScreen, PhaseHooks.First);
        _closeHook = world.DrawHooks.Add(CloseVirtualScreen, PhaseHooks.Last);
    }

    void Unhook(World world)
    {
        _openHook?.Dispose();
        _closeHook?.Dispose();
        _openHook = _closeHook = null;
        if (world.Input.Source == Input) world.Input.Source = null;
    }

    void Attach()
    {
        _focused = RL.IsWindowFocused();
        _minimized = RL.IsWindowMinimized();
        World.Input.Source = Input;
    }

    /// <summary>
    /// Runs frames until the loop's stop rule holds: the window closes or the world asks to quit, after
    /// <paramref name="maxFrames"/> frames when positive, or when <paramref name="stop"/> fires. The quitting
    /// moments run and the window closes.
    /// </summary>
    public StopReason Run(long maxFrames = 0, CancellationToken stop = default)
    {
        Open();
        _loop.MaxFrames = maxFrames;
        _loop.StopToken = stop;
        return _loop.Run();
    }

    /// <summary>Runs one frame. False once the run has ended (the window closed, a quit request, the stop rule).</summary>
    public bool RunFrame() => IsOpen && _loop.RunFrame();

    /// <summary>Runs the quitting moments and closes the window.</summary>
    public void Quit()
    {
        if (!IsOpen) return;
        if (_loop.IsStopped) Close();
        else _loop.Quit();
    }

    void IHostDevice.BeforeFrame(World world)
    {
        // Closing the window is the player's quit request.
        if (RL.WindowShouldClose()) world.RequestQuit();
        ForwardWindowState();
        ApplyFrameRate();
    }

    void IHostDevice.AfterFrame(World world) => Present();

    void IHostDevice.Stopped(World world) => Close();

    void ForwardWindowState() => ApplyWindowState(RL.IsWindowFocused(), RL.IsWindowMinimized());

    /// <summary>Turns changes of focus and minimised state into the world's app moments.</summary>
    internal void ApplyWindowState(bool focused, bool minimized)
    {
        if (focused != _focused)
        {
            _focused = focused;
            World.NotifyFocusChanged(focused);
        }
        if (minimized != _minimized)
        {
            _minimized = minimized;
            World.NotifyAppPaused(minimized);
        }
    }

    void ApplyFrameRate()
    {
        int rate = Math.Max(World.Time.TargetFrameRate, 0);
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        RL.SetTargetFPS(rate);
    }

    void OpenVirtualScreen()
    {
        if (!IsOpen) return;
        RL.BeginTextureMode(_target);
        _inPass = true;
        _pass.Clear(ClearColor);
    }

    void CloseVirtualScreen()
    {
        if (!_inPass) return;
        try { DrawHooks.Run(_pass); }
        finally
        {
            _inPass = false;
            RL.EndTextureMode();
        }
    }

    void Present()
    {
        var box = CurrentLetterbox;
        var pic = box.Picture;
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored bottom row first: a negative source height turns them upright.
        var source = new Rectangle(0, 0, VirtualWidth, -VirtualHeight);
        // The virtual screen holds colours already multiplied by their alpha.
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        RL.DrawTexturePro(_target.Texture, source, new Rectangle(pic.X, pic.Y, pic.Width, pic.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndBlendMode();
        RL.EndDrawing();
    }

    /// <summary>The last frame's virtual screen as opaque pixels, the top row first.</summary>
    public unsafe Color32[] CaptureVirtualScreen()
    {
        if (!IsOpen) throw new InvalidOperationException("The window is not open.");
        var image = RL.LoadImageFromTexture(_target.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            var colors = RL.LoadImageColors(image);
            try
            {
                var pixels = new Color32[w * h];
                for (int y = 0; y < h; y++)
                {
                    // Read back bottom row first; flip so row 0 is the top of the picture.
                    var src = colors + (h - 1 - y) * w;
                    for (int x = 0; x < w; x++)
                    {
                        var c = src[x];
                        // What the player sees: the picture (colours already multiplied by alpha) over the window's black.
                        pixels[y * w + x] = new Color32(c.R, c.G, c.B, 255);
                    }
                }
                return pixels;
            }
            finally { RL.UnloadImageColors(colors); }
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Saves the last frame's virtual screen as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var pixels = CaptureVirtualScreen();
        var png = PngWriter.Encode(pixels, VirtualWidth, VirtualHeight);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, png);
    }

    public void Close()
    {
        if (!IsOpen) return;
        try { Closing?.Invoke(); } catch (Exception e) { Log.Exception(e, "A window-closing handler failed"); }
        if (World.Input.Source == Input) World.Input.Source = null;
        Text.TextDrawer.ReleaseSharedGpu();
        RL.UnloadRenderTexture(_target);
        _target = default;
        RL.CloseWindow();
        IsOpen = false;
        if (s_open == this) s_open = null;
    }

    /// <summary>Ends the run as closing the window does: quitting moments, then close.</summary>
    public void Dispose()
    {
        Quit();
        Unhook(World);
    }
}
