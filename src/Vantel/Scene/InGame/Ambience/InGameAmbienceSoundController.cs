/*
 * Runs a stage's background sound through three entry points: SetupAsync loads the settings and
 * starts playback, UpdateAsync corrects volumes as the watched camera changes, and Dispose ends
 * it. SetupAsync starts the effect loop without awaiting it, so loop and frame update run side by
 * side and meet in _playSeAudioData: the loop fills and clears it, the update adjusts its volume.
 * The loop waits a gap, gathers rows that are off cooldown, draws one by weight, plays it to its
 * end and waits again. Cancelling _seUpdateCtsHelper or setting _isDisposed ends that loop.
 */
using Engine.Async;
using Engine.Platform;
using TarvoFramework;

namespace Vantel;

/// <summary>
/// The shift's background ambience: one music bed whose volume follows the watched location, and a loop
/// of ambience effects picked by weight, each with its own cooldown, one at a time at random gaps, quieter
/// when an indoor sound plays on an outdoor camera or the other way round.
/// </summary>
public class InGameAmbienceSoundController : AsyncComponent
{
    public const string InGameAmbienceSoundBgmAddress = "Assets/Settings/InGameAmbienceSoundBgm";
    public const string InGameAmbienceSoundSeAddress = "Assets/Settings/InGameAmbienceSoundSe";
    /// <summary>
    /// Key in SeList for rows that are candidates at every location, next to the rows stored under
    /// the shown location's own index.
    /// </summary>
    public const long CommonSeLocationId = -1;
    public const string ClockKey = "Main";
    const string Header = nameof(InGameAmbienceSoundController);

    CameraViewController? _cameraViewController;
    StageAmbienceSoundListMaster? stageAmbienceSoundListMaster;
    /// <summary>
    /// Location whose music volume was last applied by UpdateBgmVolume; -1 after set-up, so that
    /// the first real index counts as a change.
    /// </summary>
    long _lastAmbienceLocationId = -1;
    AudioData? _playBgmAudioData;
    AudioData? _playSeAudioData;
    /// <summary>
    /// Bounds in milliseconds of the random pause between effects, not points in time; see
    /// RandomGap.
    /// </summary>
    long _seStartAt, _seEndAt;
    List<StageAmbienceSoundListEntry>? _commonSeList;
    SO_InGameAmbienceSoundBgm? _ambienceSoundBgm;
    SO_InGameAmbienceSoundSe? _ambienceSoundSe;
    bool _isMuteBgm, _isMuteSe;
    /// <summary>
    /// Maps a CooldownKey to the real-clock millisecond until which that row is held back.
    /// </summary>
    Dictionary<string, long> _seCooldownMap = new();
    readonly List<StageAmbienceSoundListEntry> _candidates = new();
    // Master rows do not change during a shift, so each row's key is built once.
    readonly Dictionary<StageAmbienceSoundListEntry, string> _cooldownKeys = new(ReferenceEqualityComparer.Instance);
    bool _isDisposed;
    CtsHelper? _seUpdateCtsHelper;
    bool _isUpdating;

    public AudioData? PlayingBgm => _playBgmAudioData;
    public AudioData? PlayingSe => _playSeAudioData;
    public SO_InGameAmbienceSoundBgm? AmbienceSoundBgm => _ambienceSoundBgm;
    public SO_InGameAmbienceSoundSe? AmbienceSoundSe => _ambienceSoundSe;
    public bool IsMuteBgm => _isMuteBgm;
    public bool IsMuteSe => _isMuteSe;
    internal IReadOnlyDictionary<string, long> Cooldowns => _seCooldownMap;

    public static string GetBgmAddress(string stageName) =>
        InGameAmbienceSoundBgmAddress + "/" + stageName + IdentifierHelper.GetIdentifier(IdentifierType.Asset);

    public static string GetSeAddress(string stageName) =>
        InGameAmbienceSoundSeAddress + "/" + stageName + IdentifierHelper.GetIdentifier(IdentifierType.Asset);

    /// <summary>
    /// Must finish its loads before anything is heard. A missing master ends it before any state
    /// changes, while a missing settings asset is logged and only drops its own half: without
    /// effect settings no loop starts, without music settings no music plays.
    /// </summary>
    public async Task SetupAsync(string stageName, long seStartAt, long seEndAt, CameraViewController? cameraViewController)
    {
        var master = InGameMasterManager.Instance.StageAmbienceSoundListMaster;
        if (master is null)
        {
            CustomLogger.Error("Game", Header, "マスターの初期化前です");
            return;
        }
        stageAmbienceSoundListMaster = master;
        _cameraViewController = cameraViewController;
        _lastAmbienceLocationId = -1;
        _seStartAt = seStartAt;
        _seEndAt = seEndAt;
        _commonSeList = master.SeList is { } map && map.TryGetValue(CommonSeLocationId, out var common) ? common : null;
        // A fresh map lets every row play again from the start of the new set-up.
        _seCooldownMap = new Dictionary<string, long>();
        _isDisposed = false;
        CtsHelperEx.Setup(ref _seUpdateCtsHelper);

        var addressable = AddressableManager.Instance;
        _ambienceSoundBgm = await addressable.LoadAssetAsync<SO_InGameAmbienceSoundBgm>(GetBgmAddress(stageName));
        _ambienceSoundSe = await addressable.LoadAssetAsync<SO_InGameAmbienceSoundSe>(GetSeAddress(stageName));
        if (_ambienceSoundBgm is null) CustomLogger.Error("Game", Header, "環境音BGMの設定がありません: " + GetBgmAddress(stageName));
        if (_ambienceSoundSe is null) CustomLogger.Error("Game", Header, "環境音SEの設定がありません: " + GetSeAddress(stageName));
        // Dispose may have run while the assets were loading; starting the loop or the music now
        // would bring sound back after the stop.
        if (_isDisposed) return;

        // Started only now: a sound picked before the correction settings exist would play uncorrected.
        if (_ambienceSoundSe is not null) SePlaybackLoopAsync().Forget();

        if (_ambienceSoundBgm is not null && AudioManager.Instance is { } audio
            && !string.IsNullOrEmpty(_ambienceSoundBgm.bgmAudioData.accessKey))
        {
            _playBgmAudioData = await audio.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, _ambienceSoundBgm.bgmAudioData.accessKey, 0f);
            // Applies the current camera's volume at once instead of leaving it to the next frame
            // update.
            UpdateBgmVolume();
        }
    }

    public override async ValueTask UpdateAsync(float deltaTime)
    {
        if (_isDisposed || _cameraViewController is null || _ambienceSoundBgm is null) return;
        // Started every frame without being awaited: a run still going is not started again.
        if (_isUpdating) return;
        // Set before the first await and cleared in the finally block, so an exception in an
        // update cannot block all later ones.
        _isUpdating = true;
        try
        {
            await base.UpdateAsync(deltaTime);
            UpdateBgmVolume();
            UpdateSeVolume();
        }
        finally { _isUpdating = false; }
    }

    /// <summary>
    /// Falls back to location 0 without a camera controller, so volumes and candidates are then
    /// those of location 0.
    /// </summary>
    int ShownLocation => _cameraViewController?.LocationIndex ?? 0;

    public void UpdateBgmVolume()
    {
        if (_playBgmAudioData is null || _ambienceSoundBgm is null || AudioManager.Instance is not { } audio) return;
        int index = ShownLocation;
        if (index == _lastAmbienceLocationId) return;
        float volume = _isMuteBgm ? 0f : _ambienceSoundBgm.GetVolume(index);
        if (_playBgmAudioData.volume.max == volume) return;
        audio.SetBaseVolumeMax(_playBgmAudioData, volume);
        // Recorded only after a volume was really set. When the new location has the same volume,
        // the method returns earlier and compares again on the next call.
        _lastAmbienceLocationId = index;
    }

    /// <summary>
    /// Recomputes the playing effect's volume from the shown camera, so switching between indoor
    /// and outdoor views is heard in the middle of a sound. While muted it returns early; otherwise
    /// it would overwrite the zero set by SetMuteSe.
    /// </summary>
    public void UpdateSeVolume()
    {
        if (_isMuteSe || _playSeAudioData is null || _ambienceSoundSe is null || AudioManager.Instance is not { } audio) return;
        if (!audio.IsPlaying(_playSeAudioData)) return;
        float volume = _ambienceSoundSe.GetCorrectedVolume(ShownLocation, _playSeAudioData);
        if (_playSeAudioData.volume.max != volume) audio.SetBaseVolumeMax(_playSeAudioData, volume);
    }

    async Task SePlaybackLoopAsync()
    {
        // The field is handed out by ref at set-up and disposal, so the loop holds on to the scope
        // it started with and checks that one throughout.
        var scope = _seUpdateCtsHelper;
        if (scope is null) return;
        var token = scope.Token;
        try
        {
            // A gap comes first, so no effect plays at the very moment of set-up.
            await WaitGap(token);
            while (scope.IsActive && !_isDisposed)
            {
                if (!_isMuteSe && _commonSeList is not null)
                {
                    long now = TimeManager.Instance.GetRealMilliseconds(ClockKey);
                    var candidates = _candidates;
                    candidates.Clear();
                    FillCandidates(now, candidates);
                    if (candidates.Count > 0)
                    {
                        var row = GetWeightedRandomEntry(candidates);
                        await PlayAmbienceSoundSe(row.SoundKey ?? "");
                        // The cooldown counts from the moment of picking, not from the end of the
                        // sound: picked at 10000 with an Interval of 30000, the row is free again
                        // at 40000, however long it played. It is also written when no sound could
                        // be prepared, which keeps a failing key from being retried at every gap.
                        _seCooldownMap[CooldownKey(row)] = now + row.Interval;
                        var audio = AudioManager.Instance;
                        // Waits for the end of the sound so that effects do not overlap. The
                        // lambda reads the field anew on each check, so StopAmbienceSound, which
                        // clears it, ends the wait too, and if nothing was prepared it passes at
                        // once.
                        await Frames.Until(() => _playSeAudioData is null || audio is null || !audio.IsPlaying(_playSeAudioData), token);
                        _playSeAudioData = null;
                    }
                }
                await WaitGap(token);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>
    /// Fills a list of its own, since _candidates belongs to the loop and is cleared on each round.
    /// </summary>
    internal List<StageAmbienceSoundListEntry> GetCandidates(long now)
    {
        var result = new List<StageAmbienceSoundListEntry>();
        FillCandidates(now, result);
        return result;
    }

    // The loop may run every frame (no gap set, everything cooling down): no lambdas, no formatting here.
    void FillCandidates(long now, List<StageAmbienceSoundListEntry> into)
    {
        AddOffCooldown(_commonSeList, now, into);
        if (stageAmbienceSoundListMaster?.SeList is { } map && map.TryGetValue(ShownLocation, out var here)) AddOffCooldown(here, now, into);
    }

    /// <summary>
    /// A row is free once its stored moment is reached: with until = 40000 it is held at 39999 and
    /// added at 40000. A row that has not been picked yet has no entry and is added.
    /// </summary>
    void AddOffCooldown(List<StageAmbienceSoundListEntry>? rows, long now, List<StageAmbienceSoundListEntry> into)
    {
        if (rows is null) return;
        foreach (var r in rows)
            if (!(_seCooldownMap.TryGetValue(CooldownKey(r), out var until) && until > now)) into.Add(r);
    }

    /// <summary>
    /// Joins sound key and location id, so the same sound listed for two locations cools down
    /// separately, while rows equal in both share one cooldown. The cache looks rows up by
    /// reference and formats each key once.
    /// </summary>
    string CooldownKey(StageAmbienceSoundListEntry row)
    {
        if (!_cooldownKeys.TryGetValue(row, out var key))
            _cooldownKeys[row] = key = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", row.SoundKey, row.LocationId);
        return key;
    }

    // At least a frame: with no gap set, a loop that finds nothing to play must not spin within one frame.
    ValueTask WaitGap(CancellationToken token)
    {
        int gap = RandomGap();
        return gap > 0 ? Frames.DelayMs(gap, TimeBase.Unscaled, token) : Frames.Next(token);
    }

    /// <summary>
    /// Draws between the two bounds, or returns the start bound when the range is empty or
    /// reversed: 3000 and 3000 give a fixed gap of 3000. Negative results become 0, which WaitGap
    /// turns into a wait for the next frame.
    /// </summary>
    int RandomGap()
    {
        if (_seEndAt <= _seStartAt) return (int)Math.Max(0, _seStartAt);
        return (int)Math.Max(0, PlatformServices.Random.Range((int)_seStartAt, (int)_seEndAt));
    }

    /// <summary>
    /// Walks the running sum of weights until it passes the drawn number: with weights 1 and 3, a
    /// draw of 0 gives the first row and 1 to 3 give the second. If all weights are 0, no sum
    /// passes the draw and the first row is returned. The list must not be empty, which the loop
    /// checks beforehand.
    /// </summary>
    public static StageAmbienceSoundListEntry GetWeightedRandomEntry(List<StageAmbienceSoundListEntry> rows)
    {
        long total = 0;
        foreach (var r in rows) total += r.Weight;
        long pick = total > 0 ? PlatformServices.Random.Range(0, (int)Math.Min(total, int.MaxValue)) : 0;
        long sum = 0;
        foreach (var r in rows)
        {
            sum += r.Weight;
            if (sum > pick) return r;
        }
        return rows[0];
    }

    async Task PlayAmbienceSoundSe(string soundKey)
    {
        if (_isMuteSe || AudioManager.Instance is not { } audio) return;
        var sound = await audio.PrepareAsync(AudioKind.Se, AudioLoadType.Key, soundKey);
        if (sound is null) return;
        // Corrected between preparing and playing, so the sound does not start at its uncorrected
        // volume.
        if (_ambienceSoundSe is not null) audio.SetBaseVolumeMax(sound, _ambienceSoundSe.GetCorrectedVolume(ShownLocation, sound));
        // Published before the await below, so that volume updates, muting and stopping can
        // already reach the sound.
        _playSeAudioData = sound;
        await audio.PlayPreparedAsync(sound, 0.5f);
    }

    /// <summary>
    /// Keeps the flag even when no music is loaded yet, since UpdateBgmVolume reads it once
    /// playback starts. Muting sets the volume to 0 and leaves the music running, so unmuting
    /// continues it at the shown location's volume.
    /// </summary>
    public void SetMuteBgm(bool isMute)
    {
        _isMuteBgm = isMute;
        if (_playBgmAudioData is null || _ambienceSoundBgm is null || AudioManager.Instance is not { } audio) return;
        float volume = isMute ? 0f : _ambienceSoundBgm.GetVolume(ShownLocation);
        if (_playBgmAudioData.volume.max != volume) audio.SetBaseVolumeMax(_playBgmAudioData, volume);
    }

    /// <summary>
    /// Silences the current effect without stopping it, so the loop still waits for its end. While
    /// the flag is set, the loop picks no new effect.
    /// </summary>
    public void SetMuteSe(bool isMute)
    {
        _isMuteSe = isMute;
        if (_playSeAudioData is null || AudioManager.Instance is not { } audio) return;
        // Unmuting gives back the corrected volume, never the play cap (which may be far above 1).
        float volume = isMute ? 0f : _ambienceSoundSe?.GetCorrectedVolume(ShownLocation, _playSeAudioData)
            ?? _playSeAudioData.InitialVolume?.max ?? 1f;
        audio.SetBaseVolumeMax(_playSeAudioData, volume);
    }

    public void Dispose()
    {
        // Set first, so that a SetupAsync still loading and the loop's own condition both see the
        // end before the sounds are stopped.
        _isDisposed = true;
        CtsHelperEx.TryDispose(ref _seUpdateCtsHelper);
        StopAmbienceSound();
    }

    /// <summary>
    /// Stops what is playing now but does not cancel the effect loop; Dispose does that before
    /// calling here. Clearing the fields also releases a loop that is waiting for its effect to
    /// end.
    /// </summary>
    public void StopAmbienceSound()
    {
        if (AudioManager.Instance is { } audio)
        {
            if (_playSeAudioData is not null) audio.StopAudio(_playSeAudioData);
            if (_playBgmAudioData is not null) audio.StopAudioBgm(_playBgmAudioData, 0f).Forget();
        }
        _playSeAudioData = null;
        _playBgmAudioData = null;
    }

    protected override void OnDestroyed()
    {
        if (!_isDisposed) Dispose();
        base.OnDestroyed();
    }
}
