using System.Runtime.InteropServices;
using Xunit;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Raylib.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// Plays a tone through the real Raylib device into ALSA's file plugin, then checks the captured samples.
/// The file plugin writes into a named pipe that this test drains at the real-time rate of 48 kHz 16-bit
/// stereo, since the null plugin under it has no clock of its own and would otherwise take sound as fast
/// as the device can make it. Needs libasound2; skipped when no device opens.
/// </summary>
public class RaylibAudioDeviceTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetNativeEnvironment(string name);

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo(string path, int mode);

    [DllImport("libc", EntryPoint = "open")]
    static extern int OpenNative(string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int CloseNative(int fd);

    const int BytesPerSecond = 48000 * 2 * 2;

    sealed class PipeDrain
    {
        readonly string _path;
        readonly Thread _thread;
        volatile bool _stop;
        public long Total, NonZero;

        public PipeDrain(string path)
        {
            _path = path;
            _thread = new Thread(Run) { IsBackground = true, Name = "alsa capture" };
            _thread.Start();
        }

        void Run()
        {
            var buf = new byte[BytesPerSecond / 100];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long paced = 0;
            while (!_stop)
            {
                using var fs = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                int n;
                while ((n = fs.Read(buf, 0, buf.Length)) > 0)
                {
                    for (int i = 0; i < n; i++) if (buf[i] != 0) Interlocked.Increment(ref NonZero);
                    Interlocked.Add(ref Total, n);
                    paced += n;
                    var due = TimeSpan.FromSeconds(paced / (double)BytesPerSecond);
                    if (clock.Elapsed < due) Thread.Sleep(due - clock.Elapsed);
                }
            }
        }

        public void Stop()
        {
            _stop = true;
            // A reader waiting for the next writer is let go by one that opens and closes at once; opened
            // without blocking, so that it fails rather than waits when no reader is left.
            while (!_thread.Join(TimeSpan.FromMilliseconds(100)))
            {
                int fd = OpenNative(_path, 1 | 0x800); // write only, non-blocking
                if (fd >= 0) CloseNative(fd);
            }
        }
    }

    [Fact]
    public void A_tone_played_through_the_device_reaches_the_sound_card()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The captured-sound test uses ALSA, on Linux only.");
        var dir = Directory.CreateTempSubdirectory("vantel-alsa-");
        var capture = Path.Combine(dir.FullName, "capture.pipe");
        var config = Path.Combine(dir.FullName, "asound.conf");
        Assert.Equal(0, MakeFifo(capture, Convert.ToInt32("600", 8)));
        File.WriteAllText(config, $$"""
            pcm.!default {
                type plug
                slave { pcm "capture"; format S16_LE; rate 48000; channels 2 }
            }
            pcm.capture {
                type file
                slave.pcm { type null }
                file "{{capture}}"
                format "raw"
            }
            """);
        // ALSA reads its configuration from the native environment when the device first opens; the
        // managed environment is not the native one, so set it there. No other test opens the device.
        SetNativeEnvironment("ALSA_CONFIG_PATH", config, 1);
        SetNativeEnvironment("PULSE_SERVER", "/nonexistent", 1); // a desktop's sound server would take the sound instead
        var drain = new PipeDrain(capture);

        var before = AudioSystem.Device;
        using var host = new HeadlessHost(60);
        try
        {
            var device = RaylibAudioDevice.Open();
            Assert.SkipWhen(device is not RaylibAudioDevice, "No sound device opened (is libasound2 installed?); the captured-sound test is skipped.");
            long silentBefore = Interlocked.Read(ref drain.NonZero);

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
            drain.Stop();

            Assert.Equal(0, silentBefore);
            // Half a second of tone is 96000 bytes; most 16-bit samples of a sine have a non-zero byte.
            Assert.True(drain.Total >= BytesPerSecond / 4, $"ALSA captured only {drain.Total} bytes.");
            Assert.True(drain.NonZero > BytesPerSecond / 8, $"The capture is silent: {drain.NonZero} of {drain.Total} bytes are not zero.");
            Assert.True(drain.NonZero < BytesPerSecond, $"More sound than the tone holds was captured: {drain.NonZero} non-zero bytes.");
        }
        finally
        {
            AudioSystem.Device = before;
            drain.Stop();
            UnsetNativeEnvironment("ALSA_CONFIG_PATH");
            UnsetNativeEnvironment("PULSE_SERVER");
            dir.Delete(true);
        }
    }
}
