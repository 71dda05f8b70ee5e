using Engine;
using Engine.Async;
using Engine.Assets;
using Engine.Audio;

namespace TarvoFramework;

/// <summary>
/// Plays every sound of the app: music, sound effects, jingles and voices by access key, each kind from a
/// fixed pool of sources made once at set-up, with fades, a music switch, loop counts, a loudness cap per
/// key, pauses and the player's volumes kept in the save file.
/// </summary>
/// <remarks>
/// <para>A source is in exactly one place: its kind's pool, or one active pair (entry, source). A pair
/// leaves its list and gives its source back exactly once (<see cref="ActiveSound.Released"/>), and every
/// pending step of a play (fade, end watch) is bound to its own pair, so a source handed on to another
/// play is never touched by the play that had it.</para>
/// <para>Music is listed from the moment it starts, fade-in included, so that stops, switches and
/// <see cref="GetCurrentBgm"/> see it; music that fades out for a switch is marked as stopping and no
/// longer counts as the current music. Every kind has an end watcher, so music that does not loop ends
/// its play when its clip runs out.</para>
/// <para>A set-up that fails logs why and ends: callers waiting for it are answered (with nothing), and a
/// later <see cref="Setup"/> tries again.</para>
/// </remarks>
public sealed partial class AudioManager : Component
{
    const string Header = nameof(AudioManager);
    public const string AudioSettingsPath = "AudioSettings";
    public const string MasterVolume = "MasterVolume";
    public const string SubCategoryReplacementTag = "%_sub_category_%";
    const string BeforeSetup = "セットアップ前です";

    static readonly AudioKind[] s_kinds = [AudioKind.Bgm, AudioKind.Se, AudioKind.Jingle, AudioKind.Voice];

    // The manager is destroyed once per world; a new world (a new run, or a test) starts afresh.
    static bool _isDestroyed;
    static World? _destroyedWorld;
    static SceneObject? _audioManagerObject;
    static AudioManager? _instance;
    static AudioListener? _soundListener;
    static World? _sweptWorld;
    static int _sweptAt;
    [ThreadStatic] static List<AudioListener>? t_listeners;
    static List<AudioListener> s_listenerScratch => t_listeners ??= new();

    bool _isInitialize, _isSetup, _isSetupComplete, _isSetupFailed;
    SO_AudioSettings? _audioSettings;
    List<AudioData>? _bgmList, _seList, _jingleList, _voiceList;
    Dictionary<AudioKind, FixedQueue<AudioSource>> _soundSourcePools = new();
    Dictionary<AudioKind, List<ActiveSound>> _activeSoundSources = new();
    readonly CancellationTokenSource _lifetime = new();

    /// <summary>One play or preparation of an entry on one source.</summary>
    sealed class ActiveSound(AudioData audioData, AudioSource soundSource, CancellationToken entryToken)
    {
        public readonly AudioData audioData = audioData;
        public readonly AudioSource soundSource = soundSource;
        public readonly CancellationTokenSource Cts = CancellationTokenSource.CreateLinkedTokenSource(entryToken);
        public CancellationToken Token => _token ??= Cts.Token;
        CancellationToken? _token;
        /// <summary>Off its list, its source handed on; nothing may touch the source for it again.</summary>
        public bool Released;
        /// <summary>Music fading out for a switch or a stop.</summary>
        public bool IsStopping;
        public bool IsSounding => !Released && EngineObject.Alive(soundSource) && (soundSource.IsPlaying || soundSource.IsPaused);
    }

    // ---- instance ---------------------------------------------------------------------------

    /// <summary>
    /// The manager: one found in the loaded scenes, else one made on an object of its own that is kept
    /// across loads and carries the only audio listener. Nothing once the manager was destroyed.
    /// </summary>
    public static AudioManager? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            if (_isDestroyed)
            {
                if (ReferenceEquals(_destroyedWorld, world)) return null;
                _isDestroyed = false;
                _destroyedWorld = null;
            }
            if (!EngineObject.Alive(_instance) || !ReferenceEquals(_instance!.SceneObject.World, world))
            {
                _instance = null;
                _audioManagerObject = null;
                _soundListener = null;
                var found = world.FindFirst<AudioManager>();
                if (found is not null) _instance = found;
                else
                {
                    var o = new SceneObject("AudioManager");
                    _instance = o.GetOrAddComponent<AudioManager>();
                    o.KeepAcrossLoads();
                    _audioManagerObject = o;
                }
            }
            // The sweep walks every object: it runs again only once a component was added somewhere.
            if (_audioManagerObject is not null && EngineObject.Alive(_audioManagerObject)
                && (!ReferenceEquals(_sweptWorld, world) || _sweptAt != world.ComponentsAdded || !EngineObject.Alive(_soundListener)))
            {
                var listeners = s_listenerScratch;
                listeners.Clear();
                world.FindAll(listeners, includeInactive: true);
                foreach (var l in listeners)
                    if (!ReferenceEquals(l.SceneObject, _audioManagerObject)) world.DestroyComponent(l);
                listeners.Clear();
                if (!EngineObject.Alive(_soundListener)) _soundListener = _audioManagerObject.GetOrAddComponent<AudioListener>();
                _sweptWorld = world;
                _sweptAt = world.ComponentsAdded;
            }
            return _instance;
        }
    }

    public bool IsInitialized => _isInitialize;
    public SO_AudioSettings? Settings => _audioSettings;

    // ---- set-up -----------------------------------------------------------------------------

    /// <summary>Loads the settings, copies and readies the catalogues, builds the pools and reads the volumes; once.</summary>
    public async Task Setup()
    {
        if (_isInitialize) return;
        if (_isSetup)
        {
            await Frames.TryUntil(() => !_isSetup, _lifetime.Token);
            return;
        }
        if (_isSetupComplete) return;
        _isSetup = true;
        _isSetupFailed = false;
        try
        {
            string? problem = await SetupCore();
            if (problem is null)
            {
                _isSetupComplete = true;
                _isInitialize = true;
            }
            else
            {
                _isSetupFailed = true;
                CustomLogger.Info("FrameworkInfo", Header, problem);
            }
        }
        catch (Exception e)
        {
            _isSetupFailed = true;
            CustomLogger.Error("FrameworkError", Header, "セットアップに失敗しました: " + e.Message);
        }
        finally
        {
            _isSetup = false;
        }
    }

    async Task<string?> SetupCore()
    {
        var settings = await AddressableManager.Instance.LoadAssetAsync<SO_AudioSettings>(
            AssetCatalog.ResourceAddress<SO_AudioSettings>(AudioSettingsPath));
        if (settings is null) return "Failed to load AudioSettings.";
        if (!EngineObject.Alive(this)) return "AudioManager was destroyed during set-up.";

        foreach (var kind in s_kinds)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in settings.SubCategoriesOf(kind) ?? [])
                if (!seen.Add(s)) return $"AudioSettings: sub-category '{s}' of {kind} is listed twice.";
            var info = GetSoundMixerInfo(settings, kind);
            if (info?.soundMixer is not null && info.FindGroup() is null)
                return $"AudioSettings: mixer '{info.soundMixer.Name}' has no group matching '{info.groupName}' for {kind}.";
        }

        _audioSettings = settings;
        _bgmList = await CloneAudioDataListAsync(settings.BgmList, AudioKind.Bgm);
        _seList = await CloneAudioDataListAsync(settings.SeList, AudioKind.Se);
        _jingleList = await CloneAudioDataListAsync(settings.JingleList, AudioKind.Jingle);
        _voiceList = await CloneAudioDataListAsync(settings.VoiceList, AudioKind.Voice);

        _soundSourcePools = new Dictionary<AudioKind, FixedQueue<AudioSource>>();
        _activeSoundSources = new Dictionary<AudioKind, List<ActiveSound>>();
        foreach (var kind in s_kinds)
        {
            var child = new SceneObject(kind.ToString(), SceneObject.Transform);
            int size = GetSoundSourcePoolSize(kind);
            var pool = new FixedQueue<AudioSource>(Math.Max(size, 0));
            _soundSourcePools[kind] = pool;
            _activeSoundSources[kind] = new List<ActiveSound>();
            for (int i = 0; i < size; i++) pool.Enqueue(CreateSoundSource(child, false, GetSoundMixerInfo(kind)));
        }

        ReadVolumes();
        WarnUnregisteredEntries();
        return null;
    }

    async Task<List<AudioData>?> CloneAudioDataListAsync(List<AudioData>? sourceList, AudioKind kind)
    {
        if (sourceList is null) return null;
        var list = new List<AudioData>(sourceList.Count);
        foreach (var row in sourceList)
        {
            var copy = row.Clone();
            await copy.Initialize(kind);
            list.Add(copy);
        }
        return list;
    }

    void WarnUnregisteredEntries()
    {
        foreach (var kind in s_kinds)
            foreach (var d in GetAudioDataList(kind) ?? [])
                if (!_volumes[kind].ContainsKey(d.subCategory ?? ""))
                    CustomLogger.Warning("FrameworkWarning", Header,
                        $"AudioData '{d.accessKey}' ({kind}) names the unregistered sub-category '{d.subCategory}'; it will not play.");
    }

    int GetSoundSourcePoolSize(AudioKind kind) => _audioSettings is null ? 0 : kind switch
    {
        AudioKind.Bgm => _audioSettings.BgmSoundSourcePoolSize,
        AudioKind.Se => _audioSettings.SeSoundSourcePoolSize,
        AudioKind.Jingle => _audioSettings.JingleSoundSourcePoolSize,
        AudioKind.Voice => _audioSettings.VoiceSoundSourcePoolSize,
        _ => 0,
    };

    SoundMixerInfo? GetSoundMixerInfo(AudioKind kind) => _audioSettings is null ? null : GetSoundMixerInfo(_audioSettings, kind);

    static SoundMixerInfo? GetSoundMixerInfo(SO_AudioSettings s, AudioKind kind) => kind switch
    {
        AudioKind.Bgm => s.BgmSoundMixerInfo,
        AudioKind.Se => s.SeSoundMixerInfo,
        AudioKind.Jingle => s.JingleSoundMixerInfo,
        AudioKind.Voice => s.VoiceSoundMixerInfo,
        _ => null,
    };

    static AudioSource CreateSoundSource(SceneObject target, bool playOnAwake, SoundMixerInfo? mixer)
    {
        var source = target.AddComponent<AudioSource>();
        source.PlayOnCreate = playOnAwake;
        if (mixer?.FindGroup() is { } group) source.OutputGroup = group;
        return source;
    }

    List<AudioData>? GetAudioDataList(AudioKind kind) => kind switch
    {
        AudioKind.Bgm => _bgmList,
        AudioKind.Se => _seList,
        AudioKind.Jingle => _jingleList,
        AudioKind.Voice => _voiceList,
        _ => null,
    };

    /// <summary>The settings asset's sub-category list of a kind; null for another value or before set-up.</summary>
    public List<string>? GetSubCategories(AudioKind kind) => _audioSettings?.SubCategoriesOf(kind);

    /// <summary>The run-time catalogue entry whose latest play has this tag.</summary>
    public async Task<AudioData?> GetAudioData(AudioKind kind, string tag)
    {
        if (!await WaitInitializedAsync()) return null;
        return GetAudioDataList(kind)?.FirstOrDefault(d => d.Tag == tag);
    }

    /// <summary>The run-time catalogue entry of a load type and access key (exact).</summary>
    public async Task<AudioData?> GetAudioData(AudioKind kind, AudioLoadType loadType, string accessKey)
    {
        if (!await WaitInitializedAsync()) return null;
        return GetAudioDataList(kind)?.FirstOrDefault(d => d.loadType == loadType && string.Equals(d.accessKey, accessKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Waits to the next update at the earliest, then until the manager is initialised or its set-up has
    /// failed with no new one under way; true when initialised.
    /// </summary>
    async ValueTask<bool> WaitInitializedAsync()
    {
        if (!await Frames.TryNext(_lifetime.Token)) return false;
        if (!await Frames.TryUntil(() => _isInitialize || (_isSetupFailed && !_isSetup), _lifetime.Token)) return false;
        return _isInitialize;
    }

    bool Warned(string? onFail = BeforeSetup)
    {
        if (_isInitialize) return false;
        if (onFail is not null) CustomLogger.Warning("FrameworkWarning", Header, onFail);
        return true;
    }

    protected override void OnDestroyed()
    {
        _isDestroyed = true;
        _destroyedWorld = SceneObject.World;
        if (ReferenceEquals(_instance, this)) _instance = null;
        _soundListener = null;
        _audioManagerObject = null;
        foreach (var list in _activeSoundSources.Values)
            foreach (var pair in list)
            {
                pair.Released = true;
                pair.Cts.Cancel();
                pair.audioData.Dispose();
            }
        _activeSoundSources.Clear();
        _lifetime.Cancel();
        _audioSettings = null;
    }
}
