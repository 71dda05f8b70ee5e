/*
 * Boots the game in a real window and walks it through the boot warning, title, registration
 * popup, oath and English warning scene. At each stop it waits for a condition on the live scene,
 * saves a screenshot for people to look at, and counts pixels in a capture of the virtual screen.
 * The pixel boxes are in capture coordinates, not window ones. Static state such as the default
 * font, singletons, language and data folder is shared with other tests, so it is reset before the
 * run and again in the finally block.
 */
using Engine;
using Engine.Assets;
using Engine.Platform;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Tests.Window;
using Engine.Text;
using TarvoFramework;
using Vantel.Tests.GameData;
using Xunit;

namespace Vantel.Tests.Window;

/// <summary>The real game in the real window from its first scene: the boot warning, the title and the oath, with screenshots.</summary>
[Collection("Window")]
public sealed class BootWindowTests
{
    /// <summary>
    /// Row length of a captured picture, used to turn x and y into an index. The window itself is
    /// 1280 by 720, so the two sizes must not be mixed.
    /// </summary>
    const int W = 1920;

    static string Shot(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantel-window-tests");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    // Row 0 of a capture is the top of the picture.
    static Color32 At(Color32[] px, int x, int y) => px[y * W + x];

    // Pixels in a screen box (y from the top) that are brighter than the dark background.
    static int Lit(Color32[] px, int x0, int y0, int x1, int y1, int threshold = 120)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = At(px, x, y);
                // Compares the channel sum, so the default 120 needs a sum above 360: (121, 120,
                // 120) counts, while pure red at 255 does not.
                if (p.R + p.G + p.B > threshold * 3) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_boot_warning_the_title_and_the_oath_are_drawn_in_the_window()
    {
        var japanese = RaylibFonts.TryLoadJapanese(out var reason);
        Assert.True(japanese is not null, "a Japanese font is needed (fonts-ipaexfont-gothic): " + reason);
        var previousFont = Font.Default;
        Font.Default = japanese;
        // The game's saves go to a new temporary folder, which becomes the data folder before
        // AppStartup.Run and is deleted at the end.
        var data = Directory.CreateTempSubdirectory("vantel-boot-window-").FullName;
        AppLifecycleManager.ResetForTests();
        SaveFile.ReleaseDataFolder();
        Singletons.DropAll();
        LocalizationManager.ResetForTests();
        using var s = new WindowSession(1280, 720, world => world.Assets = new AssetCatalog(GameDataWorld.Repository));
        try
        {
            using var renderer = new RaylibRenderer(s.Host);
            PlatformServices.DataFolder = new DataFolder("Vantel", data);
            Assert.True(AppStartup.Run(s.World), AppLifecycleManager.StartupError);

            void Until(Func<bool> condition, string what)
            {
                // The limit is 40 seconds of wall-clock time rather than a frame count. The
                // condition is tested before each frame, so one that already holds draws nothing.
                var end = DateTime.UtcNow + TimeSpan.FromSeconds(40);
                while (!condition())
                {
                    Assert.True(DateTime.UtcNow < end, what + " did not happen in the window");
                    s.Frames(1);
                }
            }

            // The pattern also fails on null, so this waits first for the element to exist and
            // then for its fade-in to finish.
            Until(() => s.World.FindFirst<SplashWarningElement>() is { Alpha: >= 1f }, "the boot warning");
            s.Frames(2);
            s.Host.SaveScreenshot(Shot("boot-warning.png"));
            var boot = s.Host.CaptureVirtualScreen();
            Assert.True(Lit(boot, 300, 400, 1620, 700) > 4000, "the warning's text is drawn");
            Assert.True(Lit(boot, 0, 0, 200, 200) < 50, "the background stays dark");

            Until(() => s.World.FindFirst<TitleSceneEntry>() is { IsReady: true }, "the title");
            s.Frames(2);
            s.Host.SaveScreenshot(Shot("title.png"));
            var title = s.Host.CaptureVirtualScreen();
            Assert.True(Lit(title, 400, 240, 1520, 440) > 3000, "the logo is drawn");
            // The lower threshold of 20 accepts dim pixels, with a sum above 60. The box holds 240
            // x 80 = 19,200 pixels, so more than half must be lit.
            Assert.True(Lit(title, 1620, 40, 1860, 120, 20) > 10000, "the menu button is drawn");

            var entry = s.World.FindFirst<TitleSceneEntry>()!;
            entry.OnOpenTitleMenu();
            Until(() => s.World.FindFirst<TitleMenuPopup>() is not null, "the title menu");
            s.World.FindFirst<TitleMenuPopup>()!.OnOpenRegisterMenu();
            Until(() => s.World.FindFirst<RegisterMenuPopup>() is { RegisterButton: not null }, "the registration popup");
            s.Frames(20);
            s.Host.SaveScreenshot(Shot("registration.png"));
            var register = s.Host.CaptureVirtualScreen();
            Assert.True(Lit(register, 560, 550, 1360, 592) > 8000, "the masked id is drawn");
            // The popups are hidden in the reverse of the order they were opened, and 20 frames
            // pass before play is pressed on the title beneath.
            PopupManager.Instance!.HidePopup("TitleRegisterMenuPopup");
            PopupManager.Instance.HidePopup("TitleTitleMenuPopup");
            s.Frames(20);
            entry.OnPlay();
            Until(() => s.World.FindFirst<WrittenOathSceneEntry>() is { IsReady: true }, "the oath");
            var oath = s.World.FindFirst<WrittenOathSceneEntry>()!.Controller!;
            oath.AgreeBox!.SetChecked(true);
            // A signature, as the pad's lines are drawn.
            var line = s.World.FindFirst<Engine.UI.UILineRenderer>(includeInactive: true)!;
            // The line found may be inactive, hence includeInactive above. A copy under the same
            // parent is activated and given the points, leaving the found one as it was.
            var signed = SceneObject.Instantiate(line.SceneObject, line.SceneObject.Transform.Parent);
            signed.SetActive(true);
            // Forty points run from x = -230 to x = 199 (-230 + 39 x 11), with y waving between
            // -40 and 20.
            signed.GetComponent<Engine.UI.UILineRenderer>()!.SetPoints(
                Enumerable.Range(0, 40).Select(i => new System.Numerics.Vector2(-230 + i * 11, MathF.Sin(i * 0.6f) * 30 - 10)));
            s.Frames(3);
            s.Host.SaveScreenshot(Shot("oath.png"));
            var paper = s.Host.CaptureVirtualScreen();
            var middle = At(paper, 960, 130);
            Assert.True(middle.R > 200 && middle.G > 200, $"the paper is drawn ({middle})");
            int ink = 0;
            for (int x = 800; x < 1300; x++)
                for (int y = 700; y < 830; y++)
                {
                    var p = At(paper, x, y);
                    // Ink is clearly bluer than red and dark in red: (40, 50, 120) counts, while
                    // bright paper and neutral grey do not.
                    if (p.B > p.R + 40 && p.R < 90) ink++;
                }
            Assert.True(ink > 300, $"the signature's ink is drawn ({ink} pixels)");

            // The warning in English, at its first subtitle.
            LocalizationManager.Instance.SetLanguage(LanguageType.En);
            SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.PreStartWarningScene, null, false, true, false);
            // Waits for a label that is enabled, a text of more than 20 characters and a band more
            // than 70% opaque, so that the capture does not catch the subtitle or its band half
            // shown.
            Until(() => s.World.FindFirst<AutoTranslationController>() is { SubtitleText.Label.Enabled: true } p
                        && p.SubtitleText!.Text.Length > 20 && p.Background!.SceneObject.GetComponent<Engine.UI.Image>()!.Color.A > 0.7f, "the first subtitle");
            s.Frames(2);
            s.Host.SaveScreenshot(Shot("warning-subtitle.png"));
            var warning = s.Host.CaptureVirtualScreen();
            Assert.True(Lit(warning, 300, 870, 1620, 960) > 2000, "the subtitle is drawn on its band");
            Assert.True(Lit(warning, 200, 300, 1720, 560) > 3000, "the notice card is drawn");
            // Checked last so that it covers the shaders used by all the scenes drawn above.
            Assert.Empty(renderer.FailedShaders);
        }
        finally
        {
            // By now the renderer, declared inside the try, is already disposed, while the window
            // session is disposed only after this block.
            Font.Default = previousFont;
            AppLifecycleManager.ResetForTests();
            SaveFile.ReleaseDataFolder();
            Singletons.DropAll();
            LocalizationManager.ResetForTests();
            PlatformServices.Reset();
            // A file still in use must not fail the test, so an IOException is swallowed and the
            // folder may stay behind.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
