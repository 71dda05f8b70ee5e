/*
 * Renders home, its crossing figure, the library and the options in a real window and judges the
 * screenshots by counting pixels. The save file is written first, then the process state is reset,
 * and only then do the options and start-up run, since start-up reads the data folder. Shot draws
 * a frame, stores it as a PNG and returns the pixels; Lit and Red count those that pass a colour
 * test within a rectangle. The thresholds are far below the full area, so they detect a missing
 * element and not a small change of look.
 */
using System.Text.Json;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Tests.Window;
using TarvoFramework;
using Vantel.Desktop;
using Vantel.Tests.Desktop;
using Xunit;

namespace Vantel.Tests.Home;

/// <summary>Home, the library and the options drawn by the real window; each screenshot is kept beside the tests.</summary>
[Collection("Window")]
public sealed class HomeWindowTests
{
    /// <summary>
    /// The folder lies next to the test binaries and is not deleted at the end, so the pictures can
    /// be looked at after a run.
    /// </summary>
    static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [WindowFact]
    public void Home_the_library_and_the_options_are_drawn_with_their_pictures_and_texts()
    {
        // A new name for each run keeps this save apart from the player's own and from leftovers
        // of earlier runs.
        var dir = Path.Combine(Path.GetTempPath(), $"vantel-homewin-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // One cleared stage, so the counter and the library have something to show.
        var ids = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("11001,11003,11005"));
        File.WriteAllText(Path.Combine(dir, "savedata.dat"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["ReportedAnomalyId_1000010"] = ids,
            ["IsOperationPopup"] = "True",
        }));
        // The game keeps its state in static instances, so whatever an earlier test left must be
        // cleared before the options are applied.
        FreshProcess.Reset();
        Startup.ApplyOptions(new DesktopOptions { DataDir = dir, Seed = 3 });
        Directory.CreateDirectory(ShotFolder);
        var root = HomeWorld.PrepareAssets(residenceAnomalies: true);
        try
        {
            // The window is 960 x 540, but the captures come from the 1920 x 1080 virtual screen,
            // so all rectangles below use the larger size.
            using var s = new WindowSession(960, 540);
            using var renderer = new RaylibRenderer(s.Host);
            Assert.True(Startup.Run(s.World, root), AppLifecycleManager.ShownError);
            s.Frames(3);
            var load = SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false);
            for (int i = 0; i < 120 && !load.IsCompleted; i++) s.Frames(1);
            var entry = s.World.FindFirst<HomeSceneEntry>()!;
            // The loop is limited, and the check after it turns a scene that never gets ready into
            // a failure and not a hang.
            for (int i = 0; i < 600 && !entry.IsReady; i++) s.Frames(1);
            Assert.True(entry.IsReady);
            s.Frames(10);

            var home = Shot(s, "home.png");
            // The stage picture, the counter block and the header each put light on the screen.
            Assert.True(Lit(home, 700, 200, 1400, 560) > 20_000, "the stage picture is dark");
            Assert.True(Lit(home, 80, 40, 700, 120) > 800, "no header text");
            Assert.True(entry.Picker!.CountObject!.ActiveSelf);

            // The silhouette crosses over the stage picture: short pauses, then a frame mid-crossing.
            var figure = s.World.FindFirst<MysteriousMovementController>()!;
            figure._minDelay = figure._maxDelay = 50;
            // A chance of 100 and a single movement type make the figure appear at the first
            // attempt; Change then applies the new settings to the group.
            figure._parameterList[100001].ForEach(p => { p.minProbability = p.maxProbability = 100; p.moveType = MysteriousMovementType.Straight; });
            figure.Change(100001);
            for (int i = 0; i < 120 && !figure.IsAppearing; i++) s.Frames(1);
            s.Frames(3);
            Assert.True(figure.IsAppearing);
            var crossing = Shot(s, "home_silhouette.png");
            // Where the figure stands (world units are 100 px from the screen centre), the picture went darker.
            var at = figure._mysteriousObject!.Transform.Position;
            // World y points up and pixel y points down, hence the minus: a figure at (1, 0.5) is
            // looked for around pixel (1060, 490).
            int fx = (int)(960 + at.X * 100), fy = (int)(540 - at.Y * 100);
            int darker = 0;
            // The box of 140 x 240 pixels is clipped to the screen, because a figure near an edge
            // would otherwise lead to indexes outside the picture.
            for (int y = Math.Max(0, fy - 120); y < Math.Min(1080, fy + 120); y++)
                for (int x = Math.Max(0, fx - 70); x < Math.Min(1920, fx + 70); x++)
                {
                    Color32 a = home.Px[y * 1920 + x], b = crossing.Px[y * 1920 + x];
                    // The channel sum must fall by more than 40 out of 765, which ignores slight
                    // changes between the two frames.
                    if (a.R + a.G + a.B - (b.R + b.G + b.B) > 40) darker++;
                }
            Assert.True(darker > 400, $"no dark figure over the picture at ({fx}, {fy}): {darker}");

            entry.Picker.OnOpenLibrary();
            for (int i = 0; i < 90; i++) s.Frames(1);
            var library = Shot(s, "library.png");
            Assert.True(PopupManager.Instance!.IsPopupShowing("HomeAnomalyLibraryPopupVariant100001"));
            Assert.True(Red(library, 200, 250, 1700, 850) > 2_000, "no reported slot is marked");
            PopupManager.Instance.HidePopup("HomeAnomalyLibraryPopupVariant100001");
            // The library gets a second to disappear, so it does not cover the options in the next
            // picture.
            for (int i = 0; i < 60; i++) s.Frames(1);

            PopupManager.Instance.ShowPopup("OptionPopupVariantHome", "HomeOptionPopup", new PopupOption { isStretch = true }, new OptionPopupReceptionData());
            for (int i = 0; i < 90; i++) s.Frames(1);
            var options = Shot(s, "options.png");
            Assert.True(Lit(options, 1240, 330, 1600, 530) > 10_000, "no brightness sample picture");
            PopupManager.Instance.HidePopup("HomeOptionPopup");
            for (int i = 0; i < 60; i++) s.Frames(1);

            // English: every label renders again and the horizontal description replaces the vertical one.
            LocalizationManager.Instance.SetLanguage(LanguageType.En);
            // The choice between the two descriptions is refreshed explicitly after the language
            // change.
            entry.Picker.UpdateStageInfoMessageActive();
            s.Frames(3);
            var english = Shot(s, "home_en.png");
            Assert.True(Lit(english, 1490, 150, 1870, 400) > 1_500, "no English description");
        }
        finally
        {
            // The window and the renderer are already disposed here, since their using
            // declarations end with the try block. The options and static state are then put back
            // for the tests that follow.
            Startup.ApplyOptions(new DesktopOptions());
            FreshProcess.Reset();
            // A folder that cannot be removed because of an I/O error is left behind, so clean-up
            // does not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static (Color32[] Px, int W, int H) Shot(WindowSession s, string name)
    {
        s.Frames(1);
        var px = s.Host.CaptureVirtualScreen();
        File.WriteAllBytes(Path.Combine(ShotFolder, name), PngWriter.Encode(px, 1920, 1080));
        return (px, 1920, 1080);
    }

    // Rects in pixels from the top left of the 1920 x 1080 picture.
    static int Count((Color32[] Px, int W, int H) shot, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        // The right and bottom edges are exclusive, and a pixel is found at y times the width plus
        // x. The rectangle must lie within the picture, as nothing is clipped here.
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(shot.Px[y * shot.W + x])) n++;
        return n;
    }

    /// <summary>
    /// The sum of the channels must exceed 150: a grey of 50 each gives exactly 150 and does not
    /// count, while 51 each does.
    /// </summary>
    static int Lit((Color32[] Px, int W, int H) shot, int x0, int y0, int x1, int y1) =>
        Count(shot, x0, y0, x1, y1, p => p.R + p.G + p.B > 150);

    /// <summary>
    /// Green and blue have upper limits as well, so white or yellow areas do not pass as red.
    /// </summary>
    static int Red((Color32[] Px, int W, int H) shot, int x0, int y0, int x1, int y1) =>
        Count(shot, x0, y0, x1, y1, p => p.R > 140 && p.G < 120 && p.B < 130);
}
