/*
 * Pauses and resumes sources on the manager's active lists and answers questions about an entry's
 * state. The public pause and resume methods differ only in the kinds they visit and the test they
 * hand to PauseWhere or ResumeWhere, which change the sources and then the flag on the shared
 * entry. A paused play stays on its active list and keeps its source out of the pool, so it can
 * still be taken over when a new play finds the pool empty. The queries read the entry's flags
 * once FirstPair has found a live pair for it.
 */
using Engine;

namespace TarvoFramework;

public sealed partial class AudioManager
{
    // Pauses and resumes reach every play of an entry: all plays of a key share the entry's state.

    public void Pause(AudioData audioData)
    {
        if (!_isInitialize || audioData is null) return;
        // Matching is by reference, so a clone with the same key pauses nothing; pass the object
        // that a play returned.
        PauseWhere(audioData.AudioKind, p => ReferenceEquals(p.audioData, audioData));
    }

    public void Resume(AudioData audioData)
    {
        if (!_isInitialize || audioData is null) return;
        ResumeWhere(audioData.AudioKind, p => ReferenceEquals(p.audioData, audioData));
    }

    public void PauseByAudioKind(AudioKind audioType)
    {
        if (_isInitialize) PauseWhere(audioType, _ => true);
    }

    public void ResumeByAudioKind(AudioKind audioType)
    {
        if (_isInitialize) ResumeWhere(audioType, _ => true);
    }

    public void PauseBySubCategory(AudioKind audioType, string subCategory)
    {
        if (_isInitialize && !string.IsNullOrEmpty(subCategory)) PauseWhere(audioType, p => p.audioData.subCategory == subCategory);
    }

    public void ResumeBySubCategory(AudioKind audioType, string subCategory)
    {
        if (_isInitialize && !string.IsNullOrEmpty(subCategory)) ResumeWhere(audioType, p => p.audioData.subCategory == subCategory);
    }

    /// <summary>
    /// Nothing records who paused a play, so this also resumes entries that were paused one by one.
    /// </summary>
    public void ResumeAllPaused()
    {
        if (!_isInitialize) return;
        foreach (var kind in s_kinds) ResumeWhere(kind, _ => true);
    }

    public void PauseAllExcept(AudioData audioData)
    {
        if (!_isInitialize || audioData is null) return;
        foreach (var kind in s_kinds) PauseWhere(kind, p => !ReferenceEquals(p.audioData, audioData));
    }

    public void PauseAllExceptByAudioKind(AudioData audioData)
    {
        if (!_isInitialize || audioData is null) return;
        PauseWhere(audioData.AudioKind, p => !ReferenceEquals(p.audioData, audioData));
    }

    /// <summary>
    /// Reaches across kinds, and an empty sub-category matches other empty ones here, whereas
    /// PauseBySubCategory ignores an empty name.
    /// </summary>
    public void PauseAllExceptBySubCategory(AudioData audioData)
    {
        if (!_isInitialize || audioData is null) return;
        foreach (var kind in s_kinds)
            PauseWhere(kind, p => !ReferenceEquals(p.audioData, audioData) && p.audioData.subCategory == audioData.subCategory);
    }

    public void PauseAllExceptByAudioKindAndSubCategory(AudioData audioData)
    {
        if (!_isInitialize || audioData is null) return;
        PauseWhere(audioData.AudioKind, p => !ReferenceEquals(p.audioData, audioData) && p.audioData.subCategory == audioData.subCategory);
    }

    void PauseWhere(AudioKind kind, Func<ActiveSound, bool> match)
    {
        if (!_activeSoundSources.TryGetValue(kind, out var list)) return;
        foreach (var p in list)
        {
            // A prepared pair is listed but not started, so the IsPlaying test leaves it out.
            if (p.Released || !EngineObject.Alive(p.soundSource) || !p.soundSource.IsPlaying || !match(p)) continue;
            p.soundSource.Pause();
            p.audioData.SetPause(true);
        }
    }

    // A paused source resumes wherever it was held, at the very start included.
    void ResumeWhere(AudioKind kind, Func<ActiveSound, bool> match)
    {
        if (!_activeSoundSources.TryGetValue(kind, out var list)) return;
        var touched = new List<AudioData>();
        foreach (var p in list)
        {
            if (p.Released || !EngineObject.Alive(p.soundSource) || !p.soundSource.IsPaused || !match(p)) continue;
            p.soundSource.Resume();
            if (!touched.Contains(p.audioData)) touched.Add(p.audioData);
        }
        // The flag is worked out again from the sources after the loop, once per entry: three
        // resumed plays of one key give one refresh.
        foreach (var d in touched) RefreshPause(d);
    }

    // ---- queries ----------------------------------------------------------------------------

    public bool IsPlaying(AudioData audioData)
    {
        if (Warned()) return false;
        // Pausing leaves the entry's IsPlaying set, so a paused entry answers true both here and
        // in IsPause.
        return FirstPair(audioData) is { } p && p.audioData.IsPlaying;
    }

    public bool IsPause(AudioData audioData)
    {
        if (!_isInitialize) return false;
        return FirstPair(audioData) is { } p && p.audioData.IsPause;
    }

    /// <summary>
    /// True also for null, before initialisation, and for an entry that is only prepared, since
    /// neither of its flags is set yet.
    /// </summary>
    public bool IsStopped(AudioData audioData)
    {
        if (!_isInitialize) return true;
        return FirstPair(audioData) is not { } p || p.audioData.IsStopped;
    }

    /// <summary>Idle sources left in a kind's pool.</summary>
    public int GetRemainingSoundSourceCount(AudioKind audioType)
    {
        if (Warned()) return 0;
        // Prepared and paused sources have left the queue and are not counted.
        return _soundSourcePools.TryGetValue(audioType, out var pool) ? pool.Count : 0;
    }

    ActiveSound? FirstPair(AudioData audioData)
    {
        if (_audioSettings is null || audioData is null) return null;
        if (!_activeSoundSources.TryGetValue(audioData.AudioKind, out var list)) return null;
        // Any live pair will do, because the flags read afterwards sit on the shared entry.
        foreach (var p in list)
            if (!p.Released && ReferenceEquals(p.audioData, audioData) && EngineObject.Alive(p.soundSource)) return p;
        return null;
    }
}
