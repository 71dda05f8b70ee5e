/*
 * Decodes PNG and JPEG bytes into CPU textures, and teaches the asset catalogue to load textures,
 * sprites and sprite sheets by address. Register hands over three loaders, which reach each other
 * through the catalogue's LoadDependency: a sprite address asks for a sheet or a texture, and a
 * sheet asks for its texture. Frames of one sheet share that sheet's single Texture. The decoder
 * knows no addresses and reports bad bytes as InvalidDataException, which the texture loader turns
 * into an AssetException.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Assets;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>Turns PNG and JPEG bytes into textures on the CPU.</summary>
internal static class TextureDecoder
{
    public static Texture Decode(ReadOnlySpan<byte> data, string? name)
    {
        // Must come before the pinning: fixed gives a null pointer for an empty span, and the
        // stream's constructor rejects null outside the try below.
        if (data.Length == 0) throw new InvalidDataException("the file is empty");
        ImageResult image;
        unsafe
        {
            // The stream reads the caller's bytes in place, so decoding has to finish inside this
            // block while they are pinned.
            fixed (byte* p = data)
            {
                using var stream = new UnmanagedMemoryStream(p, data.Length);
                // Asking for four channels gives pictures without alpha four bytes per pixel too,
                // which the copy loop below relies on. Decoder failures become
                // InvalidDataException, the type LoadTexture catches; running out of memory passes
                // through unchanged.
                try { image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw new InvalidDataException($"not a readable PNG or JPEG picture ({e.Message})", e);
                }
            }
        }
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("the picture has no pixels");
        var src = image.Data;
        var px = new Color32[image.Width * image.Height];
        // i counts pixels and j bytes, so pixel 2 is read from bytes 8 to 11.
        for (int i = 0, j = 0; i < px.Length; i++, j += 4)
            px[i] = new Color32(src[j], src[j + 1], src[j + 2], src[j + 3]);
        return new Texture(image.Width, image.Height, px, name);
    }
}

/// <summary>
/// Pictures cut from one texture, found by name or index. Read from "*.sheet.json":
/// <c>{"texture": "Assets/.../x.png" (default: the same name with .png), "pixelsPerUnit": 100,
/// "pointFilter": false, "frames": [{"name": "a", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "pixelsPerUnit": 100}]}</c>.
/// Rects are in pixels from the texture's top-left corner; pivots are fractions from the frame's bottom left.
/// </summary>
public sealed class SpriteSheet
{
    readonly List<Sprite> _frames = new();
    /// <summary>
    /// Maps a frame's name to its position in _frames. Add writes both together, so they must only
    /// change together. Names are case-sensitive: "Run" and "run" are two frames.
    /// </summary>
    readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public SpriteSheet(Texture texture, string? name = null)
    {
        Texture = texture;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    public string Name { get; }
    public IReadOnlyList<Sprite> Frames => _frames;
    public int Count => _frames.Count;
    public Sprite this[int index] => _frames[index];

    public Sprite this[string name] => TryGet(name, out var s) ? s
        : throw new KeyNotFoundException($"Sprite sheet '{Name}' has no frame '{name}'.");

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_byName.TryGetValue(name, out int i)) { sprite = _frames[i]; return true; }
        // On a miss the out value is null despite its non-nullable type, so callers must check the
        // result first.
        sprite = null!;
        return false;
    }

    public int IndexOf(string name) => _byName.GetValueOrDefault(name, -1);

    /// <summary>Adds a frame; names must be unique and the rect must lie inside the texture.</summary>
    public Sprite Add(string name, RectF rect, Vector2 pivot, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A frame needs a name.", nameof(name));
        if (_byName.ContainsKey(name)) throw new ArgumentException($"The frame name '{name}' is used twice.", nameof(name));
        // Edges may touch the border: in a texture 64 wide, x 48 with width 16 ends at 64 and
        // passes, while width 17 is refused.
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > Texture.Width || rect.YMax > Texture.Height)
            throw new ArgumentException($"The rect of frame '{name}' ({rect.X}, {rect.Y}, {rect.Width}, {rect.Height}) does not lie inside the {Texture.Width}x{Texture.Height} texture.", nameof(rect));
        // Written as a negated comparison so that NaN is refused along with zero and negatives.
        if (!(pixelsPerUnit > 0)) throw new ArgumentException($"Frame '{name}' needs positive pixels per unit.", nameof(pixelsPerUnit));
        var s = new Sprite(Texture, rect, pivot, pixelsPerUnit, name);
        // The count before the append is the index the new frame is about to take.
        _byName[name] = _frames.Count;
        _frames.Add(s);
        return s;
    }
}

/// <summary>The catalogue loaders of textures, sprites and sprite sheets.</summary>
internal static class TextureAssets
{
    public const string SheetSuffix = ".sheet.json";

    public static void Register(AssetCatalog c)
    {
        c.RegisterLoader<Texture>(LoadTexture);
        c.RegisterLoader<Sprite>(LoadSprite);
        c.RegisterLoader<SpriteSheet>(LoadSheet);
    }

    static Texture LoadTexture(AssetCatalog c, string address)
    {
        if (!IsPicture(address)) throw new AssetException(address, "textures load from .png or .jpg files");
        var bytes = File.ReadAllBytes(c.ResolvePath(address));
        try
        {
            var t = TextureDecoder.Decode(bytes, NameOf(address));
            t.Address = address;
            return t;
        }
        catch (InvalidDataException e) { throw new AssetException(address, e.Message, e); }
    }

    /// <summary>"x.png" is the whole texture at 100 pixels per unit; "sheet#frame" (or "x.png#frame") is a frame of a sheet.</summary>
    static Sprite LoadSprite(AssetCatalog c, string address)
    {
        int hash = address.IndexOf('#');
        // "Assets/hero.png#run" splits into "Assets/hero.png" and "run". Nothing after the '#'
        // gives an empty name, which Add never accepts, so the lookup below fails with an
        // AssetException.
        if (hash >= 0)
        {
            var sheetAddress = address[..hash];
            var frame = address[(hash + 1)..];
            var sheet = c.LoadDependency<SpriteSheet>(sheetAddress);
            if (!sheet.TryGet(frame, out var s)) throw new AssetException(address, $"the sprite sheet {sheetAddress} has no frame '{frame}'");
            return s;
        }
        var tex = c.LoadDependency<Texture>(address);
        return new Sprite(tex, name: tex.Name);
    }

    static SpriteSheet LoadSheet(AssetCatalog c, string address)
    {
        // A picture stands for the sheet beside it: "Assets/hero.png" becomes
        // "Assets/hero.sheet.json". The suffix check that follows is case-sensitive, unlike
        // IsPicture.
        string sheetAddress = IsPicture(address) ? Path.ChangeExtension(address, null) + SheetSuffix : address;
        if (!sheetAddress.EndsWith(SheetSuffix, StringComparison.Ordinal))
            throw new AssetException(address, $"sprite sheets load from '{SheetSuffix}' files (or the picture beside one)");
        SheetFile file;
        if (IsPicture(address) && !c.Exists(sheetAddress))
            throw new AssetException(address, $"no frame list {sheetAddress} beside the picture");
        file = c.ReadJson<SheetFile>(sheetAddress);

        // For "Assets/ui/a.sheet.json", a texture of "b.png" means "Assets/ui/b.png", one starting
        // with the asset folder is taken as a full address, and a missing or empty one means
        // "Assets/ui/a.png".
        string texAddress = file.Texture is { Length: > 0 } t
            ? (t.StartsWith(AssetAddress.Folder + "/", StringComparison.Ordinal) ? t : Folder(sheetAddress) + t)
            : sheetAddress[..^SheetSuffix.Length] + ".png";
        var tex = c.LoadDependency<Texture>(texAddress);
        // Only switches point filtering on; a sheet without the flag leaves the texture's own
        // setting alone.
        if (file.PointFilter) tex.PointFilter = true;
        float ppu = file.PixelsPerUnit ?? 100f;
        var sheet = new SpriteSheet(tex, NameOf(sheetAddress[..^SheetSuffix.Length]));
        if (file.Frames is null || file.Frames.Count == 0) throw new AssetException(sheetAddress, "the sheet lists no frames");
        // File order becomes frame index, and the first bad entry ends the whole load.
        for (int i = 0; i < file.Frames.Count; i++)
        {
            var f = file.Frames[i];
            if (f is null) throw new AssetFileException(sheetAddress, $"frames[{i}]", null, "a frame is an object with a \"rect\"");
            if (f.Rect is not { Length: 4 } r) throw new AssetFileException(sheetAddress, $"frames[{i}]", "rect", "a rect is [x, y, width, height]");
            // A missing pivot means the centre. Fractions outside 0 to 1 are accepted, which puts
            // the pivot outside the frame.
            var pivot = f.Pivot switch
            {
                null => new Vector2(0.5f, 0.5f),
                { Length: 2 } p when float.IsFinite(p[0]) && float.IsFinite(p[1]) => new Vector2(p[0], p[1]),
                _ => throw new AssetFileException(sheetAddress, $"frames[{i}]", "pivot", "a pivot is [x, y]"),
            };
            // A missing name is passed as "" so that Add refuses it. The frame's own scale wins
            // over the sheet's, which wins over 100.
            try { sheet.Add(f.Name ?? "", new RectF(r[0], r[1], r[2], r[3]), pivot, f.PixelsPerUnit ?? ppu); }
            catch (ArgumentException e) { throw new AssetFileException(sheetAddress, $"frames[{i}]", "rect", e.Message); }
        }
        return sheet;
    }

    static bool IsPicture(string address) =>
        address.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || address.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        || address.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Keeps the trailing slash so a file name can be appended directly; an address without a slash
    /// gives "".
    /// </summary>
    static string Folder(string address) => address[..(address.LastIndexOf('/') + 1)];

    static string NameOf(string address)
    {
        var n = address[(address.LastIndexOf('/') + 1)..];
        // Cuts at the first dot, so "hero.idle.png" is named "hero"; a name that starts with a dot
        // is kept whole.
        int dot = n.IndexOf('.');
        return dot > 0 ? n[..dot] : n;
    }

    /// <summary>
    /// Nullable members tell an absent value from a given one; LoadSheet fills in the defaults.
    /// </summary>
    sealed class SheetFile
    {
        [JsonPropertyName("texture")] public string? Texture { get; set; }
        [JsonPropertyName("pixelsPerUnit")] public float? PixelsPerUnit { get; set; }
        [JsonPropertyName("pointFilter")] public bool PointFilter { get; set; }
        [JsonPropertyName("frames")] public List<FrameEntry>? Frames { get; set; }
    }

    sealed class FrameEntry
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("rect")] public float[]? Rect { get; set; }
        [JsonPropertyName("pivot")] public float[]? Pivot { get; set; }
        [JsonPropertyName("pixelsPerUnit")] public float? PixelsPerUnit { get; set; }
    }
}
