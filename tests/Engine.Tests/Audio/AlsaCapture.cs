using System.Runtime.InteropServices;

namespace Engine.Tests.Audio;

/// <summary>
/// Sends ALSA's default device into its file plugin, writing into a named pipe that a thread drains at
/// the real-time rate of 48 kHz 16-bit stereo (the null plugin under it has no clock of its own and would
/// otherwise take sound as fast as the device can make it). ALSA reads its configuration from the native
/// environment when a device first opens, so this sets it there; a desktop's sound server is kept out.
/// One capture at a time per process, before the device opens.
/// </summary>
/// <remarks>Shared by the engine's and the framework's real-device tests (linked, not copied).</remarks>
public sealed class AlsaCapture : IDisposable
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

    public const int BytesPerSecond = 48000 * 2 * 2;

    readonly DirectoryInfo _dir;
    readonly string _pipe;
    readonly Thread _thread;
    volatile bool _stop;
    bool _stopped;
    long _total, _nonZero;

    public AlsaCapture()
    {
        _dir = Directory.CreateTempSubdirectory("vantel-alsa-");
        _pipe = Path.Combine(_dir.FullName, "capture.pipe");
        var config = Path.Combine(_dir.FullName, "asound.conf");
        if (MakeFifo(_pipe, Convert.ToInt32("600", 8)) != 0) throw new IOException("mkfifo failed for " + _pipe);
        File.WriteAllText(config, $$"""
            pcm.!default {
                type plug
                slave { pcm "capture"; format S16_LE; rate 48000; channels 2 }
            }
            pcm.capture {
                type file
                slave.pcm { type null }
                file "{{_pipe}}"
                format "raw"
            }
            """);
        SetNativeEnvironment("ALSA_CONFIG_PATH", config, 1);
        SetNativeEnvironment("PULSE_SERVER", "/nonexistent", 1);
        _thread = new Thread(Run) { IsBackground = true, Name = "alsa capture" };
        _thread.Start();
    }

    /// <summary>Skips the test when no device opened, unless VANTEL_REQUIRE_SOUND is set (CI), where that fails it.</summary>
    public static void RequireDevice(bool opened)
    {
        if (opened) return;
        const string why = "No sound device opened (is libasound2 installed?)";
        if (Environment.GetEnvironmentVariable("VANTEL_REQUIRE_SOUND") == "1") Xunit.Assert.Fail(why + "; VANTEL_REQUIRE_SOUND is set.");
        Xunit.Assert.Skip(why + "; the captured-sound test is skipped.");
    }

    /// <summary>Bytes captured so far.</summary>
    public long Total => Interlocked.Read(ref _total);
    /// <summary>Captured bytes that are not zero.</summary>
    public long NonZero => Interlocked.Read(ref _nonZero);

    void Run()
    {
        var buf = new byte[BytesPerSecond / 100];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long paced = 0;
        while (!_stop)
        {
            using var fs = new FileStream(_pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            int n;
            while ((n = fs.Read(buf, 0, buf.Length)) > 0)
            {
                long nz = 0;
                for (int i = 0; i < n; i++) if (buf[i] != 0) nz++;
                Interlocked.Add(ref _nonZero, nz);
                Interlocked.Add(ref _total, n);
                paced += n;
                var due = TimeSpan.FromSeconds(paced / (double)BytesPerSecond);
                if (clock.Elapsed < due) Thread.Sleep(due - clock.Elapsed);
            }
        }
    }

    /// <summary>Ends the drain; call after the device was closed.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _stop = true;
        // A reader waiting for the next writer is let go by one that opens and closes at once; opened
        // without blocking, so that it fails rather than waits when no reader is left.
        while (!_thread.Join(TimeSpan.FromMilliseconds(100)))
        {
            int fd = OpenNative(_pipe, 1 | 0x800); // write only, non-blocking
            if (fd >= 0) CloseNative(fd);
        }
    }

    public void Dispose()
    {
        Stop();
        UnsetNativeEnvironment("ALSA_CONFIG_PATH");
        UnsetNativeEnvironment("PULSE_SERVER");
        try { _dir.Delete(true); } catch (IOException) { }
    }
}
