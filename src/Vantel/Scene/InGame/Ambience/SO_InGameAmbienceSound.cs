/*
 * Holds one stage's ambience settings and turns a camera location into a volume.
 * InGameAmbienceSoundController loads both objects, asks GetVolume for the music, and asks
 * GetCorrectedVolume for an effect before it starts and on updates while it plays.
 */
using TarvoFramework;

namespace Vantel;

/// <summary>A stage's ambience music and its volume per camera location.</summary>
public sealed class SO_InGameAmbienceSoundBgm
{
    public PlayAudioData bgmAudioData = new() { kind = AudioKind.Bgm };
    public List<float> volumes = new();

    /// <summary>The location's volume; a location without an entry is silent.</summary>
    public float GetVolume(int locationIndex) =>
        locationIndex >= 0 && locationIndex < volumes.Count ? volumes[locationIndex] : 0f;
}

/// <summary>How a stage's ambience sounds are corrected between indoor and outdoor cameras.</summary>
public sealed class SO_InGameAmbienceSoundSe
{
    const string Header = nameof(SO_InGameAmbienceSoundSe);

    public List<string> exclusionSoundKeyList = new();
    public List<string> outdoorSoundKeyList = new();
    public List<int> outdoorLocationIndexList = new();
    public float indoorToOutdoorVolume;
    public float outdoorToIndoorVolume;

    public bool IsOutdoorLocation(int locationIndex) => outdoorLocationIndexList?.Contains(locationIndex) ?? false;

    public float GetCorrectedVolume(int locationIndex, AudioData? audioData)
    {
        if (audioData is null)
        {
            CustomLogger.Warning("Game", Header, "AudioData is null in GetCorrectedVolume.");
            return 0f;
        }
        // The initial maximum comes first because volume.max is the value the controller adjusts;
        // starting from it would feed an earlier correction back in.
        float baseVolume = audioData.InitialVolume?.max ?? audioData.volume.max;
        var key = audioData.accessKey;
        if (string.IsNullOrEmpty(key))
        {
            CustomLogger.Warning("Game", Header, "SoundKey is null or empty.");
            return baseVolume;
        }
        // Excluded sounds keep their own volume on every camera, even if they are also listed as
        // outdoor.
        if (exclusionSoundKeyList?.Contains(key) == true) return baseVolume;
        bool outdoorCamera = IsOutdoorLocation(locationIndex);
        bool outdoorSound = outdoorSoundKeyList?.Contains(key) == true;
        // A mismatch replaces the volume instead of scaling it: an outdoor sound of 0.8 with
        // outdoorToIndoorVolume 0.3 gives 0.3 on an indoor camera. A key missing from the outdoor
        // list counts as an indoor sound.
        if (outdoorSound) return outdoorCamera ? baseVolume : outdoorToIndoorVolume;
        return outdoorCamera ? indoorToOutdoorVolume : baseVolume;
    }
}
