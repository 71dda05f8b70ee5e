/*
 * Keeps the audio manager's volume factors and pushes each change to the sources listed as active.
 * The volume given to a source is a product: its entry's base gain, its sub-category's volume and
 * the master volume. The last two exist in two layers, a saved value and a preview that overrides
 * it while it is 0 or more. ReadVolumes fills both layers during set-up; the public setters start
 * async counterparts that wait for that set-up, change the shared state and then recompute the
 * sources concerned. Previews reach the save file only when they are applied, through the saving
 * setters.
 */
using Engine;
using Engine.Async;

namespace TarvoFramework;

public sealed partial class AudioManager
{
    /// <summary>
    /// A preview of -1 means that none is set. Zero is a real preview, silence, so the tests ask
    /// for &gt;= 0 and not &gt; 0.
    /// </summary>
    float _masterVolume, _previewMasterVolume;
    Dictionary<AudioKind, Dictionary<string, float>> _volumes = new(), _previewVolumes = new();
    /// <summary>
    /// Templates of the save keys; GetVolumeSaveKey replaces the tag in them. Changing a template
    /// would cut players off from the volumes already stored under the old key.
    /// </summary>
    readonly string BgmVolume = "Bgm_" + SubCategoryReplacementTag + "_Volume";
    readonly string SeVolume = "Se_" + SubCategoryReplacementTag + "_Volume";
    readonly string JingleVolume = "Jingle_" + SubCategoryReplacementTag + "_Volume";
    readonly string VoiceVolume = "Voice_" + SubCategoryReplacementTag + "_Volume";
    const float DefaultVolume = 0.5f;

    /// <summary>
    /// Runs in set-up after _audioSettings is assigned, because the sub-category names come from
    /// it, and before WarnUnregisteredEntries, which indexes _volumes by kind and so needs a map
    /// for each one.
    /// </summary>
    void ReadVolumes()
    {
        var save = SaveFile.Instance;
        _masterVolume = ReadStored(save, MasterVolume);
        _previewMasterVolume = -1f;
        _volumes = new Dictionary<AudioKind, Dictionary<string, float>>();
        _previewVolumes = new Dictionary<AudioKind, Dictionary<string, float>>();
        foreach (var kind in s_kinds)
        {
            var saved = new Dictionary<string, float>(StringComparer.Ordinal);
            var preview = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var sub in GetAllSubCategories(kind))
            {
                saved[sub] = ReadStored(save, GetVolumeSaveKey(kind, sub));
                preview[sub] = -1f;
            }
            _volumes[kind] = saved;
            _previewVolumes[kind] = preview;
        }
    }

    // A hand-edited or damaged save may hold anything; the volumes that reach the sources stay in 0..1.
    static float ReadStored(SaveFile save, string key)
    {
        float v = save.GetFloat(key, DefaultVolume);
        // A stored 1.7 becomes 1 and -0.2 becomes 0; NaN and the infinities become 0.5. Finiteness
        // is tested first because Clamp would let NaN through.
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;
    }

    // ---- factors ----------------------------------------------------------------------------

    public float GetMasterVolume() => _previewMasterVolume >= 0 ? _previewMasterVolume : _masterVolume;

    /// <summary>The previewed volume of a kind's sub-category when set, else the saved one; 1 for one that is not registered.</summary>
    public float GetVolume(AudioKind kind, string subCategory)
    {
        // Null and "" name the same sub-category here, as they do in the setters.
        subCategory ??= "";
        if (_previewVolumes.TryGetValue(kind, out var p) && p.TryGetValue(subCategory, out var pv) && pv >= 0) return pv;
        if (_volumes.TryGetValue(kind, out var s) && s.TryGetValue(subCategory, out var sv)) return sv;
        return 1f;
    }

    /// <summary>The settings' sub-categories of a kind with the kind's own name at the front (added to the list once).</summary>
    public List<string> GetAllSubCategories(AudioKind kind)
    {
        // Without loaded settings there is no list, so a fresh one is made; the result is then
        // just the kind's own name, never null.
        var list = GetSubCategories(kind) ?? new List<string>();
        var own = kind.ToString();
        if (!list.Contains(own)) list.Insert(0, own);
        return list;
    }

    /// <summary>
    /// The sub-category "UI" of Se gives "Se_UI_Volume". A kind outside the four falls back to its
    /// number, so the value 7 gives "7_UI_Volume".
    /// </summary>
    public string GetVolumeSaveKey(AudioKind kind, string subCategory)
    {
        var template = kind switch
        {
            AudioKind.Bgm => BgmVolume,
            AudioKind.Se => SeVolume,
            AudioKind.Jingle => JingleVolume,
            AudioKind.Voice => VoiceVolume,
            _ => null,
        };
        return template is null
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_Volume", (int)kind, subCategory)
            : template.Replace(SubCategoryReplacementTag, subCategory);
    }

    public bool IsMasterVolumePreview => _previewMasterVolume >= 0;

    /// <summary>
    /// Looks at the sub-category previews alone; IsAnyVolumePreview adds the master's.
    /// </summary>
    public bool IsVolumePreview() => _previewVolumes.Values.Any(m => m.Values.Any(v => v >= 0));

    public bool IsVolumePreview(AudioKind kind) => _previewVolumes.TryGetValue(kind, out var m) && m.Values.Any(v => v >= 0);

    public bool IsVolumePreview(AudioKind kind, string subCategory) =>
        _previewVolumes.TryGetValue(kind, out var m) && m.TryGetValue(subCategory ?? "", out var v) && v >= 0;

    public bool IsAnyVolumePreview => IsMasterVolumePreview || IsVolumePreview();

    // ---- setters: each waits for the set-up, so its effect comes at the next update at the earliest ----

    public void SetMasterVolume(float volume) => SetMasterVolumeAsync(volume).Forget();

    public void SetVolume(AudioKind kind, string subCategory, float volume) => SetVolumeAsync(kind, subCategory, volume).Forget();

    /// <summary>
    /// Gives the one value to each sub-category of the kind, each stored under its own key by its
    /// own setter call. The names are copied so that the loop does not walk a list shared with
    /// others.
    /// </summary>
    public void SetVolume(AudioKind kind, float volume)
    {
        foreach (var sub in GetAllSubCategories(kind).ToArray()) SetVolume(kind, sub, volume);
    }

    public void SetPreviewMasterVolume(float volume) => SetPreviewMasterVolumeAsync(volume).Forget();

    public void SetPreviewVolume(AudioKind kind, string subCategory, float volume) => SetPreviewVolumeAsync(kind, subCategory, volume).Forget();

    public void SetPreviewVolume(AudioKind kind, float volume)
    {
        foreach (var sub in GetAllSubCategories(kind).ToArray()) SetPreviewVolume(kind, sub, volume);
    }

    /// <summary>Commits the previews through the saving setters; the previews clear at once, the saved values one update later.</summary>
    public void ApplyPreviewVolume() => ApplyPreviewVolumeAsync().Forget();

    /// <summary>Drops the previews; every listed source returns to its saved volume.</summary>
    public void ResetPreviewVolume() => ResetPreviewVolumeAsync().Forget();

    /// <summary>Sets an entry's base gain (clamped to 0..1) and applies it to the entry's listed sources; the next play restores the catalogue's gain.</summary>
    public void SetBaseVolumeMax(AudioData targetAudioData, float volume) => SetBaseVolumeMaxAsync(targetAudioData, volume).Forget();

    /// <summary>
    /// Uses the new volume directly, so listed sources follow it even while a master preview is
    /// set. With a base gain of 0.8, a sub-category at 0.5 and a new master of 0.5, a source gets
    /// 0.2.
    /// </summary>
    async Task SetMasterVolumeAsync(float volume)
    {
        if (!await WaitInitializedAsync()) return;
        _masterVolume = volume;
        SaveFile.Instance.SetFloat(MasterVolume, volume);
        foreach (var p in AllPairs())
            p.soundSource.Volume = p.audioData.volume.max * GetVolume(p.audioData.AudioKind, p.audioData.subCategory) * volume;
    }

    async Task SetVolumeAsync(AudioKind kind, string subCategory, float volume)
    {
        if (!await WaitInitializedAsync()) return;
        subCategory ??= "";
        // Saving registers a sub-category that was not known yet, in both layers.
        if (!_volumes.TryGetValue(kind, out var saved)) _volumes[kind] = saved = new Dictionary<string, float>(StringComparer.Ordinal);
        saved[subCategory] = volume;
        if (!_previewVolumes.TryGetValue(kind, out var preview)) _previewVolumes[kind] = preview = new Dictionary<string, float>(StringComparer.Ordinal);
        // Without this entry SetPreviewVolumeAsync would refuse the sub-category. TryAdd leaves a
        // preview that is already there as it is.
        preview.TryAdd(subCategory, -1f);
        SaveFile.Instance.SetFloat(GetVolumeSaveKey(kind, subCategory), volume);
        foreach (var p in PairsOf(kind, subCategory))
            p.soundSource.Volume = GetMasterVolume() * volume * p.audioData.volume.max;
    }

    async Task SetPreviewMasterVolumeAsync(float volume)
    {
        if (!await WaitInitializedAsync()) return;
        _previewMasterVolume = volume;
        // The master is read back through GetMasterVolume, so a negative volume ends the preview
        // and the sources return to the saved master.
        foreach (var p in AllPairs())
            p.soundSource.Volume = p.audioData.volume.max * GetVolume(p.audioData.AudioKind, p.audioData.subCategory) * GetMasterVolume();
    }

    async Task SetPreviewVolumeAsync(AudioKind kind, string subCategory, float volume)
    {
        if (!await WaitInitializedAsync()) return;
        subCategory ??= "";
        // Unlike the saving setter, a preview does not register a new sub-category: it warns and
        // changes nothing.
        if (!_previewVolumes.TryGetValue(kind, out var preview) || !preview.ContainsKey(subCategory))
        {
            Warn($"未登録のサブカテゴリです: kind: {kind}, subCategory: {subCategory}");
            return;
        }
        preview[subCategory] = volume;
        foreach (var p in PairsOf(kind, subCategory))
            p.soundSource.Volume = GetMasterVolume() * volume * p.audioData.volume.max;
    }

    /// <summary>
    /// The setters called here wait before they write, and they carry the value as an argument, so
    /// clearing the preview right after the call loses nothing. Each one stores its own factor and
    /// reads the other as it stands, so whichever runs last leaves the sources at the full product.
    /// </summary>
    async Task ApplyPreviewVolumeAsync()
    {
        if (!await WaitInitializedAsync()) return;
        if (_previewMasterVolume >= 0)
        {
            SetMasterVolume(_previewMasterVolume);
            _previewMasterVolume = -1f;
        }
        foreach (var (kind, map) in _previewVolumes.ToArray())
            foreach (var (sub, value) in map.ToArray())
            {
                // Sub-categories without a preview are passed over, so their saved values are not
                // rewritten.
                if (value < 0) continue;
                SetVolume(kind, sub, value);
                map[sub] = -1f;
            }
    }

    async Task ResetPreviewVolumeAsync()
    {
        if (!await WaitInitializedAsync()) return;
        // Cleared before the loop, which then works from _masterVolume and the saved map alone.
        _previewMasterVolume = -1f;
        foreach (var (kind, map) in _previewVolumes)
            foreach (var sub in map.Keys.ToArray())
            {
                map[sub] = -1f;
                // Falls back to 1 for a sub-category without a saved value, as GetVolume does.
                float saved = _volumes.TryGetValue(kind, out var s) && s.TryGetValue(sub, out var v) ? v : 1f;
                foreach (var p in PairsOf(kind, sub))
                    p.soundSource.Volume = _masterVolume * (saved * p.audioData.volume.max);
            }
    }

    /// <summary>
    /// The target must be the run-time entry, as GetAudioData returns it. Set-up clones the
    /// settings' rows, so a row of the asset itself would match no listed source by reference.
    /// </summary>
    async Task SetBaseVolumeMaxAsync(AudioData target, float volume)
    {
        if (!await WaitInitializedAsync()) return;
        if (_audioSettings is null || target is null) return;
        // NaN is caught by hand because Clamp passes it on; it mutes the entry. The gain is stored
        // even when the entry has no listed source.
        target.volume.max = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (!_activeSoundSources.TryGetValue(target.AudioKind, out var list)) return;
        foreach (var p in list)
            if (!p.Released && ReferenceEquals(p.audioData, target) && EngineObject.Alive(p.soundSource))
                p.soundSource.Volume = target.volume.max * GetVolume(target.AudioKind, target.subCategory) * GetMasterVolume();
    }

    /// <summary>
    /// Walks the live lists lazily, so the body of a caller's loop must not add or remove pairs.
    /// Released pairs are skipped because their source may already serve another play.
    /// </summary>
    IEnumerable<ActiveSound> AllPairs()
    {
        foreach (var kind in s_kinds)
            if (_activeSoundSources.TryGetValue(kind, out var list))
                foreach (var p in list)
                    if (!p.Released && EngineObject.Alive(p.soundSource)) yield return p;
    }

    /// <summary>
    /// The sub-category must match exactly, case included. The same rule on changing the list
    /// during the loop holds as for AllPairs.
    /// </summary>
    IEnumerable<ActiveSound> PairsOf(AudioKind kind, string subCategory)
    {
        if (!_activeSoundSources.TryGetValue(kind, out var list)) yield break;
        foreach (var p in list)
            if (!p.Released && p.audioData.subCategory == subCategory && EngineObject.Alive(p.soundSource)) yield return p;
    }
}
