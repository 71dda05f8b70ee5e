/*
 * Serves metrics and bitmaps for a fixed character set from packed 4-bit cells. The constructor
 * gives each character a slot, its index in Characters, and the same slot locates its cell in
 * Data, so both must keep the same order. TryGetGlyph and GetBitmap share the slot lookup and the
 * ink test, and bitmaps are decoded on first request and then kept.
 */
namespace Engine.Text;

/// <summary>
/// The font that is always there: printable ASCII and the ellipsis in one fixed-width cell, stored as
/// 4-bit coverage. It keeps Latin text readable when no font file can be found.
/// </summary>
internal sealed partial class BuiltInGlyphSource : IGlyphSource
{
    readonly Dictionary<int, int> _slots = new();
    readonly GlyphBitmap?[] _bitmaps;

    public BuiltInGlyphSource()
    {
        for (int i = 0; i < Characters.Length; i++) _slots[Characters[i]] = i;
        _bitmaps = new GlyphBitmap?[Characters.Length];
    }

    public string Name => "Built-in";
    public float BaseSize => CellBaseSize;
    public float Ascent => CellAscent;
    public float Descent => CellDescent;
    public float LineGap => CellLineGap;

    public bool HasGlyph(int codepoint) => _slots.ContainsKey(codepoint);

    public bool TryGetGlyph(int codepoint, out GlyphMetrics metrics)
    {
        if (!_slots.TryGetValue(codepoint, out int slot))
        {
            metrics = default;
            return false;
        }
        bool ink = codepoint != ' ' && HasInk(slot);
        metrics = ink
            ? new GlyphMetrics(CellAdvance, 0, CellAscent, CellWidth, CellHeight)
            : new GlyphMetrics(CellAdvance, 0, 0, 0, 0);
        return true;
    }

    public GlyphBitmap? GetBitmap(int codepoint)
    {
        // Null covers both unknown characters and blank cells, for which TryGetGlyph reports a
        // zero-sized glyph that still advances.
        if (!_slots.TryGetValue(codepoint, out int slot) || codepoint == ' ' || !HasInk(slot)) return null;
        return _bitmaps[slot] ??= Decode(slot);
    }

    static int CellBytes => CellWidth * CellHeight / 2;

    static bool HasInk(int slot)
    {
        var data = Data.AsSpan(slot * CellBytes, CellBytes);
        return data.IndexOfAnyExcept((byte)0) >= 0;
    }

    static GlyphBitmap Decode(int slot)
    {
        var src = Data.AsSpan(slot * CellBytes, CellBytes);
        var alpha = new byte[CellWidth * CellHeight];
        for (int i = 0; i < alpha.Length; i++)
        {
            // Even pixels use the high four bits, odd ones the low. Times 17 stretches 0 to 15
            // onto 0 to 255: byte 0xA3 gives 170, then 51.
            int nibble = (i & 1) == 0 ? src[i >> 1] >> 4 : src[i >> 1] & 0xF;
            alpha[i] = (byte)(nibble * 17);
        }
        return new GlyphBitmap(CellWidth, CellHeight, alpha);
    }
}
