using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Serialization;

namespace Engine.Assets;

/// <summary>
/// Loads files under a root folder's Assets/ by address ("Assets/Master/stage_list.json"), caches what it
/// loaded and counts acquires. One catalogue per world, used from the world's thread.
/// </summary>
/// <remarks>
/// Loads of one address as one type share one asset; each load is one acquire and is given back with
/// <see cref="AssetHandle{T}.Release"/>. At zero the asset is dropped (disposed when it is disposable) and
/// the assets it loaded as dependencies are given back too. A failed load leaves nothing in the cache.
/// Which loader runs: one registered for the type; else a settings record for "*.asset.json"; else JSON
/// deserialisation for "*.json".
/// </remarks>
public sealed class AssetCatalog
{
    internal sealed class Entry(string address, Type type, object asset)
    {
        public readonly string Address = address;
        public readonly Type Type = type;
        public readonly object Asset = asset;
        public int Count;
        public AssetDependencies? Dependencies;
    }

    readonly Dictionary<(string, Type), Entry> _cache = new();
    readonly Dictionary<Type, Func<AssetCatalog, string, object>> _loaders = new();
    readonly List<(string Address, Type Type, AssetDependencies Deps)> _loading = new();

    /// <param name="root">The folder holding Assets/; found from the application's base directory when null.</param>
    public AssetCatalog(string? root = null)
    {
        Root = Path.GetFullPath(root ?? AssetAddress.FindRoot());
        RegisterLoader<string>(static (c, a) => c.ReadText(a));
        RegisterLoader<byte[]>(static (c, a) => File.ReadAllBytes(c.ResolvePath(a)));
        RegisterLoader<JsonDocument>(static (c, a) =>
            JsonText.Parse(File.ReadAllBytes(c.ResolvePath(a)), c.DocumentOptions, p => new AssetException(a, "invalid JSON at " + p)));
        RegisterLoader<JsonNode>(static (c, a) =>
            JsonNode.Parse(c.CheckedJson(a), documentOptions: c.DocumentOptions)
            ?? throw new AssetException(a, "the file holds JSON null"));
        RegisterLoader<ObjectTemplate>(static (c, a) => ObjectFileReader.ReadTemplate(c, a));
        RegisterLoader<SceneDocument>(static (c, a) => ObjectFileReader.ReadScene(c, a));
        RegisterLoader<Audio.AudioClip>(static (c, a) => Audio.AudioClip.Load(c.ResolvePath(a), a));
        RegisterLoader<Audio.AudioMixer>(static (c, a) => Audio.AudioMixer.Load(c.ResolvePath(a), a));
        RegisterLoader<Video.VideoClip>(static (c, a) =>
        {
            // The frames load when a player prepares the clip, long after this loader returned.
            var deps = c.CurrentDependencies();
            return Video.VideoClip.Parse(c.ReadText(a), a,
                new Video.VideoAssetSource(t => deps.Load<Rendering.Texture>(t), f => c.Find(f, ".png"),
                    s => deps.Load<Audio.AudioClip>(s)));
        });
        RegisterLoader<Animation.AnimationClip>(static (c, a) =>
            Animation.AnimationFiles.ParseClip(c.ReadText(a), a, c.SpriteResolver()));
        RegisterLoader<Animation.AnimatorController>(static (c, a) =>
            Animation.AnimationFiles.ParseController(c.ReadText(a), a,
                clip => c.LoadDependency<Animation.AnimationClip>(clip), c.SpriteResolver()));
        Rendering.RenderAssets.Register(this);
    }

    /// <summary>The catalogue of the current world.</summary>
    public static AssetCatalog Current => World.Current.Assets;

    /// <summary>Absolute path of the folder that holds Assets/.</summary>
    public string Root { get; }

    /// <summary>How JSON files are parsed: comments and trailing commas allowed.</summary>
    public JsonDocumentOptions DocumentOptions { get; set; } = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Options of typed JSON loads; unknown members are errors.</summary>
    public JsonSerializerOptions JsonOptions { get; set; } = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        IncludeFields = true,
    };

    // ---- addresses ------------------------------------------------------------------------

    /// <summary>The real file of an address; throws <see cref="AssetException"/> for refused or missing ones.</summary>
    public string ResolvePath(string address) => AssetAddress.Resolve(Root, address);

    public bool Exists(string address)
    {
        try { ResolvePath(address); return true; }
        catch (AssetException) { return false; }
    }

    /// <summary>
    /// Addresses of the files under a folder address whose names end with <paramref name="suffix"/>, sorted.
    /// Links out of Assets/ are not followed, and a cycle of links is walked once.
    /// </summary>
    public List<string> Find(string folderAddress, string suffix = "")
    {
        var problem = AssetAddress.Problem(folderAddress);
        if (problem is not null && folderAddress != AssetAddress.Folder) throw new AssetException(folderAddress, problem);
        var list = new List<string>();
        string realAssets, dir;
        try
        {
            realAssets = AssetAddress.RealAssetsFolder(Root);
            dir = folderAddress == AssetAddress.Folder
                ? realAssets
                : AssetAddress.RealPath(Path.Combine(realAssets, folderAddress[(AssetAddress.Folder.Length + 1)..].Replace('/', Path.DirectorySeparatorChar)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new AssetException(folderAddress, e.Message, e); }
        if (!Directory.Exists(dir)) return list;
        if (dir != realAssets && !AssetAddress.IsInside(realAssets, dir))
            throw new AssetException(folderAddress, "the address leads outside the asset root");
        foreach (var f in AssetAddress.WalkFiles(realAssets, dir))
        {
            if (!f.EndsWith(suffix, StringComparison.Ordinal)) continue;
            var rel = Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/');
            list.Add(folderAddress + "/" + rel);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    // ---- loaders --------------------------------------------------------------------------

    /// <summary>Sets how assets of type <typeparamref name="T"/> are read; replaces an earlier loader.</summary>
    public void RegisterLoader<T>(Func<AssetCatalog, string, T> loader) where T : notnull =>
        _loaders[typeof(T)] = (c, a) => loader(c, a);

    public bool HasLoader(Type type) => _loaders.ContainsKey(type);

    /// <summary>The text of a data file; bytes that are not UTF-8 are the asset error, with their line and column.</summary>
    public string ReadText(string address)
    {
        try { return JsonText.ReadFile(ResolvePath(address)); }
        catch (InvalidDataException e) { throw new AssetException(address, e.Message, e); }
    }

    // Sprites referenced by clips load through whatever sprite loader the drawing layer registered.
    Func<string, Rendering.Sprite?>? SpriteResolver() =>
        HasLoader(typeof(Rendering.Sprite)) ? address => LoadDependency<Rendering.Sprite>(address) : null;

    // ---- loads ----------------------------------------------------------------------------

    /// <summary>Acquires the asset at an address; throws <see cref="AssetException"/> naming the address.</summary>
    public AssetHandle<T> Load<T>(string address) where T : notnull => new(this, Acquire(address, typeof(T)));

    internal Entry Acquire(string? address, Type type)
    {
        var key = (address ?? "", type);
        if (_cache.TryGetValue(key, out var entry))
        {
            entry.Count++;
            return entry;
        }
        var asset = LoadUncached(address ?? "", type, out var deps);
        entry = new Entry(address!, type, asset) { Count = 1, Dependencies = deps.IsEmpty && !deps.IsShared ? null : deps };
        _cache[key] = entry;
        return entry;
    }

    /// <summary>Like <see cref="Load{T}"/>; completes at once, and reports failure through the task.</summary>
    public ValueTask<AssetHandle<T>> LoadAsync<T>(string address, CancellationToken cancellation = default) where T : notnull
    {
        if (cancellation.IsCancellationRequested) return ValueTask.FromCanceled<AssetHandle<T>>(cancellation);
        try { return ValueTask.FromResult(Load<T>(address)); }
        catch (Exception e) { return ValueTask.FromException<AssetHandle<T>>(e); }
    }

    /// <summary>
    /// A built-in resource under Assets/Resources by name. Without an extension the name means
    /// "&lt;name&gt;.template.json" for templates, "&lt;name&gt;.scene.json" for scenes and
    /// "&lt;name&gt;.asset.json" for settings records.
    /// </summary>
    public AssetHandle<T> LoadResource<T>(string name) where T : notnull => Load<T>(ResourceAddress<T>(name));

    public static string ResourceAddress<T>(string name)
    {
        if (Path.GetFileName(name).Contains('.')) return $"{AssetAddress.Folder}/Resources/{name}";
        var suffix = typeof(T) == typeof(ObjectTemplate) ? ObjectFileReader.TemplateSuffix
            : typeof(T) == typeof(SceneDocument) ? ObjectFileReader.SceneSuffix
            : ObjectFileReader.SettingsSuffix;
        return $"{AssetAddress.Folder}/Resources/{name}{suffix}";
    }

    /// <summary>Reads a settings record ("*.asset.json") as <typeparamref name="T"/>.</summary>
    public AssetHandle<T> LoadSettings<T>(string address) where T : notnull => Load<T>(address);

    /// <summary>Reads a JSON file into <typeparamref name="T"/> with System.Text.Json, not cached.</summary>
    public T ReadJson<T>(string address, JsonSerializerOptions? options = null)
    {
        var bytes = CheckedJson(address);
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, options ?? JsonOptions)
                ?? throw new AssetException(address, "the file holds JSON null");
        }
        catch (JsonException e) { throw JsonError(address, e); }
    }

    /// <summary>
    /// Acquires an asset on behalf of the asset being loaded; it is given back when that one is dropped.
    /// Only valid inside a loader.
    /// </summary>
    public T LoadDependency<T>(string address) where T : notnull => (T)LoadDependency(typeof(T), address);

    /// <inheritdoc cref="LoadDependency{T}(string)"/>
    public object LoadDependency(Type type, string address)
    {
        if (_loading.Count == 0) throw new InvalidOperationException("LoadDependency is only valid while a loader runs.");
        return _loading[^1].Deps.Load(type, address);
    }

    /// <summary>
    /// The dependencies of the asset being loaded, for an asset that loads parts of itself later (a video's
    /// frames): loads through it are given back when that asset is dropped. Only valid inside a loader.
    /// </summary>
    public AssetDependencies CurrentDependencies()
    {
        if (_loading.Count == 0) throw new InvalidOperationException("CurrentDependencies is only valid while a loader runs.");
        var deps = _loading[^1].Deps;
        deps.IsShared = true;
        return deps;
    }

    /// <summary>Live acquires of an address as a type (0 when not cached).</summary>
    public int AcquireCount<T>(string address) => _cache.TryGetValue((address, typeof(T)), out var e) ? e.Count : 0;

    public bool IsCached<T>(string address) => _cache.ContainsKey((address, typeof(T)));

    public int CachedCount => _cache.Count;

    object LoadUncached(string address, Type type, out AssetDependencies deps)
    {
        foreach (var l in _loading)
            if (l.Address == address && l.Type == type)
                throw new AssetException(address, "the file refers to itself (through " +
                    string.Join(" -> ", _loading.SkipWhile(x => x.Address != address).Select(x => x.Address)) + ")");
        deps = new AssetDependencies(this, address);
        _loading.Add((address, type, deps));
        try
        {
            var problem = AssetAddress.Problem(address);
            if (problem is not null) throw new AssetException(address, problem);
            object? asset;
            if (_loaders.TryGetValue(type, out var loader)) asset = loader(this, address);
            else if (address.EndsWith(ObjectFileReader.SettingsSuffix, StringComparison.Ordinal)) asset = ObjectFileReader.ReadSettings(this, address, type);
            else if (address.EndsWith(".json", StringComparison.Ordinal)) asset = ReadJsonAs(address, type);
            else throw new AssetException(address, $"no loader for {type.Name} is registered");
            return asset ?? throw new AssetException(address, $"the loader of {type.Name} returned nothing");
        }
        catch (Exception e)
        {
            deps.ReleaseAll();
            throw e switch
            {
                // A file this one refers to failed: say which file referred to it.
                AssetException inner when inner.Address != address => new AssetException(address, inner.Message, inner),
                AssetException => e,
                JsonException je => JsonError(address, je),
                _ => new AssetException(address, $"loading as {type.Name} failed: {e.Message}", e),
            };
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
    }

    object? ReadJsonAs(string address, Type type)
    {
        var bytes = CheckedJson(address);
        return JsonSerializer.Deserialize(bytes, type, JsonOptions);
    }

    // The serializer reads strings lazily too; a bad one would surface as InvalidOperationException.
    byte[] CheckedJson(string address)
    {
        var bytes = File.ReadAllBytes(ResolvePath(address));
        if (JsonText.Problem(bytes, DocumentOptions) is { } problem) throw new AssetException(address, "invalid JSON at " + problem);
        return bytes;
    }

    internal static AssetException JsonError(string address, JsonException e)
    {
        var where = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
        return new AssetException(address, $"invalid JSON{where}: {FirstSentence(e.Message)}", e);
    }

    static string FirstSentence(string m) => JsonText.FirstSentence(m);

    internal void ReleaseEntry(Entry entry)
    {
        if (entry.Count <= 0) return;
        if (--entry.Count > 0) return;
        _cache.Remove((entry.Address, entry.Type));
        if (entry.Asset is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception e) { Log.Exception(e, $"Disposing {entry.Address} failed"); }
        }
        entry.Dependencies?.ReleaseAll();
    }

    /// <summary>Drops every cached asset regardless of counts (world shutdown).</summary>
    public void Clear()
    {
        foreach (var e in _cache.Values.ToArray())
        {
            if (!_cache.ContainsKey((e.Address, e.Type))) continue;
            e.Count = 1;
            ReleaseEntry(e);
        }
        _cache.Clear();
    }
}

/// <summary>
/// The assets one asset acquired for itself; all are given back when that asset is dropped, and none can
/// be added after that.
/// </summary>
public sealed class AssetDependencies
{
    readonly AssetCatalog _catalog;
    readonly List<IAssetHandle> _handles = new();
    bool _released;

    internal AssetDependencies(AssetCatalog catalog, string owner)
    {
        _catalog = catalog;
        Owner = owner;
    }

    /// <summary>The address of the asset these belong to.</summary>
    public string Owner { get; }

    internal bool IsEmpty => _handles.Count == 0;
    // Handed out to a later load, so kept with the entry even while empty.
    internal bool IsShared { get; set; }

    public T Load<T>(string address) where T : notnull => (T)Load(typeof(T), address);

    public object Load(Type type, string address)
    {
        if (_released) throw new AssetException(address, $"'{Owner}', which asked for it, was already released");
        var entry = _catalog.Acquire(address, type);
        _handles.Add(new EntryHandle(_catalog, entry));
        return entry.Asset;
    }

    internal void ReleaseAll()
    {
        _released = true;
        foreach (var h in _handles) h.Release();
        _handles.Clear();
    }
}
