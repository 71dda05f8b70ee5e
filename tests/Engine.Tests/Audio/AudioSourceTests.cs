/*
 * Checks the playback clock of AudioSource: when a clip ends, and how pause, seek, pitch, looping
 * and one-shots move that end. A headless host steps a fixed time per frame, so durations are
 * checked as frame counts, at 60 frames a second unless a test changes the rate. The remaining
 * tests cover enabling and disabling, the gain worked out from volume, mixer groups and listener,
 * and the warning given without a sound device.
 */
using Xunit;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own world and Dispose
    /// ends it.
    /// </summary>
    readonly HeadlessHost _host = new(60);

    public void Dispose() => _host.Dispose();

    AudioSource Source(AudioClip? clip = null, string name = "speaker")
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>Frames stepped after the play frame until the source reads as not playing.</summary>
    int FramesUntilEnd(AudioSource s)
    {
        int frames = 0;
        // The cap turns a source that never ends into a wrong count instead of a hanging test.
        while (s.IsPlaying && frames < 10_000) { _host.Step(); frames++; }
        return frames;
    }

    /// <summary>
    /// Frames are length / pitch * rate, rounded up to a whole frame: 0.25 / 4 * 60 = 3.75, so the
    /// clip ends on frame 4.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f, 60, 60)]
    [InlineData(1.0, 2f, 60, 30)]
    [InlineData(0.5, 1f, 30, 15)]
    [InlineData(1.0, 0.5f, 50, 100)]
    [InlineData(0.25, 4f, 60, 4)]
    public void A_clip_ends_on_the_frame_its_time_reaches_length_over_pitch(double length, float pitch, int rate, int frames)
    {
        _host.FrameRate = rate;
        // Play starts in a later frame than the world's first, so the end must be counted from
        // Play.
        _host.Step(3);
        var s = Source(Wav.Clip(length));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.Position);
        Assert.Equal(frames, FramesUntilEnd(s));
        Assert.False(s.IsPaused);
        // A clip that runs out rewinds to the start and does not count as paused.
        Assert.Equal(0, s.Position);
    }

    [Fact]
    public void Time_runs_on_real_time_whatever_the_time_scale()
    {
        var s = Source(Wav.Clip(1));
        _host.World.Time.Scale = 0f;
        s.Play();
        _host.Step(30);
        Assert.Equal(0.5, s.Position, 4);
        // Half a second is sample 500, as the helper's clips have 1000 samples a second.
        Assert.Equal(500, s.SamplePosition);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var s = Source(Wav.Clip(1));
        s.Loop = true;
        s.Play();
        // 90 frames are 1.5 s, one whole pass and half of the second.
        _host.Step(90);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5, s.Position, 4);
        s.Loop = false; // lets the current pass finish
        Assert.Equal(30, FramesUntilEnd(s));
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_goes_on_from_it()
    {
        var s = Source(Wav.Clip(1));
        s.Play();
        _host.Step(30);
        s.Pause();
        // Longer than the half second left, so a clock that ran on during the pause would have
        // ended the clip.
        _host.Step(120);
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5, s.Position, 4);
        s.Resume();
        Assert.True(s.IsPlaying);
        Assert.False(s.IsPaused);
        Assert.Equal(30, FramesUntilEnd(s));
    }

    [Fact]
    public void Pause_and_resume_do_nothing_on_a_stopped_source()
    {
        var s = Source(Wav.Clip(1));
        s.Pause();
        Assert.False(s.IsPaused);
        s.Play();
        _host.Step(10);
        s.Stop();
        // Stop discards the playback, so there is nothing to resume and the position stays at 0.
        s.Resume();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Position);
    }

    [Fact]
    public void Seeking_while_playing_moves_the_end_and_a_position_set_while_stopped_is_where_play_starts()
    {
        var s = Source(Wav.Clip(1));
        s.Play();
        _host.Step(6);
        s.Position = 0.75;
        // From 0.75 a quarter of a second is left, which is 15 frames; without the seek it would
        // have been 54.
        Assert.Equal(15, FramesUntilEnd(s));

        s.SamplePosition = 900; // stopped: a cue for the next play
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.Equal(0.9, s.Position, 6);
        // The cue at sample 900 leaves 0.1 s, or 6 frames.
        Assert.Equal(6, FramesUntilEnd(s));

        s.Play();
        s.Position = 5; // past the end: clamped, and the clip is over
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_pitch_midway_keeps_the_position_and_speeds_the_rest()
    {
        var s = Source(Wav.Clip(1));
        s.Play();
        _host.Step(30);
        s.Pitch = 2f;
        // The new pitch applies only from here on. Multiplying all the elapsed time by it would
        // give 0.5 * 2 = 1.0 and end the clip at once.
        Assert.Equal(0.5, s.Position, 4);
        // The remaining 0.5 s runs at double speed, so it takes 0.25 s.
        Assert.Equal(15, FramesUntilEnd(s));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_the_source_plays_until_the_last_ends()
    {
        var s = Source(Wav.Clip(1));
        var blip = Wav.Clip(0.5, name: "blip");
        s.Play();
        s.PlayOneShot(blip);
        _host.Step(15);
        // A blip lasts 30 frames, so the first ends at frame 30 and this one, begun at frame 15,
        // is still sounding then.
        s.PlayOneShot(blip, 0.5f);
        Assert.Equal(2, s.OneShotCount);
        _host.Step(15);
        Assert.Equal(1, s.OneShotCount); // the first blip is over
        Assert.Equal(0.5, s.Position, 4); // one-shots leave the clip's position alone

        s.Stop();
        Assert.Equal(0, s.OneShotCount);
        s.PlayOneShot(blip);
        // The clip was stopped, so a one-shot alone is enough to make the source count as playing.
        Assert.True(s.IsPlaying);
        s.Pause();
        _host.Step(100);
        Assert.Equal(1, s.OneShotCount); // held by the pause
        s.Resume();
        // The pause came before any step, so the blip still has its full 30 frames.
        Assert.Equal(30, FramesUntilEnd(s));
    }

    [Fact]
    public void The_listener_pause_holds_every_source_but_those_that_ignore_it()
    {
        var held = Source(Wav.Clip(1), "held");
        var free = Source(Wav.Clip(1), "free");
        free.IgnoreListenerPause = true;
        held.Play();
        free.Play();
        _host.Step(12);
        AudioSystem.Of(_host.World).ListenerPaused = true;
        _host.Step(24);
        Assert.Equal(0.2, held.Position, 4);
        // The free source ran through all 36 frames, 0.6 s, while the held one stopped counting
        // after 12.
        Assert.Equal(0.6, free.Position, 4);
        Assert.True(held.IsPlaying); // held by the listener, not paused itself
        AudioSystem.Of(_host.World).ListenerPaused = false;
        _host.Step(6);
        // Goes on from 0.2 with 6 more frames, so the held time is not caught up.
        Assert.Equal(0.3, held.Position, 4);
    }

    [Fact]
    public void Disabling_stops_the_source_and_play_on_create_plays_on_the_first_enable_only()
    {
        var o = new SceneObject("auto");
        // Made inactive before the component is added, so that the clip and PlayOnCreate are set
        // before the first enable.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = Wav.Clip(1);
        s.PlayOnCreate = true;
        Assert.False(s.IsPlaying);
        o.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Contains(s, AudioSystem.Of(_host.World).Sources);
        _host.Step(10);
        o.SetActive(false);
        Assert.False(s.IsPlaying);
        // A disabled source also leaves the system's list, and it joined that list when it was
        // enabled.
        Assert.DoesNotContain(s, AudioSystem.Of(_host.World).Sources);
        o.SetActive(true);
        // The first enable has used up PlayOnCreate, so enabling again does not restart the sound.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        var s = Source();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Position);
    }

    [Fact]
    public void Effective_gain_is_the_volume_times_the_group_chain_and_the_listener()
    {
        var mixer = new AudioMixer();
        var bgm = mixer.AddGroup("BGM");
        var s = Source(Wav.Clip(1));
        s.Volume = 0.5f;
        Assert.Equal(0.5f, s.EffectiveGain);
        s.OutputGroup = bgm;
        bgm.VolumeDb = -6.0206f;
        mixer.Root.VolumeDb = -20f;
        // Volume 0.5, BGM at 0.5 and the root at 0.1 multiply to 0.025; the listener's 0.5 then
        // halves that.
        Assert.Equal(0.5f * 0.5f * 0.1f, s.EffectiveGain, 4);
        AudioSystem.Of(_host.World).ListenerVolume = 0.5f;
        Assert.Equal(0.5f * 0.5f * 0.1f * 0.5f, s.EffectiveGain, 4);
        s.Mute = true;
        Assert.Equal(0f, s.EffectiveGain);
        s.Mute = false;
        // Muting the root silences the source through the chain, though its own group is not
        // muted.
        mixer.Root.Mute = true;
        Assert.Equal(0f, s.EffectiveGain);
    }

    [Fact]
    public void Without_a_device_one_warning_is_logged_however_many_sounds_play()
    {
        // The device is static and shared by all worlds, so it is put back in the finally block
        // even when an assertion fails.
        var before = AudioSystem.Device;
        try
        {
            AudioSystem.Device = new NullAudioDevice("test machine");
            // The warning is given once and then remembered, so an earlier test could have used it
            // up; the reset makes the count start here.
            NullAudioDevice.ResetWarningForTests();
            using var log = new LogCapture();
            Source(Wav.Clip(1), "a").Play();
            _host.Step(2);
            Source(Wav.Clip(1), "b").Play();
            _host.Step(2);
            var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("No sound device")).ToList();
            // Two sources played, yet only the first may warn.
            Assert.Single(warnings);
            Assert.Contains("test machine", warnings[0].Message);
        }
        finally { AudioSystem.Device = before; }
    }
}
