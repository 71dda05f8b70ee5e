using Engine.Text;
using Raylib_cs;
using Font = Engine.Text.Font;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>Where a glyph's picture lies in the atlas, in page pixels.</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Glyph pictures packed into square pages as they are first needed. Packing runs on the CPU; pages
/// reach the GPU in <see cref="Upload"/>, which does nothing until a window (a GL context) exists.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    public const int DefaultPageSize = 2048;
    const int Padding = 2;

    sealed class Page
    {
        public required byte[] Pixels;      // grey and alpha per pixel, top row first
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int NextShelfY;
        public Texture2D Texture;
        public bool HasTexture;
        public int DirtyMinY = int.MaxValue, DirtyMaxY = -1;
    }

    readonly List<Page> _pages = new();
    readonly Dictionary<(int Font, int Codepoint), AtlasSlot> _slots = new();
    readonly HashSet<(int Font, int Codepoint)> _inkless = new();

    public GlyphAtlas(int pageSize = DefaultPageSize)
    {
        if (pageSize < 64 || pageSize > 8192) throw new ArgumentOutOfRangeException(nameof(pageSize));
        PageSize = pageSize;
        AddPage();
        // A white block at the start of page 0 for solid shapes (boxes of missing glyphs).
        var white = Reserve(4, 4, out int page);
        FillWhite(page, white);
        WhiteSlot = new AtlasSlot(page, white.X + 1, white.Y + 1, 2, 2);
    }

    public int PageSize { get; }
    public int PageCount => _pages.Count;
    public int GlyphCount => _slots.Count;

    /// <summary>A small opaque white area, for drawing solid shapes with the atlas bound.</summary>
    public AtlasSlot WhiteSlot { get; }

    /// <summary>True when some page has changes the GPU has not seen.</summary>
    public bool HasPendingUpload
    {
        get
        {
            foreach (var p in _pages) if (!p.HasTexture || p.DirtyMaxY >= 0) return true;
            return false;
        }
    }

    /// <summary>Finds or packs a glyph; false when the font has no picture for it (white space, missing).</summary>
    public bool TryGetSlot(Font font, int codepoint, out AtlasSlot slot)
    {
        var key = (font.Id, codepoint);
        if (_slots.TryGetValue(key, out slot)) return true;
        if (_inkless.Contains(key)) return false;
        var bmp = font.Source.GetBitmap(codepoint);
        if (bmp is null || bmp.Width <= 0 || bmp.Height <= 0 || bmp.Width + 2 * Padding > PageSize || bmp.Height + 2 * Padding > PageSize)
        {
            _inkless.Add(key);
            return false;
        }
        var r = Reserve(bmp.Width + 2 * Padding, bmp.Height + 2 * Padding, out int page);
        slot = new AtlasSlot(page, r.X + Padding, r.Y + Padding, bmp.Width, bmp.Height);
        Blit(slot, bmp);
        _slots[key] = slot;
        return true;
    }

    /// <summary>The page's pixels (grey, alpha pairs, top row first), for tests and read-back.</summary>
    public ReadOnlySpan<byte> PagePixels(int page) => _pages[page].Pixels;

    public Texture2D PageTexture(int page) => _pages[page].Texture;

    /// <summary>Sends new glyphs to the GPU; false (and nothing touched) when there is no window.</summary>
    public bool Upload()
    {
        if (!RL.IsWindowReady()) return false;
        foreach (var p in _pages)
        {
            if (!p.HasTexture)
            {
                fixed (byte* px = p.Pixels)
                {
                    var img = new Image { Data = px, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                    p.Texture = RL.LoadTextureFromImage(img);
                }
                RL.SetTextureFilter(p.Texture, TextureFilter.Bilinear);
                p.HasTexture = true;
            }
            else if (p.DirtyMaxY >= 0)
            {
                // Whole rows are contiguous, so the changed band goes up without a copy.
                int y0 = p.DirtyMinY, h = p.DirtyMaxY - p.DirtyMinY + 1;
                fixed (byte* px = &p.Pixels[y0 * PageSize * 2])
                    RL.UpdateTextureRec(p.Texture, new Rectangle(0, y0, PageSize, h), px);
            }
            p.DirtyMinY = int.MaxValue;
            p.DirtyMaxY = -1;
        }
        return true;
    }

    (int X, int Y) Reserve(int w, int h, out int pageIndex)
    {
        for (pageIndex = 0; pageIndex < _pages.Count; pageIndex++)
            if (TryReserve(_pages[pageIndex], w, h, out var at)) return at;
        var page = AddPage();
        pageIndex = _pages.Count - 1;
        if (!TryReserve(page, w, h, out var fresh)) throw new InvalidOperationException("glyph larger than an atlas page");
        return fresh;
    }

    bool TryReserve(Page p, int w, int h, out (int X, int Y) at)
    {
        // Shelf packing: a shelf takes glyphs of its height or a little less.
        var shelves = p.Shelves;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= PageSize)
            {
                at = (s.X, s.Y);
                shelves[i] = (s.Y, s.Height, s.X + w);
                return true;
            }
        }
        if (p.NextShelfY + h <= PageSize && w <= PageSize)
        {
            at = (0, p.NextShelfY);
            shelves.Add((p.NextShelfY, h, w));
            p.NextShelfY += h;
            return true;
        }
        at = default;
        return false;
    }

    Page AddPage()
    {
        var p = new Page { Pixels = new byte[PageSize * PageSize * 2] };
        // Grey is white everywhere; alpha carries the coverage, so a tint colours the glyph.
        for (int i = 0; i < p.Pixels.Length; i += 2) p.Pixels[i] = 255;
        _pages.Add(p);
        return p;
    }

    void Blit(AtlasSlot s, GlyphBitmap bmp)
    {
        var p = _pages[s.Page];
        for (int y = 0; y < bmp.Height; y++)
        {
            int row = ((s.Y + y) * PageSize + s.X) * 2;
            for (int x = 0; x < bmp.Width; x++) p.Pixels[row + 2 * x + 1] = bmp.Alpha[y * bmp.Width + x];
        }
        MarkDirty(p, s.Y, s.Y + bmp.Height - 1);
    }

    void FillWhite(int page, (int X, int Y) at)
    {
        var p = _pages[page];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) p.Pixels[((at.Y + y) * PageSize + at.X + x) * 2 + 1] = 255;
        MarkDirty(p, at.Y, at.Y + 3);
    }

    static void MarkDirty(Page p, int y0, int y1)
    {
        p.DirtyMinY = Math.Min(p.DirtyMinY, y0);
        p.DirtyMaxY = Math.Max(p.DirtyMaxY, y1);
    }

    /// <summary>Unloads the page textures while the window is still open; pages upload again on the next draw.</summary>
    public void ReleaseGpu()
    {
        bool gpu = RL.IsWindowReady();
        foreach (var p in _pages)
        {
            if (p.HasTexture && gpu) RL.UnloadTexture(p.Texture);
            p.HasTexture = false;
            p.DirtyMinY = int.MaxValue;
            p.DirtyMaxY = -1;
        }
    }

    public void Dispose()
    {
        bool gpu = RL.IsWindowReady();
        foreach (var p in _pages)
        {
            if (p.HasTexture && gpu) RL.UnloadTexture(p.Texture);
            p.HasTexture = false;
        }
        _pages.Clear();
        _slots.Clear();
        _inkless.Clear();
    }
}
