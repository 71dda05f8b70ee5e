using System.Text.Json;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>What a video clip needs from the asset layer to load its frames and sound.</summary>
public sealed class VideoAssetSource(
    Func<string, Texture> loadTexture,
    Func<string, IReadOnlyList<string>>? listFolder = null,
    Func<string, AudioClip>? loadSound = null)
{
    /// <summary>Texture at an address.</summary>
    public Func<string, Texture> LoadTexture { get; } = loadTexture;
    /// <summary>Addresses of the picture files in a folder, in any order (they are sorted by name).</summary>
    public Func<string, IReadOnlyList<string>>? ListFolder { get; } = listFolder;
    public Func<string, AudioClip>? LoadSound { get; } = loadSound;
}

/// <summary>
/// A video as a sequence of frames shown at a fixed rate, with an optional sound. The frames come from a
/// folder of pictures, a list of pictures or one sprite sheet. A clip read from a file knows where its
/// frames are and loads them when a player prepares it; a clip made in code has them already.
/// </summary>
/// <remarks>
/// File (*.video.json): <c>{"frameRate": 12, "folder": "Assets/Video/static"}</c>, or <c>"frames": [addresses]</c>,
/// or <c>"sheet": address, "columns": 4, "rows": 2, "frameCount": 7</c> (cells left to right, top row first);
/// optional <c>"sound": address</c> and <c>"name"</c>. Addresses without the "Assets/" start are relative to
/// the file's folder.
/// </remarks>
public sealed class VideoClip
{
    readonly List<Sprite> _frames = new();
    readonly VideoAssetSource? _assets;
    Task? _loading;

    VideoClip(string name, float frameRate, VideoAssetSource? assets)
    {
        if (!(frameRate > 0 && frameRate <= 1000)) throw new ArgumentOutOfRangeException(nameof(frameRate), "A frame rate is above 0 and at most 1000.");
        Name = name;
        FrameRate = frameRate;
        _assets = assets;
    }

    public string Name { get; set; }
    public string? Address { get; private set; }
    public float FrameRate { get; }
    public int FrameCount { get; private set; }
    /// <summary>Seconds of one pass: frame count over frame rate.</summary>
    public double Length => FrameCount / (double)FrameRate;

    public string? SoundAddress { get; private set; }
    public AudioClip? Sound { get; private set; }

    /// <summary>Where the frames come from (file clips).</summary>
    public string? FolderAddress { get; private set; }
    public IReadOnlyList<string>? FrameAddresses { get; private set; }
    public string? SheetAddress { get; private set; }
    public int Columns { get; private set; } = 1;
    public int Rows { get; private set; } = 1;

    public bool IsLoaded { get; private set; }
    /// <summary>The frames, once loaded.</summary>
    public IReadOnlyList<Sprite> Frames => _frames;

    public static VideoClip FromFrames(IReadOnlyList<Sprite> frames, float frameRate, AudioClip? sound = null, string name = "video")
    {
        if (frames is null || frames.Count == 0) throw new ArgumentException("A video needs at least one frame.", nameof(frames));
        var c = new VideoClip(name, frameRate, null) { FrameCount = frames.Count, Sound = sound, IsLoaded = true };
        c._frames.AddRange(frames);
        return c;
    }

    public static VideoClip FromTextures(IReadOnlyList<Texture> frames, float frameRate, AudioClip? sound = null, string name = "video") =>
        FromFrames(frames.Select(t => new Sprite(t)).ToList(), frameRate, sound, name);

    /// <summary>Cuts a sheet into <paramref name="columns"/> × <paramref name="rows"/> cells, left to right, top row first.</summary>
    public static VideoClip FromSheet(Texture sheet, int columns, int rows, float frameRate, int frameCount = 0, AudioClip? sound = null, string name = "video")
    {
        var c = new VideoClip(name, frameRate, null) { Columns = columns, Rows = rows, Sound = sound };
        c.FrameCount = CheckGrid(columns, rows, frameCount, name);
        c.CutSheet(sheet);
        c.IsLoaded = true;
        return c;
    }

    static int CheckGrid(int columns, int rows, int frameCount, string what)
    {
        if (columns < 1 || rows < 1) throw new InvalidDataException($"Video '{what}': a sheet needs at least one column and one row.");
        if (frameCount == 0) frameCount = columns * rows;
        if (frameCount < 1 || frameCount > columns * rows)
            throw new InvalidDataException($"Video '{what}': {frameCount} frames do not fit a {columns} × {rows} sheet.");
        return frameCount;
    }

    void CutSheet(Texture sheet)
    {
        int w = sheet.Width / Columns, h = sheet.Height / Rows;
        if (w < 1 || h < 1) throw new InvalidDataException($"Video '{Address ?? Name}': sheet {sheet.Width}×{sheet.Height} is too small for {Columns} × {Rows} cells.");
        _frames.Clear();
        for (int i = 0; i < FrameCount; i++)
            _frames.Add(new Sprite(sheet, new RectF(i % Columns * w, i / Columns * h, w, h), name: $"{Name}#{i}"));
    }

    /// <summary>Reads a clip file. Its frames load later, through <paramref name="assets"/>, when a player prepares it.</summary>
    public static VideoClip Parse(string json, string address, VideoAssetSource assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        using var doc = Serialization.JsonText.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip },
            problem => new InvalidDataException($"Video '{address}' is not valid JSON at {problem}"));
        {
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Video '{address}' must be a JSON object.");
            if (!r.TryGetProperty("frameRate", out var fr) || Serialization.JsonText.FiniteSingle(fr) is not (> 0 and <= 1000))
                throw new InvalidDataException($"Video '{address}' needs a \"frameRate\" above 0 and at most 1000.");
            string name = Text(r, "name", address) ?? System.IO.Path.GetFileName(address).Replace(".video.json", "");
            var c = new VideoClip(name, fr.GetSingle(), assets) { Address = address };

            string? folder = Text(r, "folder", address), sheet = Text(r, "sheet", address);
            bool hasList = r.TryGetProperty("frames", out var list);
            if ((folder is not null ? 1 : 0) + (sheet is not null ? 1 : 0) + (hasList ? 1 : 0) != 1)
                throw new InvalidDataException($"Video '{address}' needs exactly one of \"folder\", \"frames\" and \"sheet\".");
            if (folder is not null)
            {
                if (assets.ListFolder is null) throw new InvalidDataException($"Video '{address}': frames from a folder need a folder listing.");
                c.FolderAddress = Resolve(address, folder);
            }
            else if (sheet is not null)
            {
                c.SheetAddress = Resolve(address, sheet);
                c.Columns = Int(r, "columns", address);
                c.Rows = Int(r, "rows", address);
                c.FrameCount = CheckGrid(c.Columns, c.Rows, r.TryGetProperty("frameCount", out _) ? Int(r, "frameCount", address) : 0, address);
            }
            else
            {
                if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0 || list.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
                    throw new InvalidDataException($"Video '{address}': \"frames\" must be a non-empty list of addresses.");
                c.FrameAddresses = list.EnumerateArray().Select(e => Resolve(address, e.GetString()!)).ToList();
                c.FrameCount = c.FrameAddresses.Count;
            }
            if (Text(r, "sound", address) is { } sound)
            {
                if (assets.LoadSound is null) throw new InvalidDataException($"Video '{address}': its sound needs a sound loader.");
                c.SoundAddress = Resolve(address, sound);
            }
            return c;
        }
    }

    static string? Text(JsonElement r, string key, string address)
    {
        if (!r.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new InvalidDataException($"Video '{address}': \"{key}\" must be non-empty text.");
        return v.GetString();
    }

    static int Int(JsonElement r, string key, string address) =>
        r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)
            ? n
            : throw new InvalidDataException($"Video '{address}': \"{key}\" must be a whole number.");

    static string Resolve(string fileAddress, string value)
    {
        if (value.StartsWith("Assets/", StringComparison.Ordinal)) return value;
        int slash = fileAddress.LastIndexOf('/');
        return slash < 0 ? value : fileAddress[..(slash + 1)] + value;
    }

    /// <summary>
    /// Loads the frames and the sound, a few pictures per frame of the loop when awaited on the main thread.
    /// Loading twice shares one load; a failed load can be tried again.
    /// </summary>
    public Task LoadAsync(CancellationToken cancellation = default)
    {
        if (IsLoaded) return Task.CompletedTask;
        if (_loading is { IsFaulted: false, IsCanceled: false }) return _loading;
        return _loading = LoadCore(cancellation);
    }

    async Task LoadCore(CancellationToken cancellation)
    {
        var assets = _assets!;
        var label = Address ?? Name;
        try
        {
            await Task.Yield();
            var frames = new List<Sprite>();
            if (SheetAddress is not null)
            {
                var sheet = assets.LoadTexture(SheetAddress);
                CutSheet(sheet);
                frames.AddRange(_frames);
            }
            else
            {
                var addresses = FrameAddresses ?? assets.ListFolder!(FolderAddress!).Order(StringComparer.Ordinal).ToList();
                if (addresses.Count == 0) throw new InvalidDataException($"Video '{label}': folder '{FolderAddress}' holds no frames.");
                for (int i = 0; i < addresses.Count; i++)
                {
                    cancellation.ThrowIfCancellationRequested();
                    var t = assets.LoadTexture(addresses[i]);
                    if (frames.Count > 0 && (t.Width != frames[0].Texture.Width || t.Height != frames[0].Texture.Height))
                        throw new InvalidDataException($"Video '{label}': frame '{addresses[i]}' is {t.Width}×{t.Height}, the first is {frames[0].Texture.Width}×{frames[0].Texture.Height}.");
                    frames.Add(new Sprite(t, name: $"{Name}#{i}"));
                    if (i % 8 == 7) await Task.Yield(); // spread a long clip over frames
                }
            }
            if (SoundAddress is not null) Sound = assets.LoadSound!(SoundAddress);
            cancellation.ThrowIfCancellationRequested();
            _frames.Clear();
            _frames.AddRange(frames);
            FrameCount = frames.Count;
            IsLoaded = true;
        }
        catch (Exception e) when (e is not OperationCanceledException and not InvalidDataException)
        {
            throw new InvalidDataException($"Video '{label}' could not load its frames: {e.Message}", e);
        }
    }
}
