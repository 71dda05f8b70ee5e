
namespace Engine.Audio;

/// <summary>
/// The sound state of one world: its enabled sources, the listener's pause and volume, and the hand-over
/// of every frame's sound to the process's <see cref="IAudioDevice"/> at the end of the frame.
/// </summary>
public sealed class AudioSystem
{
    static IAudioDevice? s_device;

    readonly List<AudioSource> _sources = new();
    readonly World _world;
    bool _listenerPaused;
    float _listenerVolume = 1f;

    internal AudioSystem(World world) => _world = world;

    public static AudioSystem Of(World world) => world.Audio;
    public static AudioSystem Current => Of(World.Current);

    /// <summary>
    /// The sound device of the process. Until a backend opens one this is a silent device, under which
    /// every source still keeps its time and ends; it logs one warning the first time a sound plays.
    /// </summary>
    public static IAudioDevice Device
    {
        get => s_device ??= new NullAudioDevice("none was opened");
        set
        {
            if (s_device == value) return;
            var old = s_device;
            s_device = value;
            old?.Dispose();
        }
    }

    /// <summary>Closes the device (at quit); sources go on silently after it.</summary>
    public static void CloseDevice()
    {
        var old = s_device;
        s_device = null;
        old?.Dispose();
    }

    /// <summary>Whether a backend installed a device (<see cref="Device"/> would otherwise make the silent one).</summary>
    public static bool HasDevice => s_device is not null;

    /// <summary>Enabled sources of this world, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Seconds of real time since the world started; the clock every source runs on.</summary>
    public double Now => _world.Time.RealSinceStart;

    /// <summary>Holds every source that does not ignore the listener's pause; their time stands still meanwhile.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (_listenerPaused == value) return;
            foreach (var s in _sources) s.Rebase();
            _listenerPaused = value;
        }
    }

    /// <summary>Linear gain over every source, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        if (_sources.Remove(s) && s_device is not null) s_device.Release(s);
    }

    internal void HandToDevice()
    {
        if (_sources.Count == 0 && s_device is null) return;
        try { Device.Update(this); }
        catch (Exception e) { Log.Exception(e, $"Sound device '{Device.Name}' failed"); }
    }
}
