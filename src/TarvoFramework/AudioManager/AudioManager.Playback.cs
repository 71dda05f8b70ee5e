using Engine;
using Engine.Async;
using Engine.Audio;

namespace TarvoFramework;

public sealed partial class AudioManager
{
    const string NotFoundByKey = "AudioDataが見つかりません: kind: {0}, loadType: {1}, accessKey: {2}";
    const string NotFoundByTag = "AudioDataが見つかりません: kind: {0}, tag: {1}";
    const string PreparedNotFound = "準備中のAudioDataが見つかりません";

    static void Warn(string message) => CustomLogger.Warning("FrameworkWarning", Header, message);

    // ---- play and prepare -------------------------------------------------------------------

    /// <summary>Plays the catalogue entry of a kind, load type and key; the entry is the play's handle.</summary>
    public async Task<AudioData?> PlayAsync(AudioKind kind, AudioLoadType loadType, string accessKey, float bgmFadeDuration = 0f)
    {
        if (!await WaitInitializedAsync() || _audioSettings is null) return null;
        var d = await GetAudioData(kind, loadType, accessKey);
        if (d is null)
        {
            Warn(string.Format(NotFoundByKey, kind, loadType, accessKey));
            return null;
        }
        return await PlayEntry(kind, d, bgmFadeDuration);
    }

    public async Task<AudioData?> PlayAsync(AudioKind kind, string tag, float bgmFadeDuration = 0f)
    {
        if (!await WaitInitializedAsync() || _audioSettings is null) return null;
        var d = await GetAudioData(kind, tag);
        if (d is null)
        {
            Warn(string.Format(NotFoundByTag, kind, tag));
            return null;
        }
        return await PlayEntry(kind, d, bgmFadeDuration);
    }

    public Task<AudioData?> PlayAsync(PlayAudioData audioData, float bgmFadeDuration = 0f)
    {
        if (audioData is null)
        {
            Warn("PlayAudioData がありません");
            return Task.FromResult<AudioData?>(null);
        }
        return PlayAsync(audioData.kind, audioData.loadType, audioData.accessKey, bgmFadeDuration);
    }

    public async Task<AudioData?> PlayAsync(AudioData audioData, float bgmFadeDuration = 0f)
    {
        if (!await WaitInitializedAsync() || _audioSettings is null || audioData is null) return null;
        if (audioData.InitialVolume is null)
        {
            Warn($"初期化されていないAudioDataは再生できません: accessKey: {audioData.accessKey}");
            return null;
        }
        return await PlayEntry(audioData.AudioKind, audioData, bgmFadeDuration);
    }

    Task<AudioData?> PlayEntry(AudioKind kind, AudioData d, float fade)
    {
        d.ResetVolume();
        return kind switch
        {
            AudioKind.Bgm => PlayAudioBgm(d, fade),
            AudioKind.Se or AudioKind.Jingle or AudioKind.Voice => PlayAudio(d),
            _ => Task.FromResult<AudioData?>(null),
        };
    }

    /// <summary>Reserves a source with the entry's clip at volume 0, not started.</summary>
    public async Task<AudioData?> PrepareAsync(AudioKind kind, AudioLoadType loadType, string accessKey)
    {
        if (!await WaitInitializedAsync() || _audioSettings is null) return null;
        var d = await GetAudioData(kind, loadType, accessKey);
        if (d is null)
        {
            Warn(string.Format(NotFoundByKey, kind, loadType, accessKey));
            return null;
        }
        d.ResetVolume();
        return kind == AudioKind.Bgm ? await PrepareAudioBgm(d) : await PrepareAudio(d);
    }

    public async Task<AudioData?> PrepareAsync(AudioKind kind, string tag)
    {
        if (!await WaitInitializedAsync() || _audioSettings is null) return null;
        var d = await GetAudioData(kind, tag);
        if (d is null)
        {
            Warn(string.Format(NotFoundByTag, kind, tag));
            return null;
        }
        d.ResetVolume();
        return kind == AudioKind.Bgm ? await PrepareAudioBgm(d) : await PrepareAudio(d);
    }

    /// <summary>Starts a prepared entry; music fades in over the duration and replaces the current music.</summary>
    public async Task<bool> PlayPreparedAsync(AudioData audioData, float bgmFadeDuration = 0f)
    {
        await WaitInitializedAsync();
        if (_audioSettings is null || audioData is null)
        {
            Warn(PreparedNotFound);
            return false;
        }
        if (!_activeSoundSources.TryGetValue(audioData.AudioKind, out var list))
        {
            Warn($"{PreparedNotFound}: kind: {audioData.AudioKind}");
            return false;
        }
        var pair = list.FirstOrDefault(p => ReferenceEquals(p.audioData, audioData) && !p.Released && EngineObject.Alive(p.soundSource)
            && !p.soundSource.IsPlaying && !p.soundSource.IsPaused && p.soundSource.Clip is not null);
        if (pair is null)
        {
            Warn($"{PreparedNotFound}: kind: {audioData.AudioKind}, tag: {audioData.Tag}");
            return false;
        }
        bool music = audioData.AudioKind == AudioKind.Bgm;
        if (music) SwitchOutMusic(bgmFadeDuration, except: pair);
        bool fade = music && bgmFadeDuration > 0;
        Start(pair, fade ? 0f : StartVolume(audioData));
        if (fade) await FadeIn(pair, bgmFadeDuration);
        return true;
    }

    async Task<AudioData?> PlayAudio(AudioData audioData)
    {
        if (_audioSettings is null || audioData is null) return null;
        await Setup();
        if (!_isInitialize || !IsPlayable(audioData)) return null;
        var pair = Reserve(audioData);
        if (pair is null) return null;
        Start(pair, StartVolume(audioData));
        AdjustVolume(_activeSoundSources[audioData.AudioKind]);
        return audioData;
    }

    async Task<AudioData?> PlayAudioBgm(AudioData audioData, float fadeDuration)
    {
        if (_audioSettings is null || audioData is null || audioData.AudioKind != AudioKind.Bgm) return null;
        await Setup();
        if (!_isInitialize || !IsPlayable(audioData)) return null;
        // The old music gives its source back first when it stops at once, so a pool of one suffices.
        SwitchOutMusic(fadeDuration, except: null);
        var pair = Reserve(audioData);
        if (pair is null) return null;
        Start(pair, fadeDuration > 0 ? 0f : StartVolume(audioData));
        if (fadeDuration > 0) await FadeIn(pair, fadeDuration);
        return audioData;
    }

    async Task<AudioData?> PrepareAudio(AudioData audioData)
    {
        if (_audioSettings is null || audioData is null) return null;
        await Setup();
        if (!_isInitialize || !IsPlayable(audioData)) return null;
        return Reserve(audioData) is null ? null : audioData;
    }

    async Task<AudioData?> PrepareAudioBgm(AudioData audioData)
    {
        if (audioData is null || audioData.AudioKind != AudioKind.Bgm) return null;
        await Setup();
        if (!_isInitialize || !IsPlayable(audioData)) return null;
        return Reserve(audioData) is null ? null : audioData;
    }

    /// <summary>Checked before a source is taken, so a refused request costs no running sound.</summary>
    bool IsPlayable(AudioData d)
    {
        if (!_activeSoundSources.ContainsKey(d.AudioKind)) return false;
        if (!_volumes.TryGetValue(d.AudioKind, out var subs) || !subs.ContainsKey(d.subCategory ?? ""))
        {
            Warn($"未登録のサブカテゴリです: kind: {d.AudioKind}, subCategory: {d.subCategory}, accessKey: {d.accessKey}");
            return false;
        }
        return true;
    }

    float StartVolume(AudioData d) => d.volume.max * GetVolume(d.AudioKind, d.subCategory) * GetMasterVolume();

    /// <summary>Takes a source for the entry, listed at volume 0 and not started, under a new tag.</summary>
    ActiveSound? Reserve(AudioData d)
    {
        var source = GetSoundSource(d);
        if (source is null) return null;
        d.SetTag(Guid.NewGuid().ToString("D"));
        source.Clip = d.clip;
        source.Loop = d.isLoop;
        source.Volume = 0f;
        var pair = new ActiveSound(d, source, d.CtsHelper.TryGetToken());
        _ = pair.Token; // taken now: its source is disposed when the pair is released
        _activeSoundSources[d.AudioKind].Add(pair);
        return pair;
    }

    void Start(ActiveSound pair, float volume)
    {
        var d = pair.audioData;
        pair.soundSource.Volume = volume;
        pair.soundSource.Play();
        d.SetPlaying(true);
        d.SetPause(false);
        PlayCountAsync(d).Forget();
        ReturnToPoolAfterPlay(pair).Forget();
    }

    /// <summary>An idle source of the entry's kind, else the busy one that has played least (a prepared one first).</summary>
    AudioSource? GetSoundSource(AudioData d)
    {
        var kind = d.AudioKind;
        if (!_soundSourcePools.TryGetValue(kind, out var pool)) return null;
        if (pool.Count > 0) return pool.Dequeue();
        ActiveSound? oldest = null;
        double least = double.MaxValue;
        foreach (var p in _activeSoundSources[kind])
        {
            double pos = EngineObject.Alive(p.soundSource) ? p.soundSource.Position : 0;
            if (pos < least) { least = pos; oldest = p; }
        }
        if (oldest is null) return null;
        var source = oldest.soundSource;
        Detach(oldest);
        if (EngineObject.Alive(source)) source.Stop();
        return source;
    }

    /// <summary>Takes a pair off its list and cancels its pending steps; the entry idles when no play of it is left.</summary>
    void Detach(ActiveSound pair)
    {
        if (pair.Released) return;
        pair.Released = true;
        pair.Cts.Cancel();
        pair.Cts.Dispose();
        var d = pair.audioData;
        if (_activeSoundSources.TryGetValue(d.AudioKind, out var list))
        {
            list.Remove(pair);
            if (list.Any(p => ReferenceEquals(p.audioData, d))) { RefreshPause(d); return; }
        }
        d.SetPlaying(false);
        d.SetPause(false);
        d.ResetPlayCount();
    }

    /// <summary>Stops a pair and gives its source back to the pool, once.</summary>
    void StopOneAudio(ActiveSound pair)
    {
        if (pair.Released) return;
        var source = pair.soundSource;
        Detach(pair);
        if (!EngineObject.Alive(source)) return;
        source.Stop();
        source.Clip = null;
        source.Loop = false;
        source.Volume = 0f;
        if (_soundSourcePools.TryGetValue(pair.audioData.AudioKind, out var pool)) pool.Enqueue(source);
    }

    void RefreshPause(AudioData d)
    {
        bool paused = false;
        if (_activeSoundSources.TryGetValue(d.AudioKind, out var list))
            foreach (var p in list)
                if (ReferenceEquals(p.audioData, d) && EngineObject.Alive(p.soundSource) && p.soundSource.IsPaused) paused = true;
        d.SetPause(paused);
    }

    // ---- stops ------------------------------------------------------------------------------

    /// <summary>Stops every sounding play of the entry (fading music included); music fades out over the duration.</summary>
    public async Task StopAsync(AudioData audioData, float bgmFadeDuration = 0f)
    {
        if (!await WaitInitializedAsync() || _audioSettings is null || audioData is null) return;
        if (audioData.AudioKind == AudioKind.Bgm) await StopAudioBgm(audioData, bgmFadeDuration);
        else StopAudio(audioData);
    }

    public async Task AllStopAsync(AudioKind audioType, float bgmFadeDuration = 0f)
    {
        if (!await WaitInitializedAsync() || _audioSettings is null) return;
        if (audioType == AudioKind.Bgm) await AllStopAudioBgm(bgmFadeDuration);
        else AllStopAudio(audioType);
    }

    /// <summary>Stops at once every sounding play of the entry.</summary>
    public void StopAudio(AudioData audioData)
    {
        if (_audioSettings is null || audioData is null) return;
        if (!_activeSoundSources.TryGetValue(audioData.AudioKind, out var list)) return;
        foreach (var p in list.ToArray())
            if (ReferenceEquals(p.audioData, audioData) && p.IsSounding) StopOneAudio(p);
    }

    /// <summary>Stops at once every sounding play of a kind.</summary>
    public void AllStopAudio(AudioKind audioType)
    {
        if (_audioSettings is null || !_activeSoundSources.TryGetValue(audioType, out var list)) return;
        foreach (var p in list.ToArray())
            if (p.IsSounding) StopOneAudio(p);
    }

    /// <summary>Fades the entry's sounding music to silence over the duration (at once when 0 or less), then stops it.</summary>
    public Task StopAudioBgm(AudioData audioData, float fadeDuration)
    {
        if (_audioSettings is null || audioData is null || audioData.AudioKind != AudioKind.Bgm) return Task.CompletedTask;
        if (!_activeSoundSources.TryGetValue(AudioKind.Bgm, out var list)) return Task.CompletedTask;
        return StopPairs(list.Where(p => ReferenceEquals(p.audioData, audioData) && p.IsSounding).ToArray(), fadeDuration);
    }

    /// <summary>Stops the current music with a fade; completes once it has stopped.</summary>
    public Task StopAudioCurrentBgm(float fadeDuration)
    {
        if (_audioSettings is null) return Task.CompletedTask;
        var current = GetCurrentBgm();
        return current is null ? Task.CompletedTask : StopAudioBgm(current, fadeDuration);
    }

    public Task AllStopAudioBgm(float fadeDuration)
    {
        if (_audioSettings is null || !_activeSoundSources.TryGetValue(AudioKind.Bgm, out var list)) return Task.CompletedTask;
        return StopPairs(list.Where(p => p.IsSounding).ToArray(), fadeDuration);
    }

    /// <summary>The music playing now, or fading in; music fading out no longer counts.</summary>
    public AudioData? GetCurrentBgm()
    {
        if (Warned()) return null;
        if (!_activeSoundSources.TryGetValue(AudioKind.Bgm, out var list)) return null;
        foreach (var p in list)
            if (!p.IsStopping && p.IsSounding && p.audioData.IsPlaying) return p.audioData;
        return null;
    }

    /// <summary>Every sounding music but <paramref name="except"/> goes: faded out on its own source, or at once.</summary>
    void SwitchOutMusic(float fadeDuration, ActiveSound? except)
    {
        if (!_activeSoundSources.TryGetValue(AudioKind.Bgm, out var list)) return;
        var going = list.Where(p => p != except && p.IsSounding && !p.IsStopping).ToArray();
        if (going.Length == 0) return;
        if (fadeDuration > 0) StopPairs(going, fadeDuration).Forget();
        else foreach (var p in going) StopOneAudio(p);
    }

    async Task StopPairs(ActiveSound[] pairs, float fadeDuration)
    {
        if (fadeDuration <= 0)
        {
            foreach (var p in pairs) StopOneAudio(p);
            return;
        }
        foreach (var p in pairs) p.IsStopping = true;
        var fades = new Task[pairs.Length];
        for (int i = 0; i < pairs.Length; i++) fades[i] = FadeOut(pairs[i], fadeDuration);
        await Task.WhenAll(fades);
        foreach (var p in pairs) StopOneAudio(p);
    }

    // ---- pending steps of a play ------------------------------------------------------------

    /// <summary>Gives the source back once it has stopped of itself (never while paused).</summary>
    async Task ReturnToPoolAfterPlay(ActiveSound pair)
    {
        var source = pair.soundSource;
        bool ended = await Frames.TryUntil(
            () => pair.Released || !EngineObject.Alive(source) || (!source.IsPlaying && !source.IsPaused), pair.Token);
        if (!ended || pair.Released) return;
        if (!EngineObject.Alive(source)) Detach(pair);
        else StopOneAudio(pair);
    }

    /// <summary>Counts the passes of a looping entry's clip while the entry plays.</summary>
    async Task PlayCountAsync(AudioData audioData)
    {
        audioData.AddPlayCount();
        if (!audioData.isLoop || audioData.IsMeasuringPlayCount) return;
        audioData.SetMeasuringPlayCount(true);
        var helper = audioData.CtsHelper;
        double elapsed = 0;
        try
        {
            while (helper.IsActiveSafe() && audioData.IsPlaying)
            {
                if (!audioData.IsPause)
                {
                    elapsed += SceneObject.World.Time.Delta;
                    double length = audioData.clip?.Length ?? 0;
                    if (length > 0 && elapsed >= length)
                    {
                        audioData.AddPlayCount();
                        elapsed -= length;
                    }
                }
                if (!await Frames.TryNext(helper.TryGetToken())) break;
            }
        }
        finally
        {
            audioData.SetMeasuringPlayCount(false);
            audioData.ResetPlayCount();
        }
    }

    /// <summary>Raises the pair's volume from 0 to its target over the duration; stops touching it once it is handed on.</summary>
    async Task FadeIn(ActiveSound pair, float duration)
    {
        var d = pair.audioData;
        float target = StartVolume(d);
        var source = pair.soundSource;
        var token = pair.Token;
        float elapsed = 0;
        while (elapsed < duration)
        {
            // A stop that fades this music out takes the volume over from here.
            if (pair.Released || pair.IsStopping) return;
            source.Volume = Math.Clamp(elapsed / duration, 0f, 1f) * target;
            elapsed += SceneObject.World.Time.Delta;
            if (!await Frames.TryNext(token)) return;
        }
        if (!pair.Released && !pair.IsStopping) source.Volume = target;
    }

    /// <summary>Lowers the pair's volume to 0 over the duration and stops its source, unless it was handed on.</summary>
    async Task FadeOut(ActiveSound pair, float duration)
    {
        var source = pair.soundSource;
        var token = pair.Token;
        float start = source.Volume, elapsed = 0;
        while (elapsed < duration)
        {
            if (pair.Released) return;
            source.Volume = start + Math.Clamp(elapsed / duration, 0f, 1f) * (0f - start);
            elapsed += SceneObject.World.Time.Delta;
            if (!await Frames.TryNext(token)) return;
        }
        if (pair.Released) return;
        source.Volume = 0f;
        source.Stop();
    }

    /// <summary>Scales simultaneous plays of one key down so that their summed volume stays under the entry's cap.</summary>
    void AdjustVolume(List<ActiveSound> list)
    {
        foreach (var group in list.GroupBy(p => p.audioData.accessKey))
        {
            var first = group.First().audioData;
            if (!first.volume.isAdjust) continue;
            float cap = first.volume.totalMax * GetVolume(first.AudioKind, first.subCategory);
            float sum = 0;
            foreach (var p in group) sum += p.soundSource.Volume;
            if (sum <= cap || sum <= 0) continue;
            foreach (var p in group) p.soundSource.Volume = p.soundSource.Volume * cap / sum;
        }
    }
}
