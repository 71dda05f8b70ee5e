using Xunit;
using Engine.Audio;
using Engine.Hosting;
using Engine.Raylib.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// Plays a tone through the real Raylib device into ALSA's file plugin (<see cref="AlsaCapture"/>), then
/// checks the captured samples. Needs libasound2; skipped when no device opens.
/// </summary>
public class RaylibAudioDeviceTests
{
    [Fact]
    public void A_tone_played_through_the_device_reaches_the_sound_card()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The captured-sound test uses ALSA, on Linux only.");
        using var capture = new AlsaCapture();

        var before = AudioSystem.Device;
        using var host = new HeadlessHost(60);
        try
        {
            var device = RaylibAudioDevice.Open();
            AlsaCapture.RequireDevice(device is RaylibAudioDevice);
            long silentBefore = capture.NonZero;

            var tone = new float[24000];
            for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 48000f);
            var s = new SceneObject("speaker").AddComponent<AudioSource>();
            s.Clip = new AudioClip(tone, 1, 48000, "tone");
            s.Play();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int frames = 0;
            while (s.IsPlaying && frames < 120)
            {
                host.Step();
                frames++;
                // Real time paces the frames, as in the window, so the device plays as it is fed.
                var due = TimeSpan.FromSeconds(frames / 60.0);
                if (clock.Elapsed < due) Thread.Sleep(due - clock.Elapsed);
            }
            Assert.Equal(30, frames); // our clock ends the half-second tone, whatever the device did
            Assert.Equal(1, ((RaylibAudioDevice)device).StreamCount);
            host.Step();
            Thread.Sleep(100);
            AudioSystem.Device = before; // closes the device
            capture.Stop();

            const int BytesPerSecond = AlsaCapture.BytesPerSecond;
            Assert.Equal(0, silentBefore);
            // Half a second of tone is 96000 bytes; most 16-bit samples of a sine have a non-zero byte.
            Assert.True(capture.Total >= BytesPerSecond / 4, $"ALSA captured only {capture.Total} bytes.");
            Assert.True(capture.NonZero > BytesPerSecond / 8, $"The capture is silent: {capture.NonZero} of {capture.Total} bytes are not zero.");
            Assert.True(capture.NonZero < BytesPerSecond, $"More sound than the tone holds was captured: {capture.NonZero} non-zero bytes.");
        }
        finally
        {
            AudioSystem.Device = before;
        }
    }
}
