/*
 * Opens one shipped popup inside a real window and judges it by the pixels of two captures. The
 * single test installs a Japanese font and clears the singletons, opens the session, then steps
 * frames until localization and the opening animation have finished. It captures the screen,
 * clicks the close button, waits for the popup to go and captures again. DisplayMouse sends that
 * click through X11 instead of the engine, while At and Bright read the captures with y counted
 * upward. Font.Default and the singletons outlive the test, so the finally block resets them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Assets;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Serialization;
using Engine.Tests.Window;
using Engine.Text;
using Engine.UI;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace TarvoFramework.Tests.Window;

/// <summary>A shipped popup in the real window, closed by a click that the display server delivers between two frames.</summary>
[Collection("Window")]
public sealed class PopupWindowTests
{
    /// <summary>
    /// Size of a virtual-screen capture, not of the window: the session opens at 1280 x 720, yet
    /// captures are indexed as 1920 x 1080.
    /// </summary>
    const int W = 1920, H = 1080;
    static readonly Color Background = new(0.25f, 0.55f, 0.85f, 1f);

    /// <summary>Presses and releases the left button at once through the display server (XTEST), as a quick click does.</summary>
    static class DisplayMouse
    {
        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);

        /// <summary>
        /// Sends press and release in one call with no frame stepped between them, so no frame sees
        /// the button held. The popup closes only if the input path keeps a press that began and
        /// ended between two frames.
        /// </summary>
        public static void QuickClick()
        {
            // A null name makes Xlib take the display from the DISPLAY environment variable; zero
            // comes back when no connection can be made.
            nint display = XOpenDisplay(0);
            Assert.NotEqual(0, display);
            try
            {
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
                // Xlib buffers its requests. XSync flushes them and waits until the server has
                // processed them, so both events are out before the connection closes.
                XSync(display, 0);
            }
            finally { XCloseDisplay(display); }
        }
    }

    /// <summary>
    /// Rows are stored from the top while callers count y from the bottom: At(px, 100, 100) reads
    /// row 979, which is index 979 * 1920 + 100 = 1879780.
    /// </summary>
    static Color32 At(Color32[] px, int x, int y) => px[(H - 1 - y) * W + x];

    /// <summary>
    /// Counts near-white pixels with the upper bounds excluded. The plain background has a red of
    /// about 64, under the limit of 170, so it adds nothing and a closed popup can be expected to
    /// give exactly 0.
    /// </summary>
    static int Bright(Color32[] px, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = At(px, x, y);
                if (p.R > 170 && p.G > 170 && p.B > 170) n++;
            }
        return n;
    }

    static string Shot(string name) => Path.Combine(Path.GetTempPath(), "vantel-window-tests", name);

    [WindowFact]
    public void A_quick_click_on_the_close_button_of_a_japanese_popup_closes_it()
    {
        var japanese = RaylibFonts.TryLoadJapanese(out var reason);
        Assert.True(japanese is not null, "a Japanese font is needed (fonts-ipaexfont-gothic): " + reason);
        var previousFont = Font.Default;
        Font.Default = japanese;
        AddressableManager.DropInstance();
        GameManager.DropInstance();
        ProjectSettings.DropInstance();
        LocalizationManager.ResetForTests();
        using var s = new WindowSession(1280, 720, world => world.Assets = new AssetCatalog(AppSandbox.RepositoryRoot));
        try
        {
            using var renderer = new RaylibRenderer(s.Host);
            var cam = new SceneObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.Background = Background;
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var texts = LocalizationManager.Instance.SetupAsync(LanguageType.Ja);
            // The limit of 60 frames turns a setup that never ends into a failed assert below
            // instead of a hang.
            for (int i = 0; i < 60 && !texts.IsCompleted; i++) s.Frames(1);
            Assert.True(texts.IsCompletedSuccessfully);
            using var host = s.World.Assets.Load<ObjectTemplate>("Assets/Templates/Popups/Host/PopupManager.template.json");
            var manager = host.Asset.Instantiate().GetComponent<PopupManager>()!;

            manager.ShowPopup("AppVersionUpdatePopup", "", new PopupOption { isStretch = true });
            var controller = manager.GetPopupData("AppVersionUpdatePopup")!.popupController!;
            for (int i = 0; i < 120 && !controller.IsAnimationCompleted; i++) s.Frames(1);
            Assert.True(controller.IsAnimationCompleted);

            // The pointer rests on the close button, at the panel's lower left.
            var window = s.Host.CurrentLetterbox.ToWindow(new Vector2(730, 365));
            RL.SetMousePosition((int)window.X, (int)window.Y);
            s.Frames(3);
            var before = s.Host.CaptureVirtualScreen();
            s.Host.SaveScreenshot(Shot("popup-open.png"));

            var panel = At(before, 960, 560);
            Assert.True(panel.R < 50 && panel.B < 60, $"panel {panel}");
            // The backdrop darkens the picture around the panel.
            var dimmed = At(before, 100, 100);
            // The background's blue is about 217, so staying under 120 shows that the backdrop
            // darkens it, and staying over 20 that it does not hide it.
            Assert.True(dimmed.B is > 20 and < 120, $"backdrop {dimmed}");
            int title = Bright(before, 450, 690, 1470, 780);
            Assert.True(title > 1500, $"title ink {title}");
            Assert.True(Bright(before, 550, 330, 910, 400) > 300, "close label not drawn");

            DisplayMouse.QuickClick();
            int frames = 0;
            // Ends on closing or after 120 frames; the assert after the loop tells the two apart.
            while (manager.IsPopupShowing("AppVersionUpdatePopup") && frames < 120)
            {
                s.Frames(1);
                frames++;
            }
            Assert.False(manager.IsPopupShowing("AppVersionUpdatePopup"), "the quick click did not close the popup");
            s.Frames(2);
            var after = s.Host.CaptureVirtualScreen();
            s.Host.SaveScreenshot(Shot("popup-closed.png"));
            var expected = Background.ToColor32();
            foreach (var (x, y) in new[] { (960, 560), (100, 100), (730, 365) })
            {
                var p = At(after, x, y);
                Assert.True(Math.Abs(p.R - expected.R) < 4 && Math.Abs(p.G - expected.G) < 4 && Math.Abs(p.B - expected.B) < 4, $"({x}, {y}) {p}");
            }
            Assert.Equal(0, Bright(after, 450, 690, 1470, 780));
            Assert.False(GameManager.Instance.IsPause);
        }
        finally
        {
            // Runs after the renderer and the template, declared inside the try, are disposed, but
            // before the session is, since s is declared outside it.
            Font.Default = previousFont;
            AddressableManager.DropInstance();
            GameManager.DropInstance();
            ProjectSettings.DropInstance();
            LocalizationManager.ResetForTests();
        }
    }
}
