/*
 * Each test places one anomaly in a running shift, holds the left button over it and follows the
 * report to its verdict. Report returns once the click lock is set, which is while the verdict is
 * pending, and AwaitHandBack waits until that lock is released. Checks on the pending state
 * therefore belong between the two calls, and checks on the verdict after the second. View mode
 * and camera are changed through the HUD's own controllers, whose tasks are run to completion
 * before the next report.
 */
using System.Numerics;
using Engine;
using TarvoFramework;
using Vantel.Tests.Anomaly;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>
/// Long-press reports in the real shift scene against one infrared-only anomaly object on camera 0: the
/// wrong view mode and the wrong camera miss, the right one succeeds and gives the used power back.
/// </summary>
public sealed class ReportRoadTests : IDisposable
{
    readonly ShiftWorld _w = new();

    public void Dispose() => _w.Dispose();

    // Camera 0 looks at (0, 0) with 540 world units above the middle: world (300, 100) is screen (1260, 640).
    static readonly Vector2 Screen = new(1260, 640);

    /// <summary>
    /// Call this after EnterShift, which makes the AnomalyManager instance available. The sprite
    /// has to sit on the anomaly layer to be found by a click, and the data ties it to location
    /// index 0, the first camera. The id 777 appears in both the data and its stage data and must
    /// be kept the same.
    /// </summary>
    AnomalyData PlaceInfraredAnomaly()
    {
        var root = new SceneObject("Stage Test Objects");
        var target = ShiftRig.Sprite("Vase", root.Transform, new Vector2(300, 100), new Vector2(120, 160));
        target.SceneObject.Layer = Layers.IndexOf(InGameSceneEntry.AnomalyObjectLayer);
        target.CreateUniqueId();
        var data = AnomalyDataBuilder.Create().SetAnomalyId(777).SetType(AnomalyType.Disappearance).SetLocationData("<81001>", 0).Build();
        data.anomalyObject = target;
        data.anomalyStageData = new AnomalyStageData { anomalyId = 777, anomalyDisplayType = AnomalyDisplayType.Infrared };
        AnomalyManager.Instance!.Add(data);
        return data;
    }

    void Report()
    {
        // Thirty-five frames are enough to fill the hold ring, which is what turns a press into a
        // report.
        _w.Hold(Screen.X, Screen.Y, 35);
        _w.Host.StepUntil(() => ClickEventManager.Instance!.IsClickLock, 5);
    }

    void AwaitHandBack() => _w.Host.StepUntil(() => !ClickEventManager.Instance!.IsClickLock, 400);

    [Fact]
    public void The_wrong_view_mode_and_the_wrong_camera_miss_the_right_report_succeeds_and_gives_the_power_back()
    {
        _w.EnterShift(ShiftWorld.Stage(power: 3));
        var ui = InGameUIManager.Instance!;
        var registry = AnomalyManager.Instance!;
        var verdicts = ui.ReportResultController!;
        var data = PlaceInfraredAnomaly();

        // The camera is right but the view is still the normal one, so the infrared anomaly must
        // be missed.
        Report();
        AwaitHandBack();
        Assert.False(verdicts.LastVerdict!.Value.IsSuccess);
        Assert.Equal(1, ui.PowerController!.CanUsePowerCount);

        _w.Host.Run(ui.CameraViewController!.ChangeAsync(false));
        Assert.Equal(1, ui.CameraViewController.LocationIndex);
        // With infrared on, the camera now at index 1 is the only thing wrong, so this second miss
        // is due to the camera alone.
        _w.Host.Run(ui.DisplayModeController!.ChangeAsync(AnomalyDisplayType.Infrared));
        Report();
        AwaitHandBack();
        Assert.False(verdicts.LastVerdict!.Value.IsSuccess);
        Assert.Equal(2, ui.PowerController.CanUsePowerCount);

        // Passing true steps back to camera 0, where both conditions hold.
        _w.Host.Run(ui.CameraViewController.ChangeAsync(true));
        Report();
        Assert.True(ui.LeftClickReportingController!.IsShown);
        // Looking away while the verdict is pending hides the marker; looking back shows it again.
        _w.Host.Run(ui.CameraViewController.ChangeAsync(false));
        _w.Host.Step();
        Assert.False(ui.LeftClickReportingController.IsShown);
        _w.Host.Run(ui.CameraViewController.ChangeAsync(true));
        _w.Host.Step();
        Assert.True(ui.LeftClickReportingController.IsShown);

        _w.Host.StepUntil(() => verdicts.IsSuccessShown, 200);
        // The success banner holds the shift clock (and with it the HUD clock) while it shows.
        Assert.True(TimeManager.Instance.IsIndividualPause("Main"));
        // Time and text are noted during the banner and compared after 15 more frames; a clock
        // still running would have moved on.
        int held = TimeManager.Instance.GetGameMilliseconds("Main");
        var clock = ui.TimeTextController!.CurrentText;
        _w.Host.Step(15);
        Assert.Equal(held, TimeManager.Instance.GetGameMilliseconds("Main"));
        Assert.Equal(clock, ui.TimeTextController.CurrentText);
        AwaitHandBack();
        Assert.True(verdicts.LastVerdict!.Value.IsSuccess);
        // The count was 2 after the misses and is 0 now, so a success returns the whole used power
        // and not just one report.
        Assert.Equal(0, ui.PowerController.CanUsePowerCount);
        Assert.Contains(data, registry.ReportedAnomalyDataList);
        Assert.DoesNotContain(data, registry.AnomalyDataList);
        // Waited for separately, since the pause of the shift clock may outlast the click lock.
        _w.Host.StepUntil(() => !TimeManager.Instance.IsIndividualPause("Main"), 200);
        Assert.False(verdicts.IsSuccessShown);
    }

    [Fact]
    public void A_shift_that_ends_while_a_found_report_is_pending_shows_no_verdict_counts_nothing_and_ends_the_pending_sound()
    {
        // Shortens the shift to 6,000 ms of real time. The report starts only after 4,500 ms,
        // which leaves less than 1,500 ms for the hold and the verdict, so the shift ends with the
        // report still pending.
        var entry = _w.EnterShift(ShiftWorld.Stage(power: 3), e => e._realMilliseconds = 6000);
        var ui = InGameUIManager.Instance!;
        PlaceInfraredAnomaly();
        _w.Host.Run(ui.DisplayModeController!.ChangeAsync(AnomalyDisplayType.Infrared));
        _w.Host.StepUntil(() => TimeManager.Instance.GetRealMilliseconds("Main") > 4500, 400);
        Report();
        // Confirms that the report did hit the anomaly; after a miss, the checks below would prove
        // nothing about a found one.
        Assert.True(AnomalyManager.Instance!.IsReport);
        var verdicts = ui.ReportResultController!;
        Assert.True(verdicts.IsReportingShown);
        _w.Host.StepUntil(() => !GameManager.Instance.IsPlay, 100);
        Assert.True(verdicts.IsLocked);
        Assert.False(verdicts.IsReportingShown);
        Assert.Null(verdicts.PendingSound);
        var data = _w.StepToResult()!.ResultSceneData!;
        Assert.True(data.isSuccess);
        // No verdict was ever recorded, so the hit does not enter the fixed count, yet the shift
        // itself still ends as a success.
        Assert.Null(verdicts.LastVerdict);
        Assert.Equal(0, data.fixedAnomalyCount);
        _ = entry;
    }
}
