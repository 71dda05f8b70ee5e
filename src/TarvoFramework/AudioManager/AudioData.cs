using Engine.Audio;

namespace TarvoFramework;

/// <summary>
/// One catalogue row: a clip with its key, sub-category, gain and loop flag. The manager's copy of a row is
/// also the handle of its plays: every play of a key hands back the same object, and its play state is the
/// state of that key's plays taken together.
/// </summary>
public sealed class AudioData
{
    /// <summary>A note for whoever edits the catalogue; not copied.</summary>
    public string label = "";
    public string subCategory = "";
    public AudioLoadType loadType = AudioLoadType.Key;
    public string accessKey = "";
    public AudioVolume volume = new();
    public AudioClip? clip;
    public bool isLoop;

    CtsHelper? _ctsHelper;

    public bool IsInitialize { get; private set; }
    /// <summary>Identity of the latest play or preparation; null before the first.</summary>
    public string? Tag { get; private set; }
    /// <summary>The gain as the catalogue gave it; each play starts from it again.</summary>
    public AudioVolume? InitialVolume { get; private set; }
    public AudioKind AudioKind { get; private set; }
    public int PlayCount { get; private set; }
    public bool IsMeasuringPlayCount { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPause { get; private set; }
    public bool IsStopped => !IsPlaying && !IsPause;
    public bool IsLoop => isLoop;
    public AudioClip? Clip => clip;
    public CtsHelper? CtsHelper => _ctsHelper;

    public async Task Initialize(AudioKind audioKind)
    {
        IsPlaying = false;
        IsPause = false;
        AudioKind = audioKind;
        InitialVolume = (volume ?? new AudioVolume()).Copy();
        CtsHelperEx.Setup(ref _ctsHelper);
        if (clip is not null)
        {
            IsInitialize = true;
            return;
        }
        if (loadType == AudioLoadType.Address)
        {
            clip = await AddressableManager.Instance.LoadAssetAsync<AudioClip>(accessKey);
            IsInitialize = true;
            return;
        }
        CustomLogger.Info("FrameworkInfo", nameof(AudioData), accessKey + ": AudioClipが見つかりません");
    }

    public AudioData Clone() => new()
    {
        loadType = loadType,
        accessKey = accessKey,
        subCategory = subCategory,
        volume = (volume ?? new AudioVolume()).Copy(),
        isLoop = isLoop,
        clip = clip,
        AudioKind = AudioKind,
    };

    public void ResetVolume()
    {
        if (InitialVolume is not null) volume = InitialVolume.Copy();
    }

    public void SetTag(string tag) => Tag = tag;
    public void SetPlaying(bool playing) => IsPlaying = playing;
    public void SetPause(bool pause) => IsPause = pause;
    public void SetMeasuringPlayCount(bool measuring) => IsMeasuringPlayCount = measuring;
    public void AddPlayCount() => PlayCount++;
    public void ResetPlayCount() => PlayCount = 0;

    public void Restart() => Reset();

    public void Reset()
    {
        PlayCount = 0;
        IsPlaying = false;
        IsPause = false;
        _ctsHelper?.Reset();
    }

    public void Dispose()
    {
        PlayCount = 0;
        IsPlaying = false;
        IsPause = false;
        CtsHelperEx.TryDispose(ref _ctsHelper);
    }
}
