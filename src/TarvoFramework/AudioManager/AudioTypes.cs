using Engine.Audio;

namespace TarvoFramework;

/// <summary>The four kinds of sound. The member names double as default sub-categories, pool object names and save-key words.</summary>
public enum AudioKind
{
    Bgm = 0,
    Se = 1,
    Jingle = 2,
    Voice = 3,
}

/// <summary>How an entry's access key is read.</summary>
public enum AudioLoadType
{
    /// <summary>The clip is set in the catalogue; the key only names the entry.</summary>
    Key = 0,
    /// <summary>The key is an asset address; the clip is loaded from it at set-up.</summary>
    Address = 1,
}

/// <summary>A catalogue entry's gain record.</summary>
public sealed class AudioVolume
{
    /// <summary>Carried with the record; nothing reads it.</summary>
    public float min;
    /// <summary>The entry's base gain, 0..1.</summary>
    public float max = 1f;
    /// <summary>Whether the loudness cap applies to plays of this entry.</summary>
    public bool isAdjust;
    /// <summary>The cap on the summed volume of simultaneous plays of one key, before the master volume.</summary>
    public float totalMax = 1f;

    public AudioVolume Copy() => new() { min = min, max = max, isAdjust = isAdjust, totalMax = totalMax };
}

/// <summary>Where a kind's sources send their sound: the first group of the mixer whose path contains the name.</summary>
public sealed class SoundMixerInfo
{
    public string groupName = "Master";
    public AudioMixer? soundMixer;

    /// <summary>The group new sources are routed to; null without a mixer or when no group matches.</summary>
    public AudioMixerGroup? FindGroup()
    {
        if (soundMixer is null) return null;
        var found = soundMixer.FindGroups(groupName ?? "");
        return found.Length > 0 ? found[0] : null;
    }
}

/// <summary>A play request set on buttons, sliders, splash steps and the game's sound records.</summary>
public sealed class PlayAudioData
{
    public AudioKind kind = AudioKind.Se;
    /// <summary>Carried, not used by playback.</summary>
    public string subCategory = "";
    public AudioLoadType loadType = AudioLoadType.Key;
    public string accessKey = "";
}
