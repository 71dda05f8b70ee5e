using System.Runtime.InteropServices;
using Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// Glyphs of a TrueType/OpenType file, rasterised on the CPU by the window library at a base size when
/// first asked for and kept. Needs no window, so layouts with real metrics run in tests.
/// </summary>
public sealed unsafe class RaylibGlyphSource : IGlyphSource, IDisposable
{
    public const int DefaultBaseSize = 64;

    readonly FontFileInfo _info;
    readonly byte* _face;
    readonly int _faceLength;
    readonly float _scale;
    readonly int _ascentPx;
    readonly Dictionary<int, Entry> _glyphs = new();
    readonly List<int> _missing = new();
    bool _disposed;

    struct Entry
    {
        public GlyphMetrics Metrics;
        public GlyphBitmap? Bitmap;
    }

    RaylibGlyphSource(FontFileInfo info, string path, int baseSize)
    {
        _info = info;
        Path = path;
        BaseSize = baseSize;
        Name = info.FamilyHint;
        _faceLength = info.FaceData.Length;
        // The rasteriser keeps no pointer between calls, but a native copy spares pinning on every call.
        _face = (byte*)NativeMemory.Alloc((nuint)_faceLength);
        info.FaceData.AsSpan().CopyTo(new Span<byte>(_face, _faceLength));
        // The same scale the rasteriser uses: base size spread over ascender to descender.
        _scale = baseSize / (float)(info.Ascender - info.Descender);
        _ascentPx = (int)(info.Ascender * _scale);
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> or an IO error when it cannot be used.</summary>
    public static RaylibGlyphSource Load(string path, int baseSize = DefaultBaseSize)
    {
        if (baseSize < 8 || baseSize > 256) throw new ArgumentOutOfRangeException(nameof(baseSize));
        var bytes = File.ReadAllBytes(path);
        var info = FontFileInfo.Parse(bytes, path);
        return new RaylibGlyphSource(info, path, baseSize);
    }

    public string Path { get; }
    public string Name { get; }
    public float BaseSize { get; }
    public float Ascent => _info.Ascender * _scale;
    public float Descent => -_info.Descender * _scale;
    public float LineGap => _info.LineGap * _scale;
    public int GlyphCount => _info.GlyphCount;

    public bool HasGlyph(int codepoint) => _info.HasCodepoint(codepoint);

    public bool TryGetGlyph(int codepoint, out GlyphMetrics metrics)
    {
        if (_glyphs.TryGetValue(codepoint, out var e) || Load(codepoint, out e))
        {
            metrics = e.Metrics;
            return true;
        }
        metrics = default;
        return false;
    }

    public GlyphBitmap? GetBitmap(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var e) || Load(codepoint, out e) ? e.Bitmap : null;

    public void Prepare(ReadOnlySpan<int> codepoints)
    {
        _missing.Clear();
        foreach (int cp in codepoints)
            if (!_glyphs.ContainsKey(cp) && _info.HasCodepoint(cp) && !_missing.Contains(cp)) _missing.Add(cp);
        if (_missing.Count > 0) Rasterise(CollectionsMarshal.AsSpan(_missing));
    }

    bool Load(int codepoint, out Entry e)
    {
        e = default;
        if (!_info.HasCodepoint(codepoint)) return false;
        Rasterise([codepoint]);
        return _glyphs.TryGetValue(codepoint, out e);
    }

    void Rasterise(ReadOnlySpan<int> codepoints)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = RL.LoadFontData(_face, _faceLength, (int)BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                // Keep layout going: a glyph the rasteriser refuses still advances like a space.
                foreach (int cp in codepoints) _glyphs[cp] = new Entry { Metrics = new GlyphMetrics(AdvanceOf(cp), 0, 0, 0, 0) };
                return;
            }
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    int w = g.Image.Width, h = g.Image.Height;
                    GlyphBitmap? bmp = null;
                    // A space comes back as a blank image the size of the cell; it has no ink.
                    if (g.Image.Data != null && w > 0 && h > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale && codepoints[i] != ' ')
                    {
                        var alpha = new byte[w * h];
                        new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(alpha);
                        if (alpha.AsSpan().IndexOfAnyExcept((byte)0) >= 0) bmp = new GlyphBitmap(w, h, alpha);
                    }
                    var m = bmp is null
                        ? new GlyphMetrics(AdvanceOf(codepoints[i]), 0, 0, 0, 0)
                        : new GlyphMetrics(AdvanceOf(codepoints[i]), g.OffsetX, _ascentPx - g.OffsetY, w, h);
                    _glyphs[codepoints[i]] = new Entry { Metrics = m, Bitmap = bmp };
                }
            }
            finally { RL.UnloadFontData(glyphs, codepoints.Length); }
        }
    }

    float AdvanceOf(int cp) => _info.AdvanceUnits(cp) * _scale;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NativeMemory.Free(_face);
    }
}
