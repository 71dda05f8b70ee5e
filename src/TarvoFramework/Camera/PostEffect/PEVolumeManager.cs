using Engine;
using Engine.Rendering;

namespace TarvoFramework;

/// <summary>
/// Switches the scene's global volume between profiles by key and groups of effect values on and off as
/// named presets.
/// </summary>
/// <remarks>
/// The manager works on its own copies of the profiles it is given at creation, so values a preset writes
/// never reach the shared profile assets and end with the scene. Applying a preset remembers the state of
/// each effect it touches; resetting or deleting that preset puts that state back.
/// </remarks>
public sealed class PEVolumeManager : SingletonComponent<PEVolumeManager>
{
    const string Header = nameof(PEVolumeManager);

    [EditorSet] internal PostEffectVolume? _volume;
    [EditorSet] internal List<PEProfile> _profiles = new();

    Dictionary<string, PostEffectProfile> _profileMap = new(StringComparer.Ordinal);
    Dictionary<string, List<PEVolume>> _presetVolumeMap = new(StringComparer.Ordinal);
    // Per applied preset: the effects it wrote and their state from before.
    readonly Dictionary<string, List<(PostEffect Effect, PostEffect Before)>> _before = new(StringComparer.Ordinal);

    public string AppliedPresetKey { get; private set; } = "";

    protected override bool IsDontDestroy => false;

    protected override void Initialize()
    {
        base.Initialize();
        _profileMap = new Dictionary<string, PostEffectProfile>(StringComparer.Ordinal);
        _presetVolumeMap = new Dictionary<string, List<PEVolume>>(StringComparer.Ordinal);
        var copies = new Dictionary<PostEffectProfile, PostEffectProfile>(ReferenceEqualityComparer.Instance);
        PostEffectProfile Copy(PostEffectProfile p)
        {
            if (!copies.TryGetValue(p, out var c)) copies[p] = c = p.Clone();
            return c;
        }
        if (_volume is { Profile: { } current }) _volume.Profile = Copy(current);
        foreach (var entry in _profiles)
            if (entry is { profile: { } p } && !string.IsNullOrEmpty(entry.key)) _profileMap[entry.key] = Copy(p);
    }

    // ---- profiles ---------------------------------------------------------------------------------

    public bool ChangeProfile(string profilingKey)
    {
        if (profilingKey is null || !_profileMap.TryGetValue(profilingKey, out var profile)) return false;
        CustomLogger.Warning("FrameworkWarning", Header, "Profile Changed : " + (_volume?.Profile?.Name ?? "") + " -> " + profile.Name);
        return ChangeProfile(profile);
    }

    public bool ChangeProfile(PostEffectProfile? profile)
    {
        if (profile is null || _volume is null) return false;
        _volume.Profile = profile;
        return true;
    }

    public PostEffectProfile? GetVolumeProfile() => _volume?.Profile;

    public PostEffectProfile? GetVolumeProfile(string profilingKey) =>
        profilingKey is not null && _profileMap.TryGetValue(profilingKey, out var p) ? p : null;

    public bool SetVolume<T>(PEVolume volume) where T : PostEffect
    {
        var component = (PostEffect?)_volume?.Profile?.Get<T>();
        return component is not null && volume.ApplyToProfile(ref component);
    }

    public bool SetVolume<T>(string profilingKey, PEVolume volume, bool isChangeProfile = false) where T : PostEffect
    {
        if (GetVolumeProfile(profilingKey) is not { } profile) return false;
        var component = (PostEffect?)profile.Get<T>();
        if (component is null) return false;
        if (isChangeProfile) ChangeProfile(profile);
        return volume.ApplyToProfile(ref component);
    }

    // ---- presets ----------------------------------------------------------------------------------

    /// <summary>Stores the caller's list itself: later changes to it change the preset.</summary>
    public void AddPresetVolume(string key, List<PEVolume> volumes) => _presetVolumeMap[key] = volumes;

    public void AddPresetVolume(string key, PEVolume[] volumes) => _presetVolumeMap[key] = new List<PEVolume>(volumes);

    public void SetPresetVolume(string key, PEVolume[] volumes) => SetPresetVolume(key, new List<PEVolume>(volumes));

    /// <summary>Merges by record class: a record replaces the stored one of its class in place, a new class is appended.</summary>
    public void SetPresetVolume(string key, List<PEVolume> volumes)
    {
        if (!_presetVolumeMap.TryGetValue(key, out var stored))
        {
            _presetVolumeMap[key] = new List<PEVolume>(volumes);
            return;
        }
        var merged = new List<PEVolume>();
        void Merge(List<PEVolume> list)
        {
            foreach (var v in list)
            {
                if (v is null) continue;
                int at = merged.FindIndex(m => m.GetType() == v.GetType());
                if (at >= 0) merged[at] = v;
                else merged.Add(v);
            }
        }
        Merge(stored);
        Merge(volumes);
        _presetVolumeMap[key] = merged;
    }

    /// <summary>Removes a preset; the applied one first gives its effects back the state they had before it.</summary>
    public void DeletePresetVolume(string key)
    {
        if (key == AppliedPresetKey && !string.IsNullOrEmpty(key))
        {
            CustomLogger.Warning("FrameworkWarning", Header, "現在適用中のPresetを削除しようとしています: " + key);
            if (Restore(key)) AppliedPresetKey = "";
        }
        _presetVolumeMap.Remove(key);
        _before.Remove(key);
    }

    public void ApplyPresetVolume(string key)
    {
        if (key is null || !_presetVolumeMap.TryGetValue(key, out var list)) return;
        // A preset applied again keeps the state from before its first application.
        bool remember = !_before.ContainsKey(key);
        var before = remember ? new List<(PostEffect, PostEffect)>() : null;
        foreach (var record in list)
        {
            if (record is null || Find(record) is not { } effect) continue;
            before?.Add((effect, effect.Clone()));
            var component = (PostEffect?)effect;
            record.ApplyToProfile(ref component);
        }
        if (before is not null) _before[key] = before;
        AppliedPresetKey = key;
    }

    /// <summary>
    /// Undoes a preset: effects it wrote get back their state from before it; effects of a preset that was
    /// never applied are switched off. "" stands for the applied preset.
    /// </summary>
    public void ResetPresetVolume(string key = "")
    {
        if (string.IsNullOrEmpty(key)) key = AppliedPresetKey;
        if (string.IsNullOrEmpty(key)) return;
        if (!_presetVolumeMap.TryGetValue(key, out var list))
        {
            CustomLogger.Warning("FrameworkWarning", Header, "一時プリセットが見つかりませんでした: " + key);
            return;
        }
        if (!Restore(key))
            foreach (var record in list)
                if (record is not null && Find(record) is { } effect) effect.On = false;
        if (key == AppliedPresetKey) AppliedPresetKey = "";
    }

    public bool HasPreset(string key) => key is not null && _presetVolumeMap.ContainsKey(key);

    public bool IsPresetVolumeActive(string key) => key == AppliedPresetKey;

    /// <summary>The stored list itself; "" stands for the applied preset.</summary>
    public List<PEVolume>? GetPresetVolume(string key = "")
    {
        if (string.IsNullOrEmpty(key)) key = AppliedPresetKey;
        return !string.IsNullOrEmpty(key) && _presetVolumeMap.TryGetValue(key, out var list) ? list : null;
    }

    public void ClearAllPresetVolumes(bool isResetApplied = false)
    {
        if (isResetApplied && !string.IsNullOrEmpty(AppliedPresetKey)) ResetPresetVolume(AppliedPresetKey);
        _presetVolumeMap.Clear();
        _before.Clear();
        AppliedPresetKey = "";
    }

    public List<string> GetAllPresetKeys() => new(_presetVolumeMap.Keys);

    PostEffect? Find(PEVolume record) => _volume?.Profile?.Find(record.EffectKind);

    bool Restore(string key)
    {
        if (!_before.Remove(key, out var before)) return false;
        // Newest first, so an effect written twice ends at its first state.
        for (int i = before.Count - 1; i >= 0; i--) before[i].Effect.CopyFrom(before[i].Before);
        return true;
    }
}
