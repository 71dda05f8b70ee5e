/*
 * Draws the entrance in a real window and judges the captured pixels. The test builds by hand the
 * camera and managers the stage needs, loads the stage, and takes four shots: the hall without and
 * with the intruder, in the normal and then the infrared view. Shot brings the scene up to date
 * before each capture, Run pumps frames until a task ends, and Difference, Mean and Saturation
 * turn pixels into numbers for the checks. The order of the shots matters, since each starts from
 * the state the last one left.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Tests.Window;
using TarvoFramework;
using Vantel.Tests.GameData;
using Xunit;

namespace Vantel.Tests.Anomaly;

/// <summary>The residence's entrance in the real window, in the normal and the infrared view, with an intruder standing in the hall.</summary>
[Collection("Window")]
public sealed class StageWindowTests
{
    /// <summary>
    /// The pictures are kept here for a person to look at; the checks use the pixels in memory.
    /// </summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "vantel-stage-shots");

    [WindowFact]
    public void The_entrance_shows_its_intruder_in_both_views()
    {
        // Called here and again in the finally block, so this test neither inherits nor leaves
        // behind what other tests share.
        ShiftRig.DropAll();
        using var s = new WindowSession(1280, 720, world => world.Assets = new AssetCatalog(GameDataWorld.Repository));
        using var renderer = new RaylibRenderer(s.Host);
        try
        {
            ProjectSettings.Instance.Settings!.ApplyLayers();
            var cameraObject = new SceneObject("Main Camera") { Tag = CameraManager.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            // Half the 1080 rows of the virtual screen, which makes one world unit one pixel and
            // fills the view with one location, 1920 units wide.
            camera.OrthographicSize = 540;
            camera.Background = Color.Black;
            var view = cameraObject.AddComponent<CameraViewController>();
            var managers = new SceneObject("Managers");
            // Held inactive while the components are added and joined up, so that they become
            // active only once the camera and the display controller are in their fields.
            managers.SetActive(false);
            managers.AddComponent<CameraManager>()._mainCamera = camera;
            var display = managers.AddComponent<DisplayModeController>();
            var ui = managers.AddComponent<InGameUIManager>();
            ui._displayModeController = display;
            managers.SetActive(true);
            Run(s, display.InitializeAsync(0).AsTask());
            Run(s, AudioManager.Instance!.Setup());
            AppStartup.RegisterScenes(s.World);
            s.World.LoadSceneNow("Stage100001", SceneLoadMode.Additive);
            s.Frames(1);

            var manager = AnomalyControllerManager.Instance!;
            foreach (var b in manager.BackgroundControllers) b.Setup(0.5f);
            // Every controller sets its starting picture, as the shift's set-up does.
            foreach (var c in manager.AllListedControllers) Run(s, c.InitializeAsync(0).AsTask());
            var figure = manager.AllListedControllers.OfType<AnomalyIntruderController>().First(c => c.Name == "entrance_hall_figure");
            var locations = s.World.Assets.Load<SO_CameraLocation>("Assets/Settings/CameraLocation/Stage100001.asset.json").Asset;
            view.Setup(locations.cameraLocations.Select(d => new CameraLocation
            {
                rawLocationName = d.rawLocationName,
                position = d.position,
                rotation = CameraLocationMaster.FromEuler(d.eulerAngles),
            }).ToList(), 0);

            var plainNormal = Shot(s, manager, "entrance_normal_plain.png", false, null);
            // Shows the figure directly, with no schedule or clock. The argument is the infrared
            // flag, here false for the normal view.
            figure.ValidAnomaly(false);
            var normal = Shot(s, manager, "entrance_normal_intruder.png", false, null);
            Run(s, display.ChangeAsync(AnomalyDisplayType.Infrared));
            Assert.True(InGameUIManager.Instance!.IsDisplayMode(AnomalyDisplayType.Infrared));
            manager.UpdateStageFloor();
            Assert.True(manager.BackgroundControllers[0].FloorNightObject!.ActiveInHierarchy);
            Assert.False(manager.BackgroundControllers[0].FloorObject!.ActiveInHierarchy);
            // The normal floor cannot show through in the infrared shots without its sprite. It is
            // not put back, so the normal shots must be taken first.
            manager.BackgroundControllers[0].FloorObject!.GetComponent<SpriteRenderer>()!.Sprite = null;
            // The figure was made visible for the last normal shot, so it is passed as the one to
            // hide; otherwise this picture would not be plain.
            var plainInfrared = Shot(s, manager, "entrance_infrared_plain.png", true, figure);
            figure.ValidAnomaly(true);
            var infrared = Shot(s, manager, "entrance_infrared_intruder.png", true, null);

            // The figure's picture rectangle changes in both views, and little changes outside it.
            var box = figure.DayObject!.Collider!;
            // The figure's place is found from its collider and the camera, so the check follows
            // the picture if the scene moves it.
            var screen = camera.WorldToScreen(new Vector3(box.WorldCenter, 0));
            // Screen points count from the bottom; captured rows from the top.
            var centre = new Vector2(screen.X, 1080 - screen.Y);
            // Difference is on the 0 to 255 scale, averaged over a square of 120 by 120 pixels.
            // The infrared view is asked for less change than the normal one, 12 against 25.
            Assert.True(Difference(plainNormal, normal, centre, 60) > 25, "no intruder drawn in the normal view");
            Assert.True(Difference(plainInfrared, infrared, centre, 60) > 12, "no intruder drawn in the infrared view");
            // A patch near the top left corner, away from the figure. It may change by less than
            // 2, which rules out a change of the whole picture passing as the intruder.
            Assert.True(Difference(plainNormal, normal, new Vector2(150, 150), 60) < 2);

            // The normal view is lit in colour and not near black; infrared is grey.
            Assert.InRange(Mean(normal), 25, 200);
            Assert.True(Saturation(normal) > 6, "the normal view has no colour");
            Assert.True(Saturation(infrared) < 3, "the infrared view is not grey");
            Assert.Empty(renderer.FailedShaders);
        }
        finally { ShiftRig.DropAll(); }
    }

    static Color32[] Shot(WindowSession s, AnomalyControllerManager manager, string file, bool infrared, BaseAnomalyController? hide)
    {
        // Must come before the frames below, or the capture would still contain the figure.
        if (hide is not null) hide.InvalidAnomaly(infrared);
        // What the shift's per-frame step keeps up before an anomaly occurs: the floors and the normal pictures.
        manager.UpdateStageFloor();
        foreach (var c in manager.AllListedControllers) if (!c.IsAnomaly) c.UpdateBeforeAnomaly(infrared);
        // The changes above reach the screen only when frames are drawn, so three are run before
        // the capture.
        s.Frames(3);
        Directory.CreateDirectory(ShotFolder);
        s.Host.SaveScreenshot(Path.Combine(ShotFolder, file));
        return s.Host.CaptureVirtualScreen();
    }

    /// <summary>
    /// Steps frames instead of blocking, as the task needs them to go on. After 600 it gives up,
    /// and GetResult then rethrows a failed task's own exception.
    /// </summary>
    static void Run(WindowSession s, Task task)
    {
        for (int i = 0; i < 600 && !task.IsCompleted; i++) s.Frames(1);
        Assert.True(task.IsCompleted, "a step did not finish within 600 frames");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Mean change per colour channel inside a square around a point. Both captures are 1920 by
    /// 1080 in rows from the top, whatever the window's size, so pixel (x, y) is at y * 1920 + x.
    /// </summary>
    static double Difference(Color32[] a, Color32[] b, Vector2 at, int half)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)at.Y - half; y < at.Y + half; y++)
            for (int x = (int)at.X - half; x < at.X + half; x++)
            {
                // Points off the screen are skipped and not counted. A square wholly outside gives
                // 0, as the divisor is at least 1.
                if (x < 0 || y < 0 || x >= 1920 || y >= 1080) continue;
                var p = a[y * 1920 + x];
                var q = b[y * 1920 + x];
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                n++;
            }
        return sum / Math.Max(1, n);
    }

    /// <summary>
    /// Averages every 97th pixel, about 21,000 in all. 97 does not divide 1920, so the samples fall
    /// on different columns from row to row.
    /// </summary>
    static double Mean(Color32[] px) => px.Where((_, i) => i % 97 == 0).Average(p => (p.R + p.G + p.B) / 3.0);

    /// <summary>
    /// The gap between a pixel's strongest and weakest channel: (120, 90, 60) gives 60 and any grey
    /// gives 0.
    /// </summary>
    static double Saturation(Color32[] px) =>
        px.Where((_, i) => i % 97 == 0).Average(p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)));
}
