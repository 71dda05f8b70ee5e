namespace Engine.Text;

/// <summary>
/// Where one glyph's ink sits relative to the pen, in pixels at the source's <see cref="IGlyphSource.BaseSize"/>,
/// y up: the bitmap's top-left corner is at (pen.X + BearingX, baseline + BearingY).
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float BearingX, float BearingY, int Width, int Height)
{
    public bool HasInk => Width > 0 && Height > 0;
}

/// <summary>A glyph's coverage, one byte a pixel, top row first.</summary>
public sealed class GlyphBitmap(int width, int height, byte[] alpha)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Alpha { get; } = alpha;
}

/// <summary>
/// The metrics and pictures of one typeface at one base size. Layout only needs the metrics, so a label
/// lays out with no window; pictures are asked for when a glyph is first drawn.
/// </summary>
public interface IGlyphSource
{
    string Name { get; }

    /// <summary>Pixel size that every metric and bitmap below is given at; labels scale from it.</summary>
    float BaseSize { get; }

    /// <summary>Height above the baseline, positive.</summary>
    float Ascent { get; }

    /// <summary>Depth below the baseline, positive.</summary>
    float Descent { get; }

    /// <summary>Extra gap the face asks for between one line's descent and the next one's ascent.</summary>
    float LineGap { get; }

    bool HasGlyph(int codepoint);

    /// <summary>False when the face has no glyph for the codepoint.</summary>
    bool TryGetGlyph(int codepoint, out GlyphMetrics metrics);

    /// <summary>Extra advance between a pair, in base-size pixels; 0 when the face has no kerning.</summary>
    float GetKerning(int left, int right) => 0f;

    /// <summary>Lets a source fetch many glyphs in one go before a layout asks for them one by one.</summary>
    void Prepare(ReadOnlySpan<int> codepoints) { }

    /// <summary>The glyph's coverage at base size; null when it has no ink or no glyph.</summary>
    GlyphBitmap? GetBitmap(int codepoint);
}
