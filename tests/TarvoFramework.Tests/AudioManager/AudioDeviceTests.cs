using Engine.Audio;
using Engine.Raylib.Audio;
using Engine.Tests.Audio;
using Xunit;

namespace TarvoFramework.Tests.AudioManagerTests;

/// <summary>A generated tone played through the audio manager reaches the real sound device (ALSA, captured).</summary>
public sealed class AudioDeviceTests
{
    [Fact]
    public void A_tone_played_by_key_through_the_manager_is_captured_from_the_sound_card()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The captured-sound test uses ALSA, on Linux only.");
        using var capture = new AlsaCapture();
        using var w = new AudioWorld();
        // A half-second 440 Hz tone at full scale, as a real WAV file in the catalogue.
        var full = Path.Combine(w.Assets.Root, "Assets/Audio/t/tone.wav");
        WriteTone(full, 0.5);
        w.WriteSettings("""
            "seSubCategorys": ["SFX"],
            "seList": [ { "accessKey": "Tone", "subCategory": "SFX", "clip": "Assets/Audio/t/tone.wav" } ],
            "seSoundSourcePoolSize": 1
            """);
        var before = AudioSystem.Device;
        try
        {
            var device = RaylibAudioDevice.Open();
            AlsaCapture.RequireDevice(device is RaylibAudioDevice);
            w.SetUp();
            w.Manager.SetMasterVolume(1f);
            w.Manager.SetVolume(AudioKind.Se, "SFX", 1f);
            var tone = w.Play(AudioKind.Se, "Tone");

            // Real time paces the frames, as in the window, so the device plays as it is fed.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int frames = 0;
            for (; frames < 120 && tone.IsPlaying; frames++)
            {
                w.Step();
                var due = TimeSpan.FromSeconds((frames + 1) / 60.0);
                if (clock.Elapsed < due) Thread.Sleep(due - clock.Elapsed);
            }
            Assert.Equal(30, frames); // half a second of tone at 60 frames a second
            Assert.Equal(1, w.Manager.GetRemainingSoundSourceCount(AudioKind.Se));
            w.Step();
            Thread.Sleep(100);
            AudioSystem.Device = before; // closes the device
            capture.Stop();

            Assert.True(capture.Total >= AlsaCapture.BytesPerSecond / 4, $"ALSA captured only {capture.Total} bytes.");
            Assert.True(capture.NonZero > AlsaCapture.BytesPerSecond / 8, $"The capture is silent: {capture.NonZero} of {capture.Total} bytes are not zero.");
        }
        finally
        {
            AudioSystem.Device = before;
        }
    }

    static void WriteTone(string path, double seconds)
    {
        const int rate = 48000;
        int n = (int)(seconds * rate);
        using var fs = File.Create(path);
        using var bw = new BinaryWriter(fs);
        bw.Write("RIFF"u8); bw.Write(36 + n * 2); bw.Write("WAVE"u8); bw.Write("fmt "u8); bw.Write(16);
        bw.Write((short)1); bw.Write((short)1); bw.Write(rate); bw.Write(rate * 2); bw.Write((short)2); bw.Write((short)16);
        bw.Write("data"u8); bw.Write(n * 2);
        for (int i = 0; i < n; i++) bw.Write((short)(16000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
    }
}
