/*
 * Drives single anomaly controllers through a shift on a headless host and checks what is drawn,
 * registered and reportable at each stage. Each test builds its controller with Make, due at 1000
 * ms at location 1, then moves the camera away, runs the clock past that time, comes back or
 * switches mode, and in several cases presses on a spot. The rig has no controller manager, so a
 * controller is updated only by Frames and FramesUntil; that is why a frame follows a camera
 * change, mode switch or report before the controller is checked. The shared "Anomaly" collection
 * keeps these tests from running in parallel, which matters because the rig replaces process-wide
 * singletons and the save directory.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Vantel.Tests.Anomaly.KindFixture;

namespace Vantel.Tests.Anomaly;

/// <summary>Each show/hide kind over a shift on the headless clock: out of sight, first sight, view modes, report, revert.</summary>
[Collection("Anomaly")]
public sealed class KindLifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so clock,
    /// registry and camera start fresh every time.
    /// </summary>
    readonly ShiftRig _rig = new();

    public KindLifecycleTests()
    {
        // Location 1 is shown because Make places its anomaly there by default: every test starts
        // with the anomaly's spot in view.
        _rig.Locations(3, shown: 1);
        _rig.StartClock();
    }

    /// <summary>
    /// Puts back the random source and save directory that the rig swapped out, so later tests do
    /// not inherit them.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each row holds the controller's name, the type it must register and its raw description
    /// text. The type alone does not identify a kind: the open/close and rotation controllers both
    /// register as OpenClose and differ only in text.
    /// </summary>
    public static TheoryData<string, AnomalyType, string> ModelKinds => new()
    {
        { nameof(AnomalyExtraController), AnomalyType.Extra, "<40043>" },
        { nameof(AnomalyIntruderController), AnomalyType.Intruder, "<40045>" },
        { nameof(AnomalyLightsController), AnomalyType.Lights, "<40050>" },
        { nameof(AnomalyOpenCloseController), AnomalyType.OpenClose, "<40044>" },
        { nameof(AnomalyRotationController), AnomalyType.OpenClose, "<40056>" },
        { nameof(AnomalyDisappearanceOverwriteController), AnomalyType.Disappearance, "<40039>" },
        { nameof(AnomalyGrowthShrinkOverwriteController), AnomalyType.GrowthShrink, "<40041>" },
        { nameof(AnomalyMovementOverwriteController), AnomalyType.Movement, "<40040>" },
    };

    /// <summary>
    /// A theory row can only carry the kind as a string, while Make needs a type argument, so the
    /// switch joins the two. A row added to ModelKinds without an arm here fails with the
    /// ArgumentException.
    /// </summary>
    static BaseAnomalyController MakeByName(ShiftRig rig, string kind) => kind switch
    {
        nameof(AnomalyExtraController) => Make<AnomalyExtraController>(rig),
        nameof(AnomalyIntruderController) => Make<AnomalyIntruderController>(rig),
        nameof(AnomalyLightsController) => Make<AnomalyLightsController>(rig),
        nameof(AnomalyOpenCloseController) => Make<AnomalyOpenCloseController>(rig),
        nameof(AnomalyRotationController) => Make<AnomalyRotationController>(rig),
        nameof(AnomalyDisappearanceOverwriteController) => Make<AnomalyDisappearanceOverwriteController>(rig),
        nameof(AnomalyGrowthShrinkOverwriteController) => Make<AnomalyGrowthShrinkOverwriteController>(rig, configure: Dummies),
        nameof(AnomalyMovementOverwriteController) => Make<AnomalyMovementOverwriteController>(rig, configure: Dummies),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Runs as Make's configure step, while the root is still inactive and before InitializeAsync
    /// and Setup, so the controller already has its dummies when those run.
    /// </summary>
    static void Dummies(AnomalyDummyOverwriteController c, SceneObject root)
    {
        // The 400 offset keeps the hit boxes apart: the day sprite covers x 2120 to 2320 and the
        // dummy 2520 to 2720, so a press on the dummy cannot land on the day object.
        c._dummyObject = ShiftRig.Sprite("Dummy", root.Transform, Spot(1) + new Vector2(400, 0), Size);
        c._dummyNightObject = ShiftRig.Sprite("DummyNight", root.Transform, Spot(1) + new Vector2(400, 0), Size);
    }

    [Theory]
    [MemberData(nameof(ModelKinds))]
    public void A_model_kind_occurs_out_of_sight_shows_by_mode_and_reverts_on_report(string kind, AnomalyType type, string text)
    {
        var c = MakeByName(_rig, kind);
        // Null for the kinds without a dummy. On(null) is false, so the same assertions serve both
        // groups.
        var dummy = (c as AnomalyDummyOverwriteController)?._dummyObject;
        Assert.False(On(c.DayObject) || On(c.NightObject) || On(dummy));

        // Its time comes while the player watches its location: it waits.
        _rig.FramesUntil(1500, c);
        // The clock is at 1500 ms or more, past the due time of 1000 ms, so only the camera's
        // position can be holding it back.
        Assert.False(c.IsAnomaly);
        Assert.Equal(0, _rig.Registry.AnomalyCount);

        // The first frame the camera is elsewhere it occurs, registered and already in place.
        _rig.ChangeCamera();
        // One frame is enough, because the due time has already passed and the change of location
        // was the last condition.
        _rig.Frames(1, c);
        Assert.True(c.IsAnomaly);
        Assert.False(c.IsViewStart);
        var data = Assert.Single(_rig.Registry.AnomalyDataList);
        Assert.Equal((type, text, 1), (data.type, data.descriptionRawText, data.locationData!.index));
        Assert.True(On(c.DayObject) && !On(c.NightObject));
        Assert.Equal(dummy is not null, On(dummy));
        // The layer is what makes the object reportable: Report searches only the mask of this
        // layer. The check after the report expects the other layer, which takes the object out of
        // reach of later presses.
        Assert.Equal(BaseAnomalyController.AnomalyLayerName, Layers.NameOf(c.DayObject!.SceneObject.Layer));

        // Infrared swaps the pictures; back again swaps them back.
        _rig.ToggleInfrared();
        _rig.Frames(1, c);
        Assert.True(!On(c.DayObject) && On(c.NightObject));
        Assert.Equal(dummy is not null, On((c as AnomalyDummyOverwriteController)?._dummyNightObject));
        _rig.ToggleInfrared();
        _rig.Frames(1, c);
        Assert.True(On(c.DayObject) && !On(c.NightObject));

        // Seen when the camera comes back; a press on the changed picture (or the dummy) reports it.
        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        Assert.True(c.IsViewStart);
        // Dummy kinds are pressed at x 2620 and the others at 2220, so for the former the test
        // proves that the dummy's own collider leads to the same anomaly.
        Assert.True(Report(_rig, dummy is not null ? Spot(1) + new Vector2(400, 0) : Spot(1)));
        _rig.Frames(1, c);
        Assert.True(c.IsReported);
        Assert.False(On(c.DayObject) || On(c.NightObject) || On(dummy));
        Assert.Equal(BaseAnomalyController.NonAnomalyLayerName, Layers.NameOf(c.DayObject.SceneObject.Layer));

        // Reverted for good: a later mode switch shows nothing and a second press finds nothing.
        _rig.ToggleInfrared();
        _rig.Frames(2, c);
        Assert.False(On(c.DayObject) || On(c.NightObject));
        Assert.False(Report(_rig, Spot(1)));
    }

    /// <summary>
    /// Occurring, being drawn and being first seen are separate here: the anomaly occurs on time in
    /// normal mode, but first sight needs both its location in view and a matching mode.
    /// </summary>
    [Fact]
    public void An_infrared_only_anomaly_shows_and_is_first_seen_only_in_infrared()
    {
        var c = Make<AnomalyExtraController>(_rig, display: AnomalyDisplayType.Infrared);
        _rig.ChangeCamera();
        _rig.FramesUntil(1500, c);
        // Occurrence does not depend on the mode, so the controller counts as an anomaly although
        // neither picture is on.
        Assert.True(c.IsAnomaly);
        Assert.False(On(c.DayObject) || On(c.NightObject));

        // In view but in normal mode: not seen yet, and a press on it is refused.
        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        Assert.False(c.IsViewStart);
        Assert.False(Report(_rig, Spot(1)));

        _rig.ToggleInfrared();
        _rig.Frames(1, c);
        Assert.True(c.IsViewStart);
        Assert.True(On(c.NightObject) && !On(c.DayObject));
        _rig.ToggleInfrared();
        _rig.Frames(1, c);
        Assert.False(On(c.DayObject) || On(c.NightObject));
    }

    /// <summary>
    /// Here the day and night objects are the normal picture and the targets are the changed one,
    /// so the day object is visible before the anomaly and again after the report, unlike the kinds
    /// in ModelKinds.
    /// </summary>
    [Fact]
    public void A_replacement_shows_the_normal_object_except_while_it_stands_and_is_visible()
    {
        AnomalyReplacementController c = Make<AnomalyReplacementController>(_rig, display: AnomalyDisplayType.Normal, configure: (k, root) =>
        {
            // The targets share the normal object's position, so a press at Spot(1) falls on
            // whichever of them is standing there.
            k._targetAnomalyObject = ShiftRig.Sprite("Target", root.Transform, Spot(1), Size);
            k._targetAnomalyNightObject = ShiftRig.Sprite("TargetNight", root.Transform, Spot(1), Size);
        });
        _rig.Frames(1, c);
        Assert.True(On(c.DayObject) && !On(c._targetAnomalyObject));

        _rig.ChangeCamera();
        _rig.FramesUntil(1500, c);
        Assert.True(!On(c.DayObject) && !On(c.NightObject) && On(c._targetAnomalyObject));

        // Not visible in infrared: the normal night object stands in, the targets are off.
        _rig.ToggleInfrared();
        _rig.Frames(1, c);
        Assert.True(On(c.NightObject) && !On(c._targetAnomalyObject) && !On(c._targetAnomalyNightObject));
        _rig.ToggleInfrared();
        _rig.Frames(1, c);

        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        Assert.True(Report(_rig, Spot(1)));
        _rig.Frames(1, c);
        Assert.True(On(c.DayObject) && !On(c._targetAnomalyObject));
    }

    [Fact]
    public void Weather_shows_only_its_weather_object_and_is_reported_anywhere_on_its_view()
    {
        SceneObject? rain = null;
        // Make calls configure before it returns, so the captured variable is already set when the
        // next line reads it.
        var c = Make<AnomalyWeatherController>(_rig, configure: (k, root) => k._weatherObject = rain = new SceneObject("Rain", root.Transform));
        Assert.False(rain!.ActiveSelf);
        _rig.ChangeCamera();
        _rig.FramesUntil(1500, c);
        Assert.True(rain.ActiveSelf);
        Assert.False(On(c.DayObject) || On(c.NightObject));
        Assert.Equal(AnomalyType.Weather, _rig.Registry.AnomalyDataList[0].type);

        // A press far from anything on another view finds nothing; on its own view it reports the weather.
        Assert.False(Report(_rig, new Vector2(1920 * 2, -400)));
        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        // The point (1120, -400) lies 1100 left of and 500 below Spot(1), far outside the sprites'
        // boxes, so the location alone must carry this report.
        Assert.True(Report(_rig, new Vector2(1920 - 800, -400)));
        _rig.Frames(1, c);
        Assert.False(rain.ActiveSelf);
    }

    /// <summary>
    /// On asks only whether the object is active, Drawn also whether its renderer is enabled. This
    /// kind hides by the renderer and leaves the object active, so its collider can still take a
    /// press on the empty spot.
    /// </summary>
    [Fact]
    public void A_disappearance_keeps_its_colliders_and_hides_its_renderers_while_it_stands()
    {
        var c = Make<AnomalyDisappearanceController>(_rig);
        _rig.Frames(1, c);
        Assert.True(Drawn(c.DayObject) && On(c.NightObject) && !Drawn(c.NightObject));

        _rig.ChangeCamera();
        _rig.FramesUntil(1500, c);
        Assert.True(c.IsAnomaly);
        // Gone in both views while it stands, in whichever mode.
        Assert.False(Drawn(c.DayObject) || Drawn(c.NightObject));
        _rig.ToggleInfrared();
        _rig.Frames(1, c);
        Assert.False(Drawn(c.DayObject) || Drawn(c.NightObject));
        _rig.ToggleInfrared();
        _rig.Frames(1, c);

        // The empty spot takes the report; the object comes back in the view's mode.
        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        Assert.True(Report(_rig, Spot(1)));
        _rig.Frames(1, c);
        Assert.True(Drawn(c.DayObject) && !Drawn(c.NightObject));
        // After the report the pictures must go on following the mode, whereas a reverted model
        // kind stays hidden.
        _rig.ToggleInfrared();
        _rig.Frames(1, c);
        Assert.True(!Drawn(c.DayObject) && Drawn(c.NightObject));
    }

    [Fact]
    public void A_path_move_walks_its_steps_and_a_press_on_the_figure_reports_it()
    {
        var c = Make<AnomalyPathMoveController>(_rig, configure: (k, root) =>
        {
            // Steps are counted in real milliseconds. The three sprites stand 300 apart at x 2220,
            // 1920 and 1620, so their 200-wide boxes do not overlap and a press tells them apart.
            k._stepMilliseconds = 2000;
            for (int i = 0; i < 3; i++)
            {
                k._pathDayObjects.Add(ShiftRig.Sprite($"Step{i}", root.Transform, Spot(1) + new Vector2(-300 * i, 0), Size));
                k._pathNightObjects.Add(ShiftRig.Sprite($"StepNight{i}", root.Transform, Spot(1) + new Vector2(-300 * i, 0), Size));
            }
        });
        _rig.ChangeCamera();
        _rig.FramesUntil(1500, c);
        Assert.True(c.IsAnomaly);
        Assert.Equal(0, c.CurrentStep);
        Assert.True(On(c._pathDayObjects[0]) && !On(c._pathDayObjects[1]));

        // It occurred between 1000 ms and about 1530 ms, so after 2100 ms more it has stood for
        // over one step length but less than two: index 1.
        _rig.FramesUntil(_rig.RealMs + 2100, c);
        Assert.Equal(1, c.CurrentStep);
        Assert.True(!On(c._pathDayObjects[0]) && On(c._pathDayObjects[1]));
        // More than 8 s have now passed, at least four step lengths, yet the index holds at 2, the
        // last of three steps.
        _rig.FramesUntil(_rig.RealMs + 6000, c);
        Assert.Equal(2, c.CurrentStep);

        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        // The figure has left its first step, so its old place must refuse the press; the next
        // one, 600 to the left, is where step 2 stands.
        Assert.False(Report(_rig, Spot(1)));
        Assert.True(Report(_rig, Spot(1) + new Vector2(-600, 0)));
        _rig.Frames(1, c);
        Assert.True(c._pathDayObjects.Concat(c._pathNightObjects).All(o => !On(o)));
    }

    [Fact]
    public void An_anomaly_left_unreported_past_its_limit_closes_reception_and_fails_the_shift()
    {
        // 8 game hours over 600 s: 48 game ms per real ms; a 10 s limit is 480 000 game ms after first sight.
        var c = Make<AnomalyExtraController>(_rig, configure: (k, _) => k._anomalyTimeLimitRealMilliseconds = 10_000);
        _rig.ChangeCamera();
        _rig.FramesUntil(1500, c);
        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        Assert.True(c.IsViewStart);
        // The limit runs from first sight, so the start value is read only after IsViewStart has
        // turned true.
        int seenAt = c.AnomalyOccurredGameMilliseconds;

        // Frames last about 33 ms, so this stops at roughly 9,933 ms at the latest, still under
        // 10,000. The next 200 ms take it to at least 10,100 ms, or 484,800 game ms.
        _rig.FramesUntil(_rig.RealMs + 9_900, c);
        Assert.False(InGameContext.IsAnomalyTimeLimit);
        _rig.FramesUntil(_rig.RealMs + 200, c);
        Assert.True(InGameContext.IsAnomalyTimeLimit);
        Assert.True(_rig.GameMs >= seenAt + 480_000);
        Assert.True(_rig.Registry.IsReceptionClosed);
        Assert.False(Report(_rig, Spot(1)));
    }

    /// <summary>
    /// Checks the locks at three points: still open after the anomaly occurs unseen, set in the
    /// frame that first sees it, and released in the frame after the report.
    /// </summary>
    [Fact]
    public void Locks_and_the_hold_ring_are_set_on_first_sight_and_released_by_the_report()
    {
        var c = Make<AnomalyExtraController>(_rig, configure: (k, _) =>
        {
            k._isUseCameraLock = true;
            k._isUseInfraredLock = true;
            k._clickHoldTime = 2.5f;
        });
        _rig.ChangeCamera();
        _rig.FramesUntil(1500, c);
        Assert.False(_rig.UI.IsCameraLocked);
        _rig.ChangeCamera(isPrev: true);
        _rig.Frames(1, c);
        Assert.True(_rig.UI.IsCameraLocked && _rig.UI.IsInfraredLocked && _rig.Ring.IsGlitching);
        Assert.Equal(BaseAnomalyController.HoldRingColor, _rig.Ring.Color);

        // While locked the buttons only shake the view.
        _rig.UI.OnCameraChangeButton(false);
        _rig.UI.OnInfraredModeButton();
        // Five frames give a camera or mode change, had a button started one, time to show up
        // before the state is checked.
        _rig.Host.Step(5);
        Assert.Equal(1, _rig.View.LocationIndex);
        Assert.False(_rig.IsInfrared);

        // Report calls the registry directly, so the 2.5 hold time set above is not waited out
        // here.
        Assert.True(Report(_rig, Spot(1)));
        _rig.Frames(1, c);
        Assert.False(_rig.UI.IsCameraLocked || _rig.UI.IsInfraredLocked || _rig.Ring.IsGlitching);
        Assert.Equal(new Color32(255, 255, 255, 255), _rig.Ring.Color);
    }
}
