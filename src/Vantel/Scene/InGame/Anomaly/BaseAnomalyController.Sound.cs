/*
 * Plays an anomaly's sounds and shakes as four fire-and-forget flows under three cancel scopes;
 * the two external sound flows share one. The frame step starts the external pair when the anomaly
 * occurs, and the inside sounds and shakes at first sight. Each playing flow takes the clock
 * reading at its start, waits for each record's offset from it, and puts the sounds it starts in a
 * list. The volume code walks those lists as the camera moves. The stop methods end the scope
 * first and then silence what the list holds, so a flow cannot start more sounds behind them.
 */
using Engine.Async;
using TarvoFramework;

namespace Vantel;

// The sounds and camera shakes around an anomaly: the occurrence sounds (heard from outside the location,
// with their volume following the camera) and, from first sight, the inside sounds and the shakes. Every
// delay is on the shift clock's real milliseconds, so a paused clock holds them back too.
public abstract partial class BaseAnomalyController
{
    /// <summary>
    /// Shared by the external playing flow, which sets it up, and the volume flow, which only reads
    /// it; disposing it ends both.
    /// </summary>
    CtsHelper? _anomalyExternalSoundCtsHelper;
    CtsHelper? _anomalySoundCtsHelper;
    CtsHelper? _anomalyCameraShakCtsHelper;
    /// <summary>
    /// Found when the anomaly occurs, and only if there is shake data, so it stays null for
    /// anomalies without shakes.
    /// </summary>
    CameraShake? _cameraShake;
    /// <summary>
    /// The location the external volumes were last set for; a new pass runs only when the camera's
    /// location differs from it.
    /// </summary>
    int _prevLocationIndex;
    readonly List<AudioData> _seExternalList = new();
    // Each inside sound with the volume it plays at while the camera is on the location.
    readonly List<(AudioData Sound, float Volume)> _seList = new();

    /// <summary>
    /// This is the live list, not a copy. It also keeps sounds that have finished, until the flow
    /// next starts and clears it.
    /// </summary>
    internal IReadOnlyList<AudioData> StartedExternalSounds => _seExternalList;
    internal IEnumerable<AudioData> StartedInsideSounds => _seList.Select(s => s.Sound);

    void StartOccurrenceFlows()
    {
        PlayOccurrenceExternalAnomalySE().Forget();
        UpdateOccurrenceExternalAnomalySE().Forget();
    }

    void StartViewStartFlows()
    {
        PlayViewStartAnomalySE().Forget();
        PlayViewStartAnomalyCameraShak().Forget();
    }

    /// <summary>
    /// Gives -1 until the frame step has found the camera controller, so no location with an index
    /// of zero or more matches before then.
    /// </summary>
    int CurrentLocationIndex => _cameraViewController?.LocationIndex ?? -1;

    public async Task PlayOccurrenceExternalAnomalySE()
    {
        if (_anomalyExternalSoundDataList.Count == 0) return;
        _seExternalList.Clear();
        // The loop waits for one record after another, so they must be in time order or an early
        // sound would be held behind a later one.
        _anomalyExternalSoundDataList = Sorted(_anomalyExternalSoundDataList, d => d.millisecond);
        CtsHelperEx.Setup(ref _anomalyExternalSoundCtsHelper);
        // The local holds this run's scope, so the checks after each wait still ask about this run
        // if the field has been cleared or replaced meanwhile.
        var scope = _anomalyExternalSoundCtsHelper;
        var token = scope.Token;
        // Offsets count from this reading, not from the previous sound: records at 500 and 2000
        // play at 500 and 2000 after the start, not at 500 and 2500.
        int baseAt = TimeManager.Instance.GetRealMilliseconds(ClockKey);
        try
        {
            foreach (var record in _anomalyExternalSoundDataList)
            {
                await TimeManager.Instance.WaitRealMilliseconds(ClockKey, baseAt + record.millisecond, token);
                // Waiting for the camera to come near also holds back the records behind this one.
                // If a near sound due at 1000 waits until 5000, one due at 3000 follows it at
                // about 5000.
                if (record.isNear) await Frames.Until(IsNear, token);
                if (!scope.IsActive) return;
                var key = record.audioData.accessKey;
                if (!string.IsNullOrEmpty(key) && AudioManager.Instance is { } audio)
                {
                    var sound = await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, key);
                    if (sound is not null)
                    {
                        // The load takes no token, so a stop can come while it runs. The sound is
                        // not in the list yet and the stop could not reach it, so it is silenced
                        // here.
                        if (!scope.IsActive) { audio.StopAudio(sound); return; }
                        // Without an entry for the camera's present location, the sound keeps the
                        // volume it started with.
                        var entry = record.soundVolumes.Find(v => v.locationId == CurrentLocationIndex);
                        if (entry is not null) audio.SetBaseVolumeMax(sound, entry.volume);
                        _seExternalList.Add(sound);
                    }
                }
                await Frames.Next(token);
            }
        }
        catch (OperationCanceledException) { }
    }

    public async Task UpdateOccurrenceExternalAnomalySE()
    {
        if (_anomalyExternalSoundDataList.Count == 0) return;
        // The playing flow makes the scope in the same frame, before this one starts.
        var scope = _anomalyExternalSoundCtsHelper;
        if (scope is null) return;
        var token = scope.Token;
        try
        {
            while (scope.IsActive)
            {
                int current = CurrentLocationIndex;
                // The list is tested so that a camera move made before any sound has started is
                // not marked as handled; it is picked up once the first sound is in the list.
                if (_seExternalList.Count > 0 && current != _prevLocationIndex && AudioManager.Instance is { } audio)
                {
                    SetExternalVolumes(audio, current);
                    _prevLocationIndex = current;
                }
                await Frames.Next(token);
            }
        }
        catch (OperationCanceledException) { }
    }

    // Kept out of the per-frame loop above: its lambdas' captures would be allocated on every pass.
    void SetExternalVolumes(AudioManager audio, int current)
    {
        foreach (var sound in _seExternalList)
        {
            if (!audio.IsPlaying(sound)) continue;
            // Sounds are matched to records by access key, so two records with the same key both
            // take the volumes of the earlier one.
            var record = _anomalyExternalSoundDataList.Find(r => r.audioData.accessKey == sound.accessKey);
            if (record is null || record.soundVolumes.Count == 0) continue;
            var entry = record.soundVolumes.Find(v => v.locationId == current);
            // A near sound falls silent when the camera leaves the neighbourhood or its location
            // has no entry. Any other sound keeps its last volume at a location without an entry.
            if (record.isNear) audio.SetBaseVolumeMax(sound, IsNear() && entry is not null ? entry.volume : 0f);
            else if (entry is not null) audio.SetBaseVolumeMax(sound, entry.volume);
        }
    }

    public async Task PlayViewStartAnomalySE()
    {
        if (_anomalySoundDataList.Count == 0) return;
        _seList.Clear();
        _anomalySoundDataList = Sorted(_anomalySoundDataList, d => d.millisecond);
        CtsHelperEx.Setup(ref _anomalySoundCtsHelper);
        var scope = _anomalySoundCtsHelper;
        var token = scope.Token;
        int baseAt = TimeManager.Instance.GetRealMilliseconds(ClockKey);
        try
        {
            foreach (var record in _anomalySoundDataList)
            {
                await TimeManager.Instance.WaitRealMilliseconds(ClockKey, baseAt + record.millisecond, token);
                if (!scope.IsActive) return;
                var key = record.audioData.accessKey;
                if (!string.IsNullOrEmpty(key) && AudioManager.Instance is { } audio)
                {
                    var sound = await audio.PlayAsync(AudioKind.Se, AudioLoadType.Key, key);
                    if (sound is not null)
                    {
                        if (!scope.IsActive) { audio.StopAudio(sound); return; }
                        // The full volume is stored beside the sound because muting overwrites the
                        // sound's own maximum, which could then not tell what to return to. A
                        // volume in the record takes precedence.
                        float volume = sound.InitialVolume?.max ?? sound.volume.max;
                        if (record.soundVolume is { } fixedVolume)
                        {
                            volume = fixedVolume.volume;
                            audio.SetBaseVolumeMax(sound, volume);
                        }
                        _seList.Add((sound, volume));
                    }
                }
                await Frames.Next(token);
            }
        }
        catch (OperationCanceledException) { }
    }

    public async Task PlayViewStartAnomalyCameraShak()
    {
        if (_anomalyCameraShakeDataList.Count == 0) return;
        CtsHelperEx.Setup(ref _anomalyCameraShakCtsHelper);
        var scope = _anomalyCameraShakCtsHelper;
        var token = scope.Token;
        int baseAt = TimeManager.Instance.GetRealMilliseconds(ClockKey);
        try
        {
            foreach (var record in _anomalyCameraShakeDataList)
            {
                await TimeManager.Instance.WaitRealMilliseconds(ClockKey, baseAt + record.millisecond, token);
                if (!scope.IsActive) return;
                var shake = _cameraShake;
                if (shake is not null && !shake.IsDestroyed)
                {
                    // An unlisted shake type gives null and the record is passed over.
                    Task? run = record.shakeType switch
                    {
                        AnomalyCameraShakeData.ShakeType.Random => shake.ShakeAsync(record.duration, record.magnitude),
                        AnomalyCameraShakeData.ShakeType.Forward => shake.ShakeForwardAsync(record.duration, record.magnitude),
                        AnomalyCameraShakeData.ShakeType.Horizontal => shake.ShakeHorizontalAsync(record.duration, record.magnitude),
                        AnomalyCameraShakeData.ShakeType.Vertical => shake.ShakeVerticalAsync(record.duration, record.magnitude),
                        AnomalyCameraShakeData.ShakeType.Custom => shake.ShakeAsync(record.duration, record.magnitude, record.customDirection),
                        _ => null,
                    };
                    // The shake is not awaited, so the next record keeps its own time even if this
                    // shake is still running.
                    run?.Forget();
                }
                await Frames.Next(token);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Inside sounds are heard only while the camera shows the location, at the volume they were given.</summary>
    void UpdateInsideSoundVolume(bool here)
    {
        if (_seList.Count == 0 || AudioManager.Instance is not { } audio) return;
        foreach (var (sound, volume) in _seList)
        {
            if (!audio.IsPlaying(sound)) continue;
            float wanted = here ? volume : 0f;
            // This runs every frame, so the volume is set only when it differs from the wanted
            // one.
            if (sound.volume.max != wanted) audio.SetBaseVolumeMax(sound, wanted);
        }
    }

    public void StopExternalSoundSe()
    {
        if (_anomalyExternalSoundDataList.Count == 0) return;
        CtsHelperEx.TryDispose(ref _anomalyExternalSoundCtsHelper);
        // The list is not cleared, and the step calls this each frame after a report; the playing
        // check in StopAll makes the repeats do nothing.
        StopAll(_seExternalList);
    }

    public void StopInsideSoundSe()
    {
        if (_anomalySoundDataList.Count == 0) return;
        CtsHelperEx.TryDispose(ref _anomalySoundCtsHelper);
        StopAll(_seList.Select(s => s.Sound));
    }

    public void StopShak()
    {
        if (_anomalyCameraShakeDataList.Count == 0) return;
        CtsHelperEx.TryDispose(ref _anomalyCameraShakCtsHelper);
        // Ending the scope only prevents later shakes; one already running was started without the
        // token and has to be stopped directly.
        if (_cameraShake is { IsDestroyed: false } shake) shake.ForceStop();
    }

    public void StopSe()
    {
        StopExternalSoundSe();
        StopInsideSoundSe();
    }

    static void StopAll(IEnumerable<AudioData> sounds)
    {
        if (AudioManager.Instance is not { } audio) return;
        // Works on a copy, so the loop does not depend on the list staying unchanged while sounds
        // are stopped.
        foreach (var s in sounds.ToList())
            if (audio.IsPlaying(s)) audio.StopAudio(s);
    }

    /// <summary>
    /// The camera is on the anomaly's location or a neighbour of it. Neighbours wrap around the property's
    /// camera ring, counted from every camera of the property, not only those used this shift.
    /// </summary>
    public bool IsNear()
    {
        if (LocationData is null) return false;
        int current = CurrentLocationIndex;
        int index = LocationData.index;
        if (current == index) return true;
        // Uses the camera controller's count when it has one, otherwise the count implied by the
        // highest index: a maxIndex of 4 gives 5.
        int n = _cameraViewController is { LocationCount: > 0 } c ? c.LocationCount : LocationData.maxIndex + 1;
        if (n <= 0) return false;
        // Adding n before the remainder keeps the left neighbour from going negative. With n = 5
        // and index 0 the neighbours are 4 and 1; with index 4 they are 3 and 0.
        return current == (index + n - 1) % n || current == (index + 1) % n;
    }

    /// <summary>
    /// Drops null records before the key is read. The sort is stable, so records with equal times
    /// keep their list order.
    /// </summary>
    static List<T> Sorted<T>(List<T> list, Func<T, int> key) where T : class? =>
        list.Where(x => x is not null).OrderBy(key).ToList();
}
