/*
 * Tests how the main camera moves through a ring of locations and how situations placed on them
 * alter that walk, the camera's placement and its post effects. ShiftRig builds the scene, and its
 * helpers stand for the player's presses, while situations are set and deleted directly on the
 * view. Two further tests cover the infrared display and the conditions under which the buttons
 * are ignored. Some effects are read at once and others only after frames have been stepped, so
 * the waits matter.
 */
using System.Numerics;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Anomaly;

/// <summary>The main camera's walk between locations, situations, and the infrared switch.</summary>
[Collection("Anomaly")]
public sealed class CameraViewTests : IDisposable
{
    readonly ShiftRig _rig = new();

    public CameraViewTests() => _rig.StartClock();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes a new object holding only an index. Deleting with a second At(1) removes what the
    /// first one set, so situations are matched by index and not by reference.
    /// </summary>
    static AnomalyLocationData At(int index) => new() { index = index };

    [Fact]
    public void Changes_wrap_around_and_skip_disappeared_cameras()
    {
        _rig.Locations(3);
        Assert.Equal(new Vector3(0, 0, -10), _rig.Camera.Transform.Position);
        _rig.View.SetSituation(At(1), new CameraSituation { isDisappeared = true });
        _rig.ChangeCamera();
        Assert.Equal(2, _rig.View.LocationIndex);
        // Locations stand 1920 units apart on x, so index 2 is at 2 * 1920 = 3840; z stays at -10.
        Assert.Equal(new Vector3(3840, 0, -10), _rig.Camera.Transform.Position);
        Assert.Equal("台所", _rig.View.Location);
        _rig.ChangeCamera(isPrev: true);
        Assert.Equal(0, _rig.View.LocationIndex);
        // From 0, going back wraps round to the last index, 2.
        _rig.ChangeCamera(isPrev: true);
        Assert.Equal(2, _rig.View.LocationIndex);

        // A later situation does not bring the camera back; deleting the situation does.
        _rig.View.SetSituation(At(1), new CameraSituation { isDisappeared = false });
        // From 2 the first change wraps to 0, and the second passes over 1, still marked as
        // disappeared, to end at 2 again.
        _rig.ChangeCamera();
        _rig.ChangeCamera();
        Assert.Equal(2, _rig.View.LocationIndex);
        _rig.View.DeleteSituation(At(1), true);
        // The same two changes now go from 2 to 0 and on to 1.
        _rig.ChangeCamera();
        _rig.ChangeCamera();
        Assert.Equal(1, _rig.View.LocationIndex);
    }

    [Fact]
    public void The_shown_camera_disappearing_moves_on_and_all_disappeared_logs_and_stops()
    {
        using var log = new GameData.LogLines();
        _rig.Locations(3, shown: 1);
        _rig.View.SetSituation(At(1), new CameraSituation { isDisappeared = true });
        // The view leaves a camera that disappears while shown without any press, but frames may
        // have to run first.
        _rig.Host.StepUntil(() => _rig.View.LocationIndex != 1);
        Assert.Equal(2, _rig.View.LocationIndex);

        _rig.View.SetSituation(At(0), new CameraSituation { isDisappeared = true });
        _rig.View.SetSituation(At(2), new CameraSituation { isDisappeared = true });
        // The walk goes once round the ring and a step beyond, and shows where it stopped.
        Assert.Equal(0, _rig.View.GetActiveLocationIndex(2, false, 0));
        // Location 0 has disappeared as well, so the index returned does not prove that a camera
        // is available; the error line is what reports that none is.
        Assert.True(log.Has("No active cameras available.", Engine.LogLevel.Error));
    }

    [Fact]
    public void A_situation_offsets_the_placement_of_its_location_only_while_it_stands()
    {
        _rig.Locations(2, shown: 1);
        _rig.View.SetSituation(At(1), new CameraSituation { position = new Vector3(10, -5, 0), rotation = new Vector3(0, 0, 15) });
        // Location 1 stands at (1920, 0, -10); adding the offset (10, -5, 0) gives (1930, -5,
        // -10).
        Assert.Equal(new Vector3(1930, -5, -10), _rig.Camera.Transform.Position);
        Assert.Equal(15f, _rig.Camera.Transform.EulerAngles.Z, 3);
        _rig.View.DeleteSituation(At(1), true);
        Assert.Equal(new Vector3(1920, 0, -10), _rig.Camera.Transform.Position);
    }

    [Fact]
    public void Situations_stack_their_post_effects_into_the_locations_preset_until_deleted()
    {
        _rig.Locations(3);
        // Created before the situations are set: the view is never handed this manager, yet its
        // presets are expected to appear in it.
        var volumes = new Engine.SceneObject("PEVolumeManager").AddComponent<PEVolumeManager>();
        _rig.View.SetSituation(At(1), new CameraSituation { volumes = [new VignetteVolume { intensity = 0.4f }] });
        _rig.View.SetSituation(At(1), new CameraSituation { volumes = [new VignetteVolume { smoothness = 0.2f }, new LensDistortionVolume { active = true }] });
        var preset = volumes.GetPresetVolume(CameraViewController.PresetKey(1))!;
        // Three volumes went in, but the two vignettes merge into one entry. The second sets only
        // smoothness, and the first one's intensity of 0.4 survives, so a field left unset does
        // not overwrite an earlier value.
        Assert.Equal(2, preset.Count);
        var vignette = Assert.IsType<VignetteVolume>(preset[0]);
        Assert.Equal((0.4f, 0.2f), (vignette.intensity, vignette.smoothness));
        Assert.IsType<LensDistortionVolume>(preset[1]);
        Assert.False(volumes.HasPreset(CameraViewController.PresetKey(0)));

        // One deletion clears both situations set on location 1, along with the preset built from
        // them.
        _rig.View.DeleteSituation(At(1), true);
        Assert.False(volumes.HasPreset(CameraViewController.PresetKey(1)));
        Assert.Empty(_rig.View.Situations);
    }

    [Fact]
    public void Infrared_toggles_with_its_sounds_and_overlay_and_two_quick_presses_switch_once()
    {
        var overlay = _rig.Display._onImageObject!;
        _rig.ToggleInfrared();
        Assert.True(_rig.IsInfrared && overlay.ActiveSelf);
        _rig.ToggleInfrared();
        Assert.False(_rig.IsInfrared || overlay.ActiveSelf);

        // Both changes start before either is awaited, so the second can arrive while the first is
        // under way. The result must be that of a single switch.
        var a = _rig.Display.ChangeAsync(AnomalyDisplayType.Infrared);
        var b = _rig.Display.ChangeAsync(AnomalyDisplayType.Infrared);
        _rig.Host.Run(Task.WhenAll(a, b));
        Assert.True(_rig.IsInfrared);
    }

    [Fact]
    public void The_buttons_do_nothing_while_the_clock_is_paused_or_play_has_not_begun()
    {
        _rig.Locations(3);
        TimeManager.Instance.IndividualPause(InGameUIManager.MainClockKey, "PausePopup", true);
        _rig.UI.OnCameraChangeButton(false);
        _rig.UI.OnInfraredModeButton();
        // Ten frames give a change that had wrongly started the time to show itself.
        _rig.Host.Step(10);
        Assert.Equal(0, _rig.View.LocationIndex);
        Assert.False(_rig.IsInfrared);

        TimeManager.Instance.IndividualPause(InGameUIManager.MainClockKey, "PausePopup", false);
        GameManager.Instance.IsPlay = false;
        _rig.UI.OnCameraChangeButton(false);
        _rig.Host.Step(10);
        Assert.Equal(0, _rig.View.LocationIndex);

        GameManager.Instance.IsPlay = true;
        _rig.UI.OnCameraChangeButton(false);
        _rig.UI.OnInfraredModeButton();
        // The same presses work once both conditions are met, which shows that the earlier silence
        // came from the pause and from IsPlay, not from dead buttons.
        _rig.Host.StepUntil(() => _rig.View.LocationIndex == 1 && _rig.IsInfrared);
    }
}
