/*
 * Checks the samples SourceRenderer writes for a playing AudioSource, with no sound device
 * involved. The source's clock moves only when _host steps, 0.02 s at a time, while the renderer's
 * own cursor moves by the frames it renders. Tests set the two apart by choosing how much of each
 * to do, then look at where the next render starts. Buffers hold interleaved left and right
 * values, so output frame i sits at 2 * i and 2 * i + 1.
 */
using Xunit;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class SourceRendererTests : IDisposable
{
    readonly HeadlessHost _host = new(50);

    public void Dispose() => _host.Dispose();

    // Sample n of the ramp is n / 1000, at 1000 frames a second, so a value read back tells the clip time.
    static AudioClip Ramp(int frames = 1000, int channels = 1)
    {
        // Channels after the first are negated, so swapped or mixed sides show up as a wrong sign.
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = (c == 0 ? 1 : -1) * i / 1000f;
        return new AudioClip(s, channels, 1000, "ramp");
    }

    AudioSource Source(AudioClip clip)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(1f, 2000, 0.0005f)] // upsampled: halfway values in between
    [InlineData(1f, 1000, 0.001f)]
    [InlineData(2f, 1000, 0.002f)] // twice the pitch reads every other sample
    [InlineData(0.5f, 1000, 0.0005f)]
    public void Frames_are_resampled_by_rate_and_pitch_and_mono_goes_to_both_sides(float pitch, int outRate, float stepPerFrame)
    {
        var s = Source(Ramp());
        s.Pitch = pitch;
        s.Play();
        // The source step per output frame is 1000 * pitch / outRate: at pitch 1 and 2000 out it
        // is half a source frame, a rise of 0.0005.
        var r = new SourceRenderer(s, outRate);
        var buf = new float[16];
        r.Render(buf, 0);
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i * stepPerFrame, buf[2 * i], 5);
            Assert.Equal(buf[2 * i], buf[2 * i + 1]);
        }
    }

    [Fact]
    public void Stereo_keeps_its_sides_and_one_shots_add_at_their_scale()
    {
        var s = Source(Ramp(1000, 2));
        s.Play();
        _host.Step(5); // 0.1 s in
        // The one-shot is mono and constant, so it adds 1 * 0.25 to both sides alike, while the
        // ramp under it keeps opposite signs.
        s.PlayOneShot(new AudioClip(Enumerable.Repeat(1f, 100).ToArray(), 1, 1000), 0.25f);
        var r = new SourceRenderer(s, 1000);
        var buf = new float[8];
        r.Render(buf, 0);
        Assert.Equal(0.1f + 0.25f, buf[0], 5);
        Assert.Equal(-0.1f + 0.25f, buf[1], 5);
        // Index 6 is the left side of frame 3, so the ramp has moved on 0.003 from its start at
        // 0.1.
        Assert.Equal(0.103f + 0.25f, buf[6], 5);
    }

    [Fact]
    public void The_cursor_runs_on_between_renders_and_jumps_when_the_source_seeks()
    {
        var s = Source(Ramp());
        s.Play();
        var r = new SourceRenderer(s, 1000);
        // 200 floats are 100 stereo frames, or 0.1 s at this rate.
        var buf = new float[200];
        r.Render(buf, 0);
        _host.Step(); // 0.02 s of clock; the renderer is 0.1 s ahead, which it may be
        // The lead passed in is the 0.1 s already rendered less the 0.02 s the clock has moved.
        r.Render(buf, 0.08);
        Assert.Equal(0.1f, buf[0], 5); // continuous: no jump back to the clock
        s.Position = 0.5;
        r.Render(buf, 0);
        Assert.Equal(0.5f, buf[0], 5);
    }

    [Fact]
    public void A_cursor_that_strays_past_the_tolerance_is_put_back_on_the_clock()
    {
        var s = Source(Ramp());
        s.Play();
        var r = new SourceRenderer(s, 1000) { DriftTolerance = 0.05 };
        var buf = new float[20];
        r.Render(buf, 0);
        // The gap is 0.19 s, well over the 0.05 allowed, so the next render starts from the clock
        // instead of running on.
        _host.Step(10); // the clock moves 0.2 s, the renderer only 0.01
        r.Render(buf, 0);
        Assert.Equal(0.2f, buf[0], 5);
    }

    [Fact]
    public void A_looping_clip_wraps_inside_a_render_and_a_finished_one_falls_silent()
    {
        var s = Source(Ramp(100));
        s.Loop = true;
        s.Play();
        // Two frames are left of the 100, so a four-frame render reads frames 98 and 99, then
        // wraps to 0 and 1.
        s.Position = 0.098;
        var r = new SourceRenderer(s, 1000);
        var buf = new float[8];
        r.Render(buf, 0);
        Assert.Equal(new[] { 0.098f, 0.099f, 0f, 0.001f }, new[] { buf[0], buf[2], buf[4], buf[6] }, (a, b) => MathF.Abs(a - b) < 1e-5f);

        s.Loop = false;
        s.Position = 0.098;
        // The buffer still holds the looped samples, with 0.001 at index 6, so the zero expected
        // there shows that the renderer overwrites the part after the clip's end.
        r.Render(buf, 0);
        Assert.Equal(new[] { 0.098f, 0.099f, 0f, 0f }, new[] { buf[0], buf[2], buf[4], buf[6] }, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }
}
