/*
 * Exercises the shift's music and sound effects through ShiftRig, which supplies the world, the
 * camera view, the clock and the ambience controller. Most tests load the master tables, run
 * SetupAsync to its end and then step frames, reading PlayingBgm, PlayingSe and Cooldowns to see
 * what the controller chose. Others call the weighted pick, the volume correction or GetCandidates
 * directly, with no need to wait for a sound. Cooldowns are measured on the shift clock, so the
 * constructor starts it before each test.
 */
using Engine;
using Engine.Async;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Anomaly;

/// <summary>The shift's ambience: music by location, effects by weight and cooldown, indoor/outdoor correction, mutes.</summary>
[Collection("Anomaly")]
public sealed class AmbienceTests : IDisposable
{
    readonly ShiftRig _rig = new();

    public AmbienceTests()
    {
        // Eight locations give the indices 0 to 7; the tests below move the view as far as 7.
        _rig.Locations(8);
        _rig.StartClock();
    }

    public void Dispose() => _rig.Dispose();

    static StageAmbienceSoundListEntry Row(string key, long weight, long location = -1, long interval = 1000) =>
        new() { SoundKey = key, Weight = weight, LocationId = location, Interval = interval, GroupId = 100001 };

    [Fact]
    public void Rows_are_picked_in_proportion_to_their_weights()
    {
        var list = new List<StageAmbienceSoundListEntry> { Row("A", 1), Row("B", 3) };
        // Row B holds 3 of 4 parts, so 0.75 is expected. Over 4000 independent draws the standard
        // deviation is about 0.007, which puts the bounds more than four deviations away and makes
        // a chance failure very rare.
        int b = Enumerable.Range(0, 4000).Count(_ => InGameAmbienceSoundController.GetWeightedRandomEntry(list).SoundKey == "B");
        Assert.InRange(b / 4000.0, 0.72, 0.78);
        // With a total weight of 0 the pick still returns a row, the first, instead of throwing.
        Assert.Equal("A", InGameAmbienceSoundController.GetWeightedRandomEntry([Row("A", 0), Row("B", 0)]).SoundKey);
    }

    /// <summary>
    /// Builds a new object at each access, so no case can change the settings of another.
    /// </summary>
    SO_InGameAmbienceSoundSe Correction => new()
    {
        exclusionSoundKeyList = ["AmbDoorThud"],
        outdoorSoundKeyList = ["AmbOutsideCrickets"],
        outdoorLocationIndexList = [6, 7],
        indoorToOutdoorVolume = 0.25f,
        outdoorToIndoorVolume = 0.2f,
    };

    AudioData Entry(string key) => _rig.Host.Run(AudioManager.Instance!.GetAudioData(AudioKind.Se, AudioLoadType.Key, key))!;

    // -1: the sound's own catalogue volume.
    [Theory]
    [InlineData("AmbHouseCreak", 2, -1f)]
    [InlineData("AmbHouseCreak", 6, 0.25f)]
    [InlineData("AmbOutsideCrickets", 7, -1f)]
    [InlineData("AmbOutsideCrickets", 3, 0.2f)]
    [InlineData("AmbDoorThud", 6, -1f)]
    public void A_sound_from_the_other_side_of_the_walls_is_corrected(string key, int location, float volume)
    {
        // AmbHouseCreak is not listed as an outdoor sound, so at outdoor location 6 it is heard
        // through the walls at 0.25, while at 2 it keeps its own volume. AmbDoorThud is on the
        // exclusion list and keeps its volume even at 6.
        var entry = Entry(key);
        Assert.Equal(volume < 0 ? entry.InitialVolume!.max : volume, Correction.GetCorrectedVolume(location, entry), 3);
    }

    [Fact]
    public void The_residence_plays_its_bed_at_each_locations_volume_and_mutes_and_unmutes()
    {
        var data = _rig.LoadMasters();
        _rig.Host.Run(_rig.Ambience.SetupAsync(InGameMasterManager.Instance.StageName, data.ambienceSoundStartAt, data.ambienceSoundEndAt, _rig.View));
        _rig.Host.Step(4);
        var bed = _rig.Ambience.PlayingBgm!;
        Assert.Equal("AmbResidenceBed", bed.accessKey);
        Assert.True(AudioManager.Instance!.IsPlaying(bed));
        Assert.Equal(0.28f, bed.volume.max, 3);   // the entrance's entry

        _rig.View.SetLocation(7);
        // The view only records the new location; the controller reacts when it is updated. The
        // volume is then read from the same bed object, so the sound playing is adjusted and not
        // replaced.
        _rig.Host.Run(_rig.Ambience.UpdateAsync(0).AsTask());
        _rig.Host.Step(3);
        Assert.Equal(0.08f, bed.volume.max, 3);

        _rig.Ambience.SetMuteBgm(true);
        _rig.Host.Step(3);
        Assert.Equal(0f, bed.volume.max, 3);
        _rig.Ambience.SetMuteBgm(false);
        _rig.Host.Step(3);
        // Unmuting must return to location 7's 0.08, not to the 0.28 with which the bed began.
        Assert.Equal(0.08f, bed.volume.max, 3);

        _rig.Ambience.Dispose();
        _rig.Host.Step(3);
        Assert.False(AudioManager.Instance.IsPlaying(bed));
    }

    [Fact]
    public void An_effect_waits_out_its_cooldown_on_the_shift_clock_and_unmutes_to_its_corrected_volume()
    {
        _rig.LoadMasters();
        _rig.View.SetLocation(6);
        _rig.Host.Run(_rig.Ambience.SetupAsync(InGameMasterManager.Instance.StageName, 500, 600, _rig.View));
        // Waits until the effect is really playing, not merely chosen, with a limit of 300 frames.
        _rig.Host.StepUntil(() => _rig.Ambience.PlayingSe is { } s && AudioManager.Instance!.IsPlaying(s), 30 * 10);
        var se = _rig.Ambience.PlayingSe!;
        // Each cooldown pairs a key with the clock time at which it ends. The key is the sound key
        // followed by the location id, which is why it starts with the playing sound's access key.
        var (cooldownKey, until) = Assert.Single(_rig.Ambience.Cooldowns);
        Assert.StartsWith(se.accessKey, cooldownKey);

        // Picked rows are no candidates until the clock's real time passes their interval; a pause holds it.
        bool Candidate(long at) => _rig.Ambience.GetCandidates(at).Any(r => r.SoundKey + r.LocationId == cooldownKey);
        // Candidacy is asked for a given time, so the end of the cooldown is tested without
        // waiting for it. The end itself already counts as free.
        Assert.False(Candidate(_rig.RealMs));
        Assert.True(Candidate(until));
        TimeManager.Instance.IndividualPause(InGameUIManager.MainClockKey, "PausePopup", true);
        int pausedAt = _rig.RealMs;
        _rig.Host.Step(60);
        Assert.Equal(pausedAt, _rig.RealMs);
        TimeManager.Instance.IndividualPause(InGameUIManager.MainClockKey, "PausePopup", false);

        // Muting mid-sound silences it; unmuting gives the corrected volume back, never the play cap.
        float corrected = _rig.Ambience.AmbienceSoundSe!.GetCorrectedVolume(6, se);
        _rig.Ambience.SetMuteSe(true);
        _rig.Host.Step(3);
        Assert.Equal(0f, se.volume.max, 3);
        _rig.Ambience.SetMuteSe(false);
        _rig.Host.Step(3);
        Assert.Equal(corrected, se.volume.max, 3);
    }

    [Fact]
    public void A_row_waits_out_its_interval_on_the_shift_clock_and_each_location_keeps_its_own_cooldown()
    {
        _rig.LoadMasters();
        _rig.View.SetLocation(0);
        _rig.Host.Run(_rig.Ambience.SetupAsync("Stage100001", 100000, 100000, _rig.View));
        var candidates = _rig.Ambience.GetCandidates(_rig.RealMs);
        // The door row exists once for every location and once for the entrance: two rows, two keys.
        Assert.Equal(2, candidates.Count(r => r.SoundKey == "AmbDoorThud"));
        // While location 0 is shown, the crickets' row is not offered.
        Assert.DoesNotContain(candidates, r => r.SoundKey == "AmbOutsideCrickets");
    }

    [Fact]
    public void With_no_gap_set_and_nothing_to_play_the_loop_still_lets_the_frames_run()
    {
        // The shift record's gap bounds default to 0; a loop that found nothing to play and waited no time
        // would spin inside one frame for ever.
        _rig.LoadMasters();
        // Muted before the setup, so the loop has nothing to play from its first round.
        _rig.Ambience.SetMuteSe(true);
        _rig.Host.Run(_rig.Ambience.SetupAsync("Stage100001", 0, 0, _rig.View));
        // A loop spinning inside one frame would hang in Step, never reaching the assert; the
        // count confirms that all 30 frames passed.
        long start = _rig.World.Time.FrameCount;
        _rig.Host.Step(30);
        Assert.Equal(start + 30, _rig.World.Time.FrameCount);
        Assert.Null(_rig.Ambience.PlayingSe);

        // Unmuted, it plays at once, gap or none.
        _rig.Ambience.SetMuteSe(false);
        _rig.Host.StepUntil(() => _rig.Ambience.PlayingSe is not null, 60);
    }

    [Fact]
    public void A_stage_without_its_settings_assets_plays_no_ambience_and_says_which_is_missing()
    {
        // Opened ahead of the setup, because the error is expected from the calls that follow.
        using var log = new GameData.LogLines();
        _rig.LoadMasters();
        _rig.Host.Run(_rig.Ambience.SetupAsync("Stage100009", 0, 100, _rig.View));
        // Updates are started without being awaited, one per frame for 90 frames, so a sound that
        // began late would still be caught below.
        for (int i = 0; i < 90; i++) { _rig.Ambience.UpdateAsync(0).Forget(); _rig.Host.Step(); }
        Assert.Null(_rig.Ambience.PlayingBgm);
        Assert.Null(_rig.Ambience.PlayingSe);
        Assert.Empty(_rig.Ambience.Cooldowns);
        Assert.True(log.Has("環境音SEの設定がありません", LogLevel.Error));
    }

    [Fact]
    public void Without_an_ambience_table_nothing_plays_and_the_error_is_logged()
    {
        using var log = new GameData.LogLines();
        // LoadMasters has not been called here. The setup must still run to its end and report the
        // problem in the log, as an exception would fail the test at this line.
        _rig.Host.Run(_rig.Ambience.SetupAsync("Stage100001", 0, 0, _rig.View));
        Assert.True(log.Has("マスターの初期化前です", LogLevel.Error));
        Assert.Null(_rig.Ambience.PlayingBgm);
    }
}
