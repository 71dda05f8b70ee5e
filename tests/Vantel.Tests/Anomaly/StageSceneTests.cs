/*
 * Loads the shipped stage scene over its master data and checks that the two agree, then plays
 * shifts on it without a window. LoadStage prepares the data, the camera view and the scene, and
 * returns the scene's controller manager. The shift tests start the clock, run the manager's
 * SetupAsync to choose and schedule anomalies, and then alternate UpdateAsync with a host step for
 * each frame. The last tests leave the schedule out and look only at light and floors. The rig,
 * one per test, owns the world, the registry and the view.
 */
using System.Numerics;
using Engine;
using Engine.Async;
using Engine.Rendering;
using TarvoFramework;
using Xunit;
using static Vantel.Tests.Anomaly.KindFixture;

namespace Vantel.Tests.Anomaly;

/// <summary>The residence's stage scene as shipped: its data checked, and shifts on it played headless.</summary>
[Collection("Anomaly")]
public sealed class StageSceneTests : IDisposable
{
    readonly ShiftRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The master data, the view and the scene registration come before the load, since the scene
    /// is loaded by name and its objects work from that data. The one host step gives them a frame
    /// before the manager is used.
    /// </summary>
    AnomalyControllerManager LoadStage(long difficulty = 0)
    {
        var data = _rig.LoadMasters(100001, difficulty);
        _rig.View.Setup(0);
        AppStartup.RegisterScenes(_rig.World);
        _rig.World.LoadSceneNow("Stage100001", SceneLoadMode.Additive);
        _rig.Host.Step();
        return AnomalyControllerManager.Instance!;
    }

    [Fact]
    public void Every_controller_has_its_row_its_pictures_and_known_sounds()
    {
        var manager = LoadStage();
        var controllers = manager.AllListedControllers.ToList();
        var rows = MasterManager.Instance.GetStageAnomalyListMaster(100001)!.GetAll()!;
        // Sorted ids are compared as whole lists, so a missing or an extra controller fails. An id
        // doubled on both sides would still match, hence the separate Distinct checks.
        Assert.Equal(rows.Select(r => (int)r.AnomalyId).Order(), controllers.Select(c => c.AnomalyId).Order());
        Assert.Equal(controllers.Count, controllers.Select(c => c.AnomalyId).Distinct().Count());
        Assert.Equal(controllers.Count, controllers.Select(c => c.Name).Distinct().Count());

        int locations = InGameMasterManager.Instance.CameraLocationMaster!.CameraLocationList.Count;
        Assert.Equal(locations, manager.BackgroundControllers.Count);
        Assert.All(manager.BackgroundControllers, b => Assert.True(b.FloorObject is not null && b.FloorNightObject is not null));
        Assert.Equal(manager.BackgroundControllers.Count, manager.BackgroundControllers.Distinct().Count());

        foreach (var c in controllers)
        {
            Assert.True(c.DayObject is not null && c.NightObject is not null, c.Name);
            var row = rows.First(r => r.AnomalyId == c.AnomalyId);
            Assert.Equal((AnomalyType)row.AnomalyType, c.AnomalyType);
            // The controller sits under the location its row names.
            Assert.Equal(manager.AnomalyLists[(int)row.LocationId].locationName, c.Transform.Parent!.Parent!.SceneObject.Name);
            var keys = c._anomalySoundDataList.Select(s => s.audioData.accessKey)
                .Concat(c._anomalyExternalSoundDataList.Select(s => s.audioData.accessKey));
            // Loading each key through the audio manager catches a misspelt key, which would
            // otherwise show only when the anomaly plays its sound.
            foreach (var key in keys)
                Assert.NotNull(_rig.Host.Run(AudioManager.Instance!.GetAudioData(AudioKind.Se, AudioLoadType.Key, key)));
        }

        // At least thirty anomalies a difficulty (hard shifts also draw the normal rows), over the show/hide kinds.
        Assert.True(rows.Count(r => r.Difficultylevel == 0) >= 30);
        Assert.True(rows.Count >= 30);
        Assert.True(controllers.Select(c => c.GetType()).Distinct().Count() >= 10);
    }

    [Theory]
    [InlineData(0, 11UL)]
    [InlineData(1, 12UL)]
    public void A_whole_shift_occurs_out_of_sight_and_every_anomaly_is_reported_and_reverted(long difficulty, ulong seed)
    {
        // Seeded before loading and set-up, so whatever they draw is the same on every run and a
        // failure can be repeated.
        PlatformSeed(seed);
        var manager = LoadStage(difficulty);
        _rig.StartClock(realMilliseconds: ShiftRig.ShiftLength());
        _rig.Host.Run(manager.SetupAsync(_rig.Ambience, 0));
        var active = manager.ActiveControllers.ToList();
        Assert.Equal(InGameMasterManager.Instance.StageAnomalyListMaster!.CurrentDatas!.Count, active.Count);
        Assert.NotEmpty(manager.UnusedControllers);
        // The latest scheduled time among the chosen anomalies. The walk below goes on at least 4
        // seconds past it.
        int last = active.Max(c => c.RealMilliseconds);

        // Walk the cameras round the house, a location every two seconds, until everything has occurred.
        int frame = 0;
        // Time alone does not end the walk, as an anomaly whose time has come can still be waiting
        // for the camera to leave its location. The cap of 30 * 1200 frames, twenty minutes at 30
        // frames a second, stops a stuck one from looping for ever; the check after the loop then
        // names it.
        while ((_rig.RealMs < last + 4000 || active.Any(c => !c.IsAnomaly)) && frame++ < 30 * 1200)
        {
            if (frame % 60 == 0) _rig.View.SetLocation((_rig.View.LocationIndex + 1) % _rig.View.LocationCount);
            // The task is not awaited, because its continuations need the host to step. Waiting
            // for it here would stop the frames it depends on.
            manager.UpdateAsync(_rig.Host.FrameTime).Forget();
            _rig.Host.Step();
        }
        Assert.All(active, c => Assert.True(c.IsAnomaly, c.Name));
        Assert.Equal(active.Count, _rig.Registry.AnomalyCount);
        Assert.All(manager.UnusedControllers, c => Assert.False(c.IsAnomaly));

        // Report each one where it is, by a press on its picture (or anywhere, for weather).
        foreach (var c in active)
        {
            _rig.View.SetLocation(c.LocationData!.index);
            // Some anomalies can be seen in only one of the two views, so the view is switched
            // when the current one does not show this anomaly.
            if (!c.IsVisible(_rig.IsInfrared)) _rig.ToggleInfrared();
            Step(manager, 2);
            // A path mover has one picture for each step, and only the current step's picture is
            // where the anomaly now stands. The others have one picture for each view.
            var target = c is AnomalyPathMoveController p && p._pathDayObjects.Count > 0
                ? p._pathDayObjects[p.CurrentStep] : (_rig.IsInfrared ? c.NightObject! : c.DayObject!);
            // Without a collider the press goes to the middle of the location. Locations lie 1920
            // units apart along x, so index 2 gives x = 3840.
            var at = target.Collider is { } box ? box.WorldCenter : new Vector2(1920 * c.LocationData.index, 0);
            Assert.True(Report(_rig, at, 5f), c.Name);
            Step(manager, 2);
            Assert.True(c.IsReported, c.Name);
            // After the report the picture must no longer be drawn, which takes both an active
            // object and an enabled renderer. Disappearance and replacement are exempt, so their
            // picture may still show once things are back to normal.
            Assert.False(target.SceneObject.ActiveInHierarchy && target.Renderer?.Enabled == true && c is not AnomalyDisappearanceController
                && c is not AnomalyReplacementController, c.Name);
        }
        Assert.Equal(0, _rig.Registry.AnomalyCount);
        // Fails only if the time limit was flagged while fewer anomalies were reported than had
        // been scheduled.
        Assert.False(InGameContext.IsAnomalyTimeLimit && _rig.Registry.ReportedAnomalyCount < active.Count);
    }

    [Fact]
    public void Without_a_schedule_the_selected_anomalies_sit_the_shift_out_and_say_so()
    {
        // Opened before the stage loads, so that the warning written during set-up is captured.
        using var log = new GameData.LogLines();
        var manager = LoadStage();
        // No distribution row fits a difficulty of 9: the schedule cannot be built.
        var distribution = InGameMasterManager.Instance.AnomalyDistributionMaster!;
        // Replaces the distribution that LoadStage had prepared, and so must come after it and
        // before SetupAsync, which builds the schedule from it.
        distribution.SetData(InGameMasterManager.Instance.StageAnomalyListMaster!.CurrentDatas!, 9);
        _rig.StartClock();
        _rig.Host.Run(manager.SetupAsync(_rig.Ambience, 0));
        Assert.Empty(manager.ActiveControllers);
        Assert.True(log.Has("発生時間がないため発生しません", LogLevel.Warning));
        // 1800 frames, one minute at 30 frames a second, in which no anomaly may turn up.
        for (int i = 0; i < 30 * 60; i++) { manager.UpdateAsync(_rig.Host.FrameTime).Forget(); _rig.Host.Step(); }
        Assert.Equal(0, _rig.Registry.AnomalyCount);
    }

    void Step(AnomalyControllerManager manager, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            manager.UpdateAsync(_rig.Host.FrameTime).Forget();
            _rig.Host.Step();
        }
    }

    static void PlatformSeed(ulong seed) => Engine.Platform.PlatformServices.Random = new Engine.Platform.GameRandom(seed);

    [Fact]
    public void Each_location_is_lit_by_its_own_light_and_a_blackout_darkens_it_alone()
    {
        var manager = LoadStage();
        foreach (var b in manager.BackgroundControllers) b.Setup(0.5f);
        _rig.Host.Step();
        var b1 = manager.BackgroundControllers[1];
        // Samples the light in the middle of a location, under that location's own name, so that
        // each result can be compared with its neighbours'.
        Vector3 At(int location) => LightSet.Sample(new Vector2(1920 * location, 0), "Location" + location);
        var lit = At(1);
        Assert.True(lit.X > 0.5f);
        Assert.Equal(lit, At(0));

        b1.SetBlackout(true);
        // The blackout flag is carried into the lights by this call and shows after the next step.
        // Sampling comes only then.
        manager.UpdateStageBrightness();
        _rig.Host.Step();
        Assert.Equal(Vector3.Zero, At(1));
        // Locations 0 and 2 lie on either side of the dark one, so a blackout that spilled over
        // would show in one of them.
        Assert.Equal(lit, At(0));
        Assert.Equal(lit, At(2));
        b1.SetBlackout(false);
        manager.UpdateStageBrightness();
        _rig.Host.Step();
        Assert.Equal(lit, At(1));
    }

    [Fact]
    public void The_floors_follow_the_view_mode()
    {
        var manager = LoadStage();
        manager.UpdateStageFloor();
        // Exactly one of the two floors may be active in each view. Both active or both inactive
        // fails.
        Assert.All(manager.BackgroundControllers, b => Assert.True(b.FloorObject!.ActiveSelf && !b.FloorNightObject!.ActiveSelf));
        _rig.ToggleInfrared();
        manager.UpdateStageFloor();
        Assert.All(manager.BackgroundControllers, b => Assert.True(!b.FloorObject!.ActiveSelf && b.FloorNightObject!.ActiveSelf));
    }
}
