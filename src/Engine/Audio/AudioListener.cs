namespace Engine.Audio;

/// <summary>
/// The ear of the world. Sound here is not placed in space, so the listener only carries the world-wide
/// pause and volume (kept on <see cref="AudioSystem"/>); code that wants a single ear keeps one of these.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Pauses every source of the world that does not ignore the listener's pause.</summary>
    public static bool Paused
    {
        get => AudioSystem.Current.ListenerPaused;
        set => AudioSystem.Current.ListenerPaused = value;
    }

    /// <summary>Linear gain over every source of the world, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }
}
