using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture. Headless it keeps its pixels on the CPU (when it has any); the window backend uploads them
/// and keeps its GPU handle in <see cref="BackendHandle"/>.
/// </summary>
/// <remarks>
/// Disposing a texture (the asset catalogue does so when the last handle of its address is released)
/// frees its GPU side; the CPU pixels stay readable.
/// </remarks>
public class Texture : IDisposable
{
    public Texture(int width, int height, Color32[]? pixels = null, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels is not null && pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name ?? "";
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    /// <summary>Address it was loaded from, when it came from Assets/.</summary>
    public string? Address { get; set; }
    /// <summary>Row-major pixels, the first row at the top; null for render targets.</summary>
    public Color32[]? Pixels { get; }
    /// <summary>Bumped when pixels change so the backend uploads again.</summary>
    public int Version { get; private set; }
    public bool PointFilter { get; set; }
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>True once disposed: the backend uploads it no more.</summary>
    public bool IsReleased { get; private set; }

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        ReleaseBackend();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frees the GPU side now; it is made again on the next draw unless the texture was disposed.</summary>
    public void ReleaseBackend()
    {
        var handle = BackendHandle;
        BackendHandle = null;
        if (handle is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception e) { Log.Exception(e, $"Freeing the GPU side of texture '{Name}' failed"); }
        }
    }

    /// <summary>Decodes a PNG or JPEG file's bytes.</summary>
    public static Texture Decode(ReadOnlySpan<byte> data, string? name = null) => TextureDecoder.Decode(data, name);

    public Vector2 Size => new(Width, Height);

    public Color32 GetPixel(int x, int y) =>
        Pixels is null ? default : Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public static Texture Solid(int width, int height, Color color, string? name = null)
    {
        var px = new Color32[width * height];
        Array.Fill(px, color.ToColor32());
        return new Texture(width, height, px, name);
    }
}

/// <summary>A region of a texture drawn as one picture, with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Region = region ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    /// <summary>Pixel rectangle inside the texture, y down from the texture's top.</summary>
    public RectF Region { get; }
    /// <summary>Fraction of the region, (0, 0) at the bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}
