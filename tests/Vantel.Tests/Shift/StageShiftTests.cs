/*
 * Drives complete shifts of stage 100001 through ShiftWorld until a result comes out. One test
 * acts as the player: each pass of its loop takes the first placed anomaly from the live registry
 * and changes camera, switches view mode, or presses and holds on it. The other gives no input and
 * expects the shift to fail. Both skip when the stage scene supplies no AnomalyControllerManager,
 * and both judge the outcome from the result scene's data and the save.
 */
using System.Numerics;
using Engine.Rendering;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>
/// A whole shift of the residence (Stage100001) with a fixed seed, played by a scripted watchman who walks
/// to each anomaly's camera, sets the view mode it needs and holds on it for the hold time.
/// </summary>
public sealed class StageShiftTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so both start from a fresh world
    /// with the same seed, and Dispose runs even after a failed assertion.
    /// </summary>
    readonly ShiftWorld _w = new(seed: 21);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Reporting_every_anomaly_of_the_residence_succeeds_and_saves_their_ids_and_titles()
    {
        var entry = _w.EnterShift(ShiftWorld.Stage(100001, 0, power: 3));
        if (AnomalyControllerManager.Instance is null)
            Assert.Skip("the residence's stage scene holds no anomalies yet");
        var ui = InGameUIManager.Instance!;
        var view = ui.CameraViewController!;
        var camera = CameraManager.Instance!.MainCamera!;
        var registry = AnomalyManager.Instance!;
        var clicks = ClickEventManager.Instance!;
        var reported = new HashSet<int>();

        // A ten-minute shift is 18,000 frames at 30 a second; the watchman gets a little more.
        long lastFrame = Engine.Time.FrameCount + 20_000;
        // Counts camera and mode changes since the last report attempt. Passes that only wait do
        // not raise it, so the frame limit is what bounds those.
        int moves = 0;
        while (entry.Result is null && !entry.IsDestroyed)
        {
            Assert.True(Engine.Time.FrameCount < lastFrame, $"the shift did not end; reported {reported.Count}, active {registry.AnomalyCount}");
            Assert.True(moves < 40, $"no way to anomaly {registry.AnomalyDataList.FirstOrDefault()?.anomalyId} at location {registry.AnomalyDataList.FirstOrDefault()?.locationData?.index}; the view is at {view.LocationIndex}");
            var next = registry.AnomalyDataList.FirstOrDefault(d => d.locationData is not null);
            if (next is null || clicks.IsClickLock || !GameManager.Instance.IsPlay) { _w.Host.Step(); continue; }
            if (view.LocationIndex != next.locationData!.index)
            {
                // Steps one camera in a fixed direction, lets eight frames pass, then starts the
                // pass again, because the first anomaly in the registry may have changed
                // meanwhile.
                ui.OnCameraChangeButton(false);
                _w.Host.Step(8);
                moves++;
                continue;
            }
            if (!next.IsVisible())
            {
                // Reached only when the camera is already at the right location, so the view mode
                // is what is left to change. The next pass asks IsVisible again.
                ui.OnInfraredModeButton();
                _w.Host.Step(8);
                moves++;
                continue;
            }
            moves = 0;
            // Whole-type anomalies, and those without an object, are pressed at (960, 540), the
            // middle of a 1920 by 1080 picture. The rest are pressed where their object projects
            // on the main camera.
            bool whole = AnomalyManager.WholeAnomalyTypes.Contains(next.type);
            var at = whole || next.anomalyObject is null
                ? new Vector2(960, 540)
                : ToScreen(camera, next.anomalyObject.Transform.Position);
            int before = registry.ReportedAnomalyCount;
            // Some anomalies set a longer hold of their own while in view: hold until the ring is full.
            _w.Input.Press(Engine.Input.PointerButton.Left, at.X, at.Y);
            _w.Host.StepUntil(() => clicks.GetHoldProgress() >= 1f, 600);
            _w.Host.Step();
            _w.Input.Release(Engine.Input.PointerButton.Left);
            _w.Host.Step(2);
            _w.Host.StepUntil(() => !clicks.IsClickLock || entry.Result is not null, 400);
            // Passes when the count rose by exactly one or play stopped during the hold. The
            // message is built on every report, even when the check holds, so it has to cope with
            // a null anomalyObject.
            Assert.True(registry.ReportedAnomalyCount == before + 1 || !GameManager.Instance.IsPlay,
                $"the report of anomaly {next.anomalyId} ({next.type}) at {at} (world {next.anomalyObject?.Transform.Position}, camera {camera.Transform.Position}) missed:\n"
                + UiUnder(at) + "\n" + string.Join("\n", _w.Lines.Split('\n').Where(l => l.Contains("Report")).TakeLast(12)));
            reported.Add(next.anomalyId);
        }

        var data = _w.StepToResult()!.ResultSceneData!;
        Assert.True(data.isSuccess, "the shift failed");
        Assert.Empty(data.unresolvedAnomalys);
        Assert.Equal(reported.Count, data.fixedAnomalyCount);
        Assert.True(reported.Count > 0, "no anomaly occurred in a whole shift");
        // Each id reported here must be in the result's list, which may hold others too.
        Assert.Superset(reported, data.reportedAnomalyIdList!.ToHashSet());
        Assert.Equal("True", _w.ReadSave()["assistant_tohoku_branch"]);
    }

    [Fact]
    public void A_hard_residence_shift_left_unwatched_fails_with_its_misses_on_the_notice()
    {
        var entry = _w.EnterShift(ShiftWorld.Stage(100001, 1, power: 3));
        if (AnomalyControllerManager.Instance is null)
            Assert.Skip("the residence's stage scene holds no anomalies yet");
        var data = _w.StepToResult(25_000)!.ResultSceneData!;
        Assert.False(data.isSuccess);
        Assert.False(data.isFalseReport);
        Assert.NotEmpty(data.unresolvedAnomalys);
        // Either cause of failure will do: the time limit, or at least as many unresolved
        // anomalies as the entry's threshold.
        Assert.True(data.isAnomalyTimeLimit || data.unresolvedAnomalys.Count >= entry.EndAnomalyCountThreshold);
        Assert.Null(data.reportedAnomalyIdList);
        // A missing save file passes as well, and the short circuit keeps ReadSave from being
        // called without one.
        Assert.False(File.Exists(_w.SavePath) && _w.ReadSave().ContainsKey("director_tohoku_branch"));
    }

    static string UiUnder(Vector2 at)
    {
        // With no current event system the list stays empty and only the heading is returned.
        var hits = new List<Engine.UI.UIRaycastHit>();
        Engine.UI.EventSystem.Current?.RaycastAll(at, hits);
        return "UI under the press: " + string.Join(", ", hits.Select(h => h.ToString()));
    }

    static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }
}
