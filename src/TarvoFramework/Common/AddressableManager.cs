using Engine;
using Engine.Assets;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// The one gateway for loading data assets and scenes by address. Addresses are normalised, and every load
/// keeps its handle in a cache keyed by the address, so a second request for an address reuses the first
/// load. Failures become a log line and an empty result, never an error.
/// </summary>
/// <remarks>
/// A load that failed leaves the cache at once, so a later request tries again (the file may have been
/// fixed or the address may have been a slip). Addresses that climb out with ".." or are rooted are
/// refused before they reach the catalogue.
/// </remarks>
public sealed class AddressableManager : Singleton<AddressableManager>
{
    const string Header = nameof(AddressableManager);

    bool _isInitialized;
    Dictionary<string, AddressableHandle> _cacheHandle = new(StringComparer.Ordinal);
    Dictionary<string, AddressableHandle> _staticCacheHandle = new(StringComparer.Ordinal);

    /// <summary>Whether the catalogue reported a successful start.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>The addresses held by the ordinary cache (tests and diagnostics).</summary>
    public IReadOnlyCollection<string> CachedAddresses => _cacheHandle.Keys;

    /// <summary>The addresses held by the static cache.</summary>
    public IReadOnlyCollection<string> StaticCachedAddresses => _staticCacheHandle.Keys;

    protected override void Initialize()
    {
        _cacheHandle = new Dictionary<string, AddressableHandle>(StringComparer.Ordinal);
        _staticCacheHandle = new Dictionary<string, AddressableHandle>(StringComparer.Ordinal);
        InitializeAddressSystem().Forget();
    }

    /// <summary>Checks that a catalogue is there to load from; loads never wait for it.</summary>
    public Task InitializeAddressSystem()
    {
        bool ok;
        try { ok = World.HasCurrent && Directory.Exists(Path.Combine(World.Current.Assets.Root, AssetAddress.Folder)); }
        catch (Exception) { ok = false; }
        if (ok)
        {
            Info("初期化完了");
            _isInitialized = true;
        }
        else Info("初期化に失敗しました");
        return Task.CompletedTask;
    }

    /// <summary>The parts joined in order with nothing between them.</summary>
    public static string CreateAddress(params string[] paths) => string.Concat(paths);

    /// <summary>Loads an asset; null (with a log line) when anything failed.</summary>
    public async Task<T?> LoadAssetAsync<T>(string address, bool isStatic = false) where T : class
    {
        var normalized = address.NormalizePath();
        try
        {
            var handle = GetOrStartLoad<T>(normalized, isStatic);
            return await GetAsset<T>(handle);
        }
        catch (Exception e)
        {
            Info("Failed to load addressable asset at " + normalized + ": " + e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    /// <summary>Loads each address in turn; the result has one element per address, null for a failed one.</summary>
    public async Task<List<T?>?> LoadAssetsAsync<T>(List<string> addresses, bool isStatic = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(addresses);
        var normalized = addresses.NormalizePath();
        try
        {
            var result = new List<T?>(normalized.Count);
            foreach (var a in normalized) result.Add(await LoadAssetAsync<T>(a, isStatic));
            return result;
        }
        catch (Exception e)
        {
            Info("Failed to load addressable asset : " + e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    /// <summary>Every sprite cut from one packed texture; null on failure.</summary>
    public Task<Engine.Rendering.Sprite[]?> LoadPackingAssetAsync(string address, bool isStatic = false) =>
        LoadAssetAsync<Engine.Rendering.Sprite[]>(address, isStatic);

    /// <summary>Loads the scene-list scene whose file is at the address and activates it; an empty instance on failure.</summary>
    public async Task<SceneInstance> LoadSceneAsync(string address, SceneLoadMode loadMode, bool isStatic = false)
    {
        var normalized = address.NormalizePath();
        try
        {
            if (!TryGetCacheHandle(normalized, out var handle))
            {
                handle = StartSceneLoad(normalized, loadMode, activateOnLoad: true);
                AddCacheHandle(normalized, handle, isStatic);
            }
            var instance = await GetAsset<object>(handle) is SceneInstance s ? s
                : throw new InvalidOperationException("Addressable load error: the address does not hold a scene.");
            if (!instance.IsActivated) await instance.ActivateAsync();
            return instance;
        }
        catch (Exception e)
        {
            LogSceneFailure(normalized, e);
            return default;
        }
    }

    /// <summary>Loads a scene with its activation held, until its file is read.</summary>
    public async Task PreloadSceneAsync(string address, SceneLoadMode loadMode, bool isStatic = false)
    {
        var normalized = address.NormalizePath();
        try
        {
            if (!TryGetCacheHandle(normalized, out var handle))
            {
                handle = StartSceneLoad(normalized, loadMode, activateOnLoad: false);
                AddCacheHandle(normalized, handle, isStatic);
            }
            await Frames.Until(() => handle.Progress >= 0.9f || handle.Status == AddressableStatus.Failed || !handle.IsValid);
            if (handle.Status == AddressableStatus.Failed) throw LoadError(handle);
        }
        catch (Exception e)
        {
            LogSceneFailure(normalized, e);
        }
    }

    /// <summary>Activates a scene loaded by <see cref="PreloadSceneAsync"/>.</summary>
    public async Task ActivatePreloadedSceneAsync(string address)
    {
        var normalized = address.NormalizePath();
        if (!TryGetCacheHandle(normalized, out var handle))
        {
            Info("Failed to load scene at " + normalized + ": " + "addressable load error." + "\n" + Environment.StackTrace);
            return;
        }
        try
        {
            await Frames.Until(() => handle.Status != AddressableStatus.None || !handle.IsValid);
            if (handle.Status == AddressableStatus.Failed) return;
            var instance = await GetAsset<object>(handle) is SceneInstance s ? s
                : throw new InvalidOperationException("Addressable load error: the address does not hold a scene.");
            await instance.ActivateAsync();
        }
        catch (Exception e)
        {
            LogSceneFailure(normalized, e);
        }
    }

    /// <summary>Releases one cached load; the address is looked up as written.</summary>
    public void Dispose(string address, bool isStatic = false)
    {
        if (isStatic && address is not null && _staticCacheHandle.Remove(address, out var s))
        {
            s.Release();
            return;
        }
        if (address is not null && _cacheHandle.Remove(address, out var h))
        {
            h.Release();
            return;
        }
        Info("Address " + address + " not found in cache.");
    }

    /// <summary>Releases the ordinary cache, and with <paramref name="isStatic"/> the static one too.</summary>
    public void DisposeAll(bool isStatic = false)
    {
        if (isStatic) ReleaseAll(_staticCacheHandle);
        ReleaseAll(_cacheHandle);
    }

    static void ReleaseAll(Dictionary<string, AddressableHandle> cache)
    {
        var handles = cache.Values.ToArray();
        cache.Clear();
        foreach (var h in handles) h.Release();
    }

    // ---- internals ----------------------------------------------------------------------------

    AddressableHandle GetOrStartLoad<T>(string normalized, bool isStatic) where T : class
    {
        if (TryGetCacheHandle(normalized, out var handle)) return handle;
        var refusal = Refusal(normalized);
        if (refusal is not null) throw new AssetException(normalized ?? "", refusal);
        // Cached before anything is awaited, so an overlapping request for the address shares this load.
        handle = StartAssetLoad<T>(normalized!);
        if (handle.Status != AddressableStatus.Failed) AddCacheHandle(normalized!, handle, isStatic);
        return handle;
    }

    static AddressableHandle StartAssetLoad<T>(string address) where T : class
    {
        try
        {
            var catalog = AssetCatalog.Current;
            return AddressableHandle.ForAsset(address, catalog.Load<T>(address));
        }
        catch (Exception e)
        {
            return AddressableHandle.ForFailure(address, e);
        }
    }

    static AddressableHandle StartSceneLoad(string address, SceneLoadMode loadMode, bool activateOnLoad)
    {
        var refusal = Refusal(address);
        if (refusal is not null) throw new AssetException(address ?? "", refusal);
        var world = World.Current;
        SceneListEntry? entry = null;
        foreach (var e in world.SceneList.Entries)
        {
            if (string.Equals(e.Address, address, StringComparison.Ordinal)) { entry = e; break; }
        }
        if (entry is null) throw new AssetException(address, "no scene of the scene list is read from this address");
        // The engine runs scene loads in the order they start; there is no priority to give.
        var op = world.LoadScene(entry.Name, loadMode);
        op.AllowActivation = activateOnLoad;
        return AddressableHandle.ForScene(address, op);
    }

    /// <summary>Why an address is refused before it reaches the catalogue, or null.</summary>
    internal static string? Refusal(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "the address is empty";
        if (address[0] == '/' || Path.IsPathRooted(address) || address.Contains(':'))
            return "rooted addresses are refused";
        foreach (var part in address.Split('/'))
            if (part == "..") return "addresses may not hold '..' segments";
        return null;
    }

    void AddCacheHandle(string address, AddressableHandle handle, bool isStatic)
    {
        if (isStatic) _staticCacheHandle.Add(address, handle);
        else _cacheHandle.Add(address, handle);
    }

    bool TryGetCacheHandle(string? address, out AddressableHandle handle)
    {
        if (address is not null)
        {
            if (_staticCacheHandle.TryGetValue(address, out handle!)) return true;
            if (_cacheHandle.TryGetValue(address, out handle!)) return true;
        }
        handle = null!;
        return false;
    }

    async Task<T> GetAsset<T>(AddressableHandle handle) where T : class
    {
        if (handle.IsScene) await Frames.Until(() => handle.Status != AddressableStatus.None || !handle.IsValid);
        if (!handle.IsValid) throw new InvalidOperationException("Addressable load error: Invalid handle.");
        if (handle.Status == AddressableStatus.Failed)
        {
            Forget(handle);
            throw LoadError(handle);
        }
        return handle.Result as T
            ?? throw new InvalidCastException($"Addressable load error: the asset at {handle.Address} is a {handle.Result?.GetType().Name ?? "nothing"}, not a {typeof(T).Name}.");
    }

    // A failed load leaves the cache, so the next request loads the address again.
    void Forget(AddressableHandle handle)
    {
        if (_cacheHandle.TryGetValue(handle.Address, out var h) && ReferenceEquals(h, handle)) _cacheHandle.Remove(handle.Address);
        if (_staticCacheHandle.TryGetValue(handle.Address, out var s) && ReferenceEquals(s, handle)) _staticCacheHandle.Remove(handle.Address);
        handle.Release();
    }

    static Exception LoadError(AddressableHandle handle) =>
        new InvalidOperationException("Failed to load addressable asset. Error: " + (handle.Error?.Message ?? "Unknown error"), handle.Error);

    static void LogSceneFailure(string address, Exception e) =>
        Info("Failed to load scene at " + address + ": " + e.Message + "\n" + e.StackTrace);

    static void Info(string message) => CustomLogger.Info("FrameworkInfo", Header, message);
}
