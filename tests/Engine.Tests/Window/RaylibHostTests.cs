using Xunit;
using System.Numerics;
using Engine.Raylib;

namespace Engine.Tests.Window;

[Collection("Window")]
public class RaylibHostTests
{
    static readonly Color Background = new(0.2f, 0.4f, 0.6f);

    // Distinct rectangles at the corners and the middle, in virtual-screen pixels (y up).
    static readonly (RectF Rect, Color Color)[] Marks =
    [
        (new RectF(0, 0, 200, 100), Color.Red),          // bottom left
        (new RectF(1720, 980, 200, 100), Color.Green),   // top right
        (new RectF(860, 490, 200, 100), Color.Blue),     // middle
    ];

    static void DrawMarks(VirtualScreenPass pass)
    {
        foreach (var (rect, color) in Marks) pass.FillRect(rect, color);
    }

    /// <summary>The pixel under a virtual-screen point (y up) in a capture stored top row first.</summary>
    static Color32 At(Color32[] px, float x, float yUp) => px[(1080 - 1 - (int)yUp) * 1920 + (int)x];

    [WindowFact]
    public void The_clipboard_round_trips_text_through_the_window()
    {
        using var s = new WindowSession();
        var clipboard = new RaylibClipboard();
        clipboard.SetText("監視 shift 42");
        s.Frames(1);
        Assert.Equal("監視 shift 42", clipboard.GetText());
    }

    [WindowFact]
    public void A_drawn_frame_reads_back_upright_and_survives_a_window_resize()
    {
        using var s = new WindowSession(960, 540);
        s.Host.ClearColor = Background;
        using var marks = s.Host.DrawHooks.Add(DrawMarks);
        s.Frames(3);

        var px = s.Host.CaptureVirtualScreen();
        Assert.Equal(1920 * 1080, px.Length);
        Assert.Equal(Color.Red.ToColor32(), At(px, 100, 50));
        Assert.Equal(Color.Green.ToColor32(), At(px, 1820, 1030));
        Assert.Equal(Color.Blue.ToColor32(), At(px, 960, 540));
        Assert.Equal(Background.ToColor32(), At(px, 100, 1030));   // top left is not painted
        Assert.Equal(Background.ToColor32(), At(px, 1820, 50));    // nor bottom right
        Assert.Equal(Background.ToColor32(), At(px, 201, 50));     // just right of the red mark

        // The saved PNG holds the same picture, top row first.
        var file = Path.Combine(Path.GetTempPath(), $"vantel-shot-{Environment.ProcessId}.png");
        try
        {
            s.Host.SaveScreenshot(file);
            var decoded = PngWriter.Decode(File.ReadAllBytes(file), out int w, out int h);
            Assert.Equal((1920, 1080), (w, h));
            Assert.Equal(px, decoded);
        }
        finally { File.Delete(file); }

        // Resizing the window changes the letterbox, never the virtual screen.
        Raylib_cs.Raylib.SetWindowSize(1000, 1000);
        s.Frames(3);
        Assert.Equal(new RectF(0, 218.75f, 1000, 562.5f), s.Host.CurrentLetterbox.Picture);
        Assert.Equal(px, s.Host.CaptureVirtualScreen());
    }

    [WindowFact]
    public void Window_draw_hooks_paint_by_order_outlive_a_failing_one_and_leave_by_their_registration()
    {
        using var s = new WindowSession();
        var spot = new RectF(100, 100, 50, 50);
        // Added out of order: the higher order paints last, over the renderer's order.
        using var over = s.Host.DrawHooks.Add(p => p.FillRect(spot, Color.Green), 1);
        using var broken = s.Host.DrawHooks.Add(_ => throw new InvalidOperationException("boom"), 0);
        var under = s.Host.DrawHooks.Add(p => p.FillRect(spot, Color.Red), -1);
        var beside = s.Host.DrawHooks.Add(p => p.FillRect(new RectF(300, 100, 50, 50), Color.Blue));
        s.Frames(1);
        var px = s.Host.CaptureVirtualScreen();
        Assert.Equal(Color.Green.ToColor32(), At(px, 120, 120));
        Assert.Equal(Color.Blue.ToColor32(), At(px, 320, 120));   // drawn after the hook that threw

        // The hooks belong to the window, so they keep drawing for the next world it shows.
        using var next = new World();
        s.Host.UseWorld(next);
        over.Dispose();
        beside.Dispose();
        s.Frames(1);
        px = s.Host.CaptureVirtualScreen();
        Assert.Equal(Color.Red.ToColor32(), At(px, 120, 120));
        Assert.Equal(Color.Black.ToColor32(), At(px, 320, 120));
        under.Dispose();
        s.Host.UseWorld(s.World);
    }

    [WindowFact]
    public void The_worlds_own_drawing_runs_inside_the_virtual_screen_pass()
    {
        int draws = 0;
        // Set before the host exists: the host takes it into its pass, ahead of its own hook.
        using var s = new WindowSession(prepare: world =>
            world.DrawHooks.Add(() => { draws++; Raylib_cs.Raylib.DrawRectangle(0, 0, 10, 10, Raylib_cs.Color.White); }));
        s.Host.ClearColor = Color.Black;
        s.Frames(2);

        Assert.Equal(2, draws);
        var px = s.Host.CaptureVirtualScreen();
        Assert.Equal(new Color32(255, 255, 255, 255), px[0]);          // raylib's (0,0) is the top-left pixel
        Assert.Equal(new Color32(0, 0, 0, 255), px[1080 * 1920 - 1]);
    }

    sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        public int Frames;
        protected internal override void OnFrame() { Frames++; if (Frames == 2) World.Current.RequestQuit(); }
        protected internal override void OnQuitting() => Seen.Add("quitting");
        protected internal override void OnFocusChanged(bool focused) => Seen.Add($"focus {focused}");
        protected internal override void OnAppPaused(bool paused) => Seen.Add($"paused {paused}");
    }

    [WindowFact]
    public void A_quit_request_runs_the_quitting_moment_and_closes_after_the_frame()
    {
        // It closes the window, which the other tests share.
        if (OwnProcess.Elsewhere(typeof(RaylibHostTests))) return;
        using var s = new WindowSession();
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        bool closingSawOpenWindow = false;
        s.Host.Closing += () => closingSawOpenWindow = s.Host.IsOpen;

        Assert.True(s.Host.RunFrame());
        Assert.False(s.Host.RunFrame());

        Assert.Equal(2, rec.Frames);
        Assert.Equal(["quitting"], rec.Seen.Where(m => m == "quitting"));
        Assert.True(closingSawOpenWindow);
        Assert.False(s.Host.IsOpen);
        Assert.Null(s.World.Input.Source);
        // A second close (as Dispose does) must not run the moment again.
        s.Host.Quit();
        Assert.Single(rec.Seen, m => m == "quitting");
    }

    [WindowFact]
    public void A_second_window_is_refused_while_one_is_open()
    {
        using var s = new WindowSession();
        using (var other = new World())
        {
            var second = new RaylibHost(other);
            var e = Assert.Throws<InvalidOperationException>(second.Open);
            Assert.Contains("already open", e.Message);
        }
        s.World.MakeCurrent();
        s.Frames(1);
    }

    [Fact]
    public void Focus_and_minimise_changes_become_app_moments_once_each()
    {
        using var world = new World();
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        rec.Frames = 10;
        using var host = new RaylibHost(world);   // never opened: the state feed needs no window

        host.ApplyWindowState(focused: true, minimized: false);    // as it was: nothing
        host.ApplyWindowState(focused: false, minimized: false);
        host.ApplyWindowState(focused: false, minimized: true);
        host.ApplyWindowState(focused: false, minimized: true);    // unchanged: nothing
        host.ApplyWindowState(focused: true, minimized: false);

        Assert.Equal(["focus False", "paused True", "focus True", "paused False"], rec.Seen);
    }

    [WindowFact]
    public void The_mouse_reaches_the_input_in_virtual_screen_pixels_through_the_letterbox()
    {
        // 960 x 720 shows the picture at half size with 90-pixel bars above and below.
        using var s = new WindowSession(960, 720);
        s.Frames(1);
        var input = s.World.Input;

        // Out of the window first, so the way in is a real crossing, reported by the display server a little later.
        Raylib_cs.Raylib.SetMousePosition(-20, -20);
        s.Frames(2);
        Raylib_cs.Raylib.SetMousePosition(240, 225);
        for (int i = 0; i < 60 && !input.PointerPresent; i++) s.Frames(1);
        Assert.True(input.PointerPresent);
        // Window pixel (240, 225) covers virtual x 480..482 and y 808..810 (y up); its centre is reported.
        Assert.Equal(new Vector2(481, 809), input.PointerPosition);

        Raylib_cs.Raylib.SetMousePosition(240, 40);
        s.Frames(1);
        Assert.False(input.PointerPresent);

        Assert.False(input.GetKey(Engine.Input.Key.Escape));
        Assert.False(input.GetButton(Engine.Input.PointerButton.Left));
    }

    /// <summary>Presses and releases mouse buttons as the display server's own input does (the XTEST extension).</summary>
    sealed unsafe class FakeMouse : IDisposable
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);

        readonly nint _display = XOpenDisplay(0);

        /// <summary>A press and its release at once, so both reach the window between two of its frames.</summary>
        public void Click(uint button)
        {
            Assert.NotEqual(0, _display);
            XTestFakeButtonEvent(_display, button, 1, 0);
            XTestFakeButtonEvent(_display, button, 0, 0);
            XSync(_display, 0);
        }

        public void Dispose() { if (_display != 0) XCloseDisplay(_display); }
    }

    [WindowTheory]
    [InlineData(1u, Engine.Input.PointerButton.Left)]
    [InlineData(3u, Engine.Input.PointerButton.Right)]
    [InlineData(2u, Engine.Input.PointerButton.Middle)]
    public void A_click_shorter_than_a_frame_shows_the_button_held_for_one_frame(uint x11Button, Engine.Input.PointerButton button)
    {
        using var s = new WindowSession(960, 720);
        Raylib_cs.Raylib.SetMousePosition(480, 360);
        s.Frames(3);
        using var mouse = new FakeMouse();
        var input = s.World.Input;

        mouse.Click(x11Button);
        int held = 0, pressed = 0, released = 0;
        // On a busy machine the display server can take a while to pass the click on, so the frames are
        // counted until ten have run after the first one that saw it (or a generous limit without it).
        for (int i = 0, after = -1; i < 600 && after < 10; i++)
        {
            s.Frames(1);
            if (input.GetButton(button)) held++;
            if (input.GetButtonDown(button)) pressed++;
            if (input.GetButtonUp(button)) released++;
            if (after >= 0 || held > 0 || released > 0) after++;
        }
        Assert.Equal((1, 1, 1), (held, pressed, released));
    }
}
