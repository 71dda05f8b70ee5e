/*
 * Runs one anomaly controller at a time on a shift rig and checks when its sounds start, how loud
 * they are for the camera's location, and when its shakes run. Each test makes a controller with
 * its own sound or shake data, advances it frame by frame against the rig's real milliseconds,
 * moves the camera with SetLocation, and reads the sounds the controller lists as started. xUnit
 * builds a new instance for each case, so the constructor sets up locations and clock before a
 * controller exists, and Dispose ends the rig.
 */
using TarvoFramework;
using Xunit;
using static Vantel.Tests.Anomaly.KindFixture;

namespace Vantel.Tests.Anomaly;

/// <summary>An anomaly's sounds from outside and inside its location, and its camera shakes, on the shift clock.</summary>
[Collection("Anomaly")]
public sealed class SoundAndShakeTests : IDisposable
{
    readonly ShiftRig _rig = new();

    public SoundAndShakeTests()
    {
        _rig.Locations(6, shown: 1);
        _rig.StartClock();
    }

    public void Dispose() => _rig.Dispose();

    static AudioManager Audio => AudioManager.Instance!;

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, true)]    // wraps round the property's six cameras, though this shift's highest is 2
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(5, 4, true)]
    [InlineData(5, 0, true)]
    [InlineData(3, 1, false)]
    public void Neighbours_wrap_round_every_camera_of_the_property(int location, int shown, bool near)
    {
        // Near means at most one step apart on a ring of six. 5 and 0 are neighbours across the
        // wrap, while 0 and 2, or 3 and 1, are two steps apart and fail.
        var c = Make<AnomalyExtraController>(_rig, location: location);
        _rig.Frames(1, c);
        _rig.View.SetLocation(shown);
        Assert.Equal(near, c.IsNear());
    }

    [Fact]
    public void A_near_sound_waits_for_its_delay_and_then_for_the_camera_to_come_close()
    {
        var c = Make<AnomalyExtraController>(_rig, location: 4, configure: (k, _) => k._anomalyExternalSoundDataList.Add(new AnomalyExternalSoundData
        {
            millisecond = 3000,
            isNear = true,
            audioData = new PlayAudioData { accessKey = "AnoFootsteps" },
            soundVolumes = [new AnomalySoundVolume { locationId = 3, volume = 0.4f }, new AnomalySoundVolume { locationId = 4, volume = 0.9f }],
        }));
        _rig.FramesUntil(1100, c);
        Assert.True(c.IsAnomaly);
        int occurredAt = _rig.RealMs;
        // The wait outlasts the 3000 ms delay by two seconds, so an empty list here proves that
        // the camera's distance alone still holds the sound back.
        _rig.FramesUntil(occurredAt + 5000, c);
        Assert.Empty(c.StartedExternalSounds);

        _rig.View.SetLocation(3);
        // The audio manager answers at the next update at the earliest: a few frames to play and set.
        _rig.Frames(6, c);
        // Location 3 is one step from the anomaly at 4. The volume is 0.4 and not 0.9 because the
        // entry is looked up by where the camera is, not by where the anomaly is.
        var sound = Assert.Single(c.StartedExternalSounds);
        Assert.True(Audio.IsPlaying(sound));
        Assert.Equal(0.4f, sound.volume.max, 3);

        // The volume follows the camera: on the location its own entry, two rooms away silent.
        _rig.View.SetLocation(4);
        _rig.Frames(4, c);
        Assert.Equal(0.9f, sound.volume.max, 3);
        // Round the ring 4, 5, 0 is two steps, so the camera is no longer near and the volume
        // drops to 0 although no entry names location 0.
        _rig.View.SetLocation(0);
        _rig.Frames(4, c);
        Assert.Equal(0f, sound.volume.max, 3);
    }

    [Fact]
    public void A_far_sound_keeps_its_last_volume_where_no_entry_is_given()
    {
        // isNear is left unset, so distance neither delays nor mutes this sound. Only locations 1
        // and 2 have an entry.
        var c = Make<AnomalyExtraController>(_rig, location: 1, configure: (k, _) => k._anomalyExternalSoundDataList.Add(new AnomalyExternalSoundData
        {
            audioData = new PlayAudioData { accessKey = "AnoRain" },
            soundVolumes = [new AnomalySoundVolume { locationId = 1, volume = 0.3f }, new AnomalySoundVolume { locationId = 2, volume = 0.7f }],
        }));
        _rig.View.SetLocation(2);
        _rig.FramesUntil(1100, c);
        _rig.Frames(4, c);
        var sound = Assert.Single(c.StartedExternalSounds);
        Assert.Equal(0.7f, sound.volume.max, 3);
        // Location 4 has no entry, so the 0.7 set at location 2 must stay. A near sound would fall
        // to 0 here.
        _rig.View.SetLocation(4);
        _rig.Frames(4, c);
        Assert.Equal(0.7f, sound.volume.max, 3);
        _rig.View.SetLocation(1);
        _rig.Frames(4, c);
        Assert.Equal(0.3f, sound.volume.max, 3);
    }

    [Fact]
    public void A_report_before_the_delay_means_the_sound_never_plays()
    {
        var c = Make<AnomalyWeatherController>(_rig, location: 2, configure: (k, _) => k._anomalyExternalSoundDataList.Add(new AnomalyExternalSoundData
        {
            millisecond = 4000,
            audioData = new PlayAudioData { accessKey = "AnoKnock" },
        }));
        // The anomaly occurs by 1100 ms and is reported a few frames later, well inside the 4000
        // ms delay. The 6000 ms wait after the report then passes the time at which the sound was
        // due.
        _rig.FramesUntil(1100, c);
        _rig.View.SetLocation(2);
        _rig.Frames(1, c);
        Assert.True(Report(_rig, Spot(2)));
        _rig.Frames(1, c);
        _rig.FramesUntil(_rig.RealMs + 6000, c);
        Assert.Empty(c.StartedExternalSounds);
    }

    [Fact]
    public void Inside_sounds_are_heard_only_on_the_location_at_their_configured_volume_and_stop_on_report()
    {
        var c = Make<AnomalyExtraController>(_rig, location: 2, configure: (k, _) =>
        {
            // Both delays run from the first view of the anomaly: the shake is due at 300 ms and
            // the sound at 500 ms. The checks below fall at about 400 ms and 700 ms, one after
            // each.
            k._anomalySoundDataList.Add(new AnomalySoundData { millisecond = 500, audioData = new PlayAudioData { accessKey = "AnoRain" }, soundVolume = new AnomalySoundVolume { volume = 0.35f } });
            k._anomalyCameraShakeDataList.Add(new AnomalyCameraShakeData { shakeType = AnomalyCameraShakeData.ShakeType.Horizontal, millisecond = 300, duration = 3f, magnitude = 8f });
        });
        _rig.FramesUntil(1100, c);
        _rig.View.SetLocation(2);
        _rig.Frames(1, c);
        Assert.True(c.IsViewStart);
        Assert.False(_rig.Shake.IsShaking);
        _rig.FramesUntil(_rig.RealMs + 400, c);
        Assert.True(_rig.Shake.IsShaking);
        _rig.FramesUntil(_rig.RealMs + 300, c);
        var sound = Assert.Single(c.StartedInsideSounds);
        Assert.Equal(0.35f, sound.volume.max, 3);

        _rig.View.SetLocation(3);
        _rig.Frames(1, c);
        Assert.Equal(0f, sound.volume.max, 3);
        _rig.View.SetLocation(2);
        _rig.Frames(1, c);
        Assert.Equal(0.35f, sound.volume.max, 3);

        // A shake of 3 seconds begun at 300 ms would last until about 3300 ms. The report comes
        // long before that, so the report is what ends the shake, not its duration.
        Assert.True(Report(_rig, Spot(2)));
        _rig.Frames(1, c);
        Assert.False(Audio.IsPlaying(sound));
        Assert.False(_rig.Shake.IsShaking);
    }
}
