namespace Engine.Audio;

/// <summary>
/// Where sound goes. The device follows the sources: once per frame, after the frame's changes, it gets
/// the world's sound and makes its output match the sources' own clocks, which stay the truth.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    /// <summary>False when nothing reaches a speaker.</summary>
    bool IsAudible { get; }
    /// <summary>Called at the end of every frame with the world's sound state.</summary>
    void Update(AudioSystem system);
    /// <summary>The source was disabled or destroyed; let go of what serves it.</summary>
    void Release(AudioSource source);
}

/// <summary>
/// Silence: used headless and when no device could be opened. Sources keep time and end as always, so
/// everything that waits on a sound behaves the same. One warning per process says why there is no sound.
/// </summary>
public sealed class NullAudioDevice(string reason) : IAudioDevice
{
    static int s_warned;

    public string Reason { get; } = reason;
    public string Name => "silent";
    public bool IsAudible => false;

    public void Update(AudioSystem system)
    {
        if (Volatile.Read(ref s_warned) != 0) return;
        foreach (var s in system.Sources)
        {
            if (!s.IsPlaying) continue;
            if (Interlocked.Exchange(ref s_warned, 1) == 0)
                Log.Warning($"No sound device ({Reason}); sounds keep their time but are not heard.");
            return;
        }
    }

    public void Release(AudioSource source) { }
    public void Dispose() { }

    internal static void ResetWarningForTests() => Volatile.Write(ref s_warned, 0);
}
