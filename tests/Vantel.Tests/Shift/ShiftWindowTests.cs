/*
 * Plays one shift in a real window and judges it by the pixels it draws. The single test resets
 * the game's static state, starts the game on scratch assets and a scratch save folder, then goes
 * through the camera view, infrared, a failed report and the result letter in that order.
 * FramesUntil advances the window until a stage is ready, Shot captures and saves a picture, and
 * Mean reduces a region to one number to compare with a threshold. The infrared check needs the
 * earlier camera shot as its baseline.
 */
using Engine;
using Engine.Assets;
using Engine.Platform;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Tests.Window;
using Engine.Text;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>
/// The shift and the letter in the real window: the residence's entrance under the CCTV look, infrared, a verdict and the
/// letter, each captured to a PNG (in the temp folder's "vantel-shift-shots") and measured.
/// </summary>
[Collection("Window")]
public sealed class ShiftWindowTests
{
    /// <summary>
    /// The captured virtual screen has this size whatever the window's size, here 1280 by 720. Mean
    /// and the PNG encoding index pixels by it.
    /// </summary>
    const int W = 1920, H = 1080;
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "vantel-shift-shots");

    /// <summary>
    /// Averages a channel over a rectangle whose y counts up from the bottom. With a channel that
    /// answers 1 or 0, the result is the share of matching pixels.
    /// </summary>
    static double Mean(Color32[] px, Func<Color32, int> channel, int x0, int y0, int w, int h)
    {
        long sum = 0;
        // The capture stores its top row first, so y = 0 reads row 1079 and y = 1079 reads row 0.
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) sum += channel(px[(H - 1 - y) * W + x]);
        return sum / (double)(w * h);
    }

    static Color32[] Shot(WindowSession s, string name)
    {
        s.Frames(1);
        var px = s.Host.CaptureVirtualScreen();
        Directory.CreateDirectory(ShotDir);
        File.WriteAllBytes(Path.Combine(ShotDir, name + ".png"), PngWriter.Encode(px, W, H));
        return px;
    }

    static void FramesUntil(WindowSession s, Func<bool> done, int max = 600)
    {
        // The condition is tested before each frame, so nothing is stepped if it already holds;
        // the assertion tests it once more after the last frame.
        for (int i = 0; i < max && !done(); i++) s.Frames(1);
        Assert.True(done(), "the window did not get there in time");
    }

    [WindowFact]
    public void The_shift_under_its_cctv_look_then_infrared_a_verdict_and_the_letter()
    {
        var japanese = RaylibFonts.TryLoadJapanese(out var reason);
        Assert.True(japanese is not null, "a Japanese font is needed (fonts-ipaexfont-gothic): " + reason);
        var previousFont = Font.Default;
        Font.Default = japanese;
        var root = Directory.CreateTempSubdirectory("vantel-shift-window-").FullName;
        // Game state is static and outlives a test, so leftovers are cleared before the new data
        // folder is set and start-up runs.
        AppLifecycleManager.ResetForTests();
        SaveFile.ReleaseDataFolder();
        Singletons.DropAll();
        LocalizationManager.ResetForTests();
        InGameContext.IsRetire = InGameContext.IsAnomalyTimeLimit = false;
        PlatformServices.DataFolder = new DataFolder("Vantel", Path.Combine(root, "save"));
        var assets = ShiftWorld.PrepareAssets(Path.Combine(root, "root"));
        using var s = new WindowSession(1280, 720, world => world.Assets = new AssetCatalog(assets));
        try
        {
            // Declared inside the try, the renderer is disposed before the finally block resets
            // the game; the window session, declared outside, is disposed after it.
            using var renderer = new RaylibRenderer(s.Host);
            Assert.True(AppStartup.Run(s.World), AppLifecycleManager.StartupError);
            s.Frames(2);
            var load = SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.InGameScene, ShiftWorld.Stage(), false, true, false);
            FramesUntil(s, () => load.IsCompleted);
            var entry = s.World.FindFirst<InGameSceneEntry>()!;
            FramesUntil(s, () => entry.IsInitialize);
            var tips = InGameUIManager.Instance!.TipsController!;
            FramesUntil(s, () => tips.IsShow);
            tips.OnSkipTip();
            s.Frames(30);

            var view = Shot(s, "1-camera-view");
            Assert.Empty(renderer.FailedShaders);
            // The entrance shows through the look; nothing near full white but the text.
            double wall = Mean(view, c => c.R, 200, 600, 400, 200);
            Assert.InRange(wall, 30, 160);
            Assert.True(Mean(view, c => c.R + c.G + c.B, 0, 0, W, H) / 3 < 140, "the view is too bright");
            // Grain: a flat patch of wall varies from pixel to pixel.
            var patch = Enumerable.Range(0, 200).Select(i => (int)view[(H - 1 - (650 + i / 20)) * W + 300 + i % 20].G).ToArray();
            // The patch is 200 pixels, 20 wide and 10 high: i = 45 samples column 305 at height
            // 652.
            Assert.True(patch.Max() - patch.Min() >= 4, "no grain on the wall");
            // The timestamp is drawn in the top left.
            Assert.True(Mean(view, c => c.R > 180 ? 1 : 0, 40, H - 100, 600, 70) > 0.03, "no timestamp");

            var display = InGameUIManager.Instance.DisplayModeController!;
            var ir = display.ChangeAsync(AnomalyDisplayType.Infrared);
            FramesUntil(s, () => ir.IsCompleted);
            var infrared = Shot(s, "2-infrared");
            // Green minus red is compared on the same wall area in both shots, so the wall's own
            // colour does not decide the result.
            Assert.True(Mean(infrared, c => c.G - c.R, 200, 600, 400, 200) > Mean(view, c => c.G - c.R, 200, 600, 400, 200) + 8, "no infrared tint");

            // The report runs as a task while frames are stepped; its completion is awaited only
            // after the banner and message have been captured.
            var verdict = InGameUIManager.Instance.ShowReport(false);
            s.Frames(10);
            Shot(s, "3-reporting");
            Assert.True(InGameUIManager.Instance.ReportResultController!.IsReportingShown);
            FramesUntil(s, () => InGameUIManager.Instance.ReportResultController.IsMessageShown, 400);
            // The failed-report message is revealed, held and erased: keep the frame that shows most of it.
            Color32[]? best = null;
            // Starting below zero lets the first sample win even with no ink. If the message never
            // showed, the value stays at -1 and the assertion fails before best is used.
            double most = -1;
            // At most 24 samples, three frames apart, cover 72 frames.
            for (int i = 0; i < 24 && InGameUIManager.Instance.ReportResultController.IsMessageShown; i++)
            {
                s.Frames(3);
                var px = s.Host.CaptureVirtualScreen();
                double ink = Mean(px, c => c.R > 180 ? 1 : 0, 400, 175, 1120, 80);
                if (ink > most) { most = ink; best = px; }
            }
            Assert.True(most > 0.01, "the verdict message never showed");
            File.WriteAllBytes(Path.Combine(ShotDir, "4-verdict.png"), PngWriter.Encode(best!, W, H));
            FramesUntil(s, () => verdict.IsCompleted, 600);
            // The stage allows 3, yet one failed report makes this 1: the counter holds power
            // used, not power left.
            Assert.Equal(1, InGameUIManager.Instance.PowerController!.CanUsePowerCount);

            var data = new ResultSceneData
            {
                isSuccess = true, gameTime = "05:00", fixedAnomalyCount = 3, newFixedAnomalyCount = 1,
                currentInGameSceneData = ShiftWorld.Stage(difficulty: 1), reportedAnomalyIdList = [1],
            };
            var result = SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.ResultScene, data, false, true, false);
            FramesUntil(s, () => result.IsCompleted);
            // A completed load is not enough; the letter is measured only once its entry reports
            // that it is initialised.
            FramesUntil(s, () => s.World.FindFirst<ResultSceneEntry>() is { IsInitialize: true });
            s.Frames(5);
            var letter = Shot(s, "5-letter");
            // Paper in the middle, dark ink on it, the dark room around it.
            Assert.True(Mean(letter, c => c.R, 700, 500, 400, 100) > 150, "no letter paper");
            Assert.True(Mean(letter, c => c.R, 10, 10, 150, 150) < 40, "the letter's surround is not dark");
            Assert.Empty(renderer.FailedShaders);
        }
        finally
        {
            // Runs on failure too, so the default font and the static game state do not leak into
            // later tests.
            Font.Default = previousFont;
            Singletons.DropAll();
            AppLifecycleManager.ResetForTests();
            SaveFile.ReleaseDataFolder();
            LocalizationManager.ResetForTests();
            PlatformServices.Reset();
        }
    }
}
