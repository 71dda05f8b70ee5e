/*
 * Lays out text in a rectangle, or only measures it. Run parses the text, builds one item per
 * parsed element, breaks the items into lines, places the lines across the block, applies the
 * overflow mode and emits the characters. Each step reads what the one before left in shared
 * fields, so the order is fixed. Measure and the auto-size trials in Fits stop after PlaceCross,
 * but overwrite the same settings, parse and items.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Text;

/// <summary>What a layout depends on, besides the text and the rectangle.</summary>
internal struct TextLayoutSettings
{
    public Font Font;
    public float FontSize;
    public Color Color;
    public TextAlignment Alignment;
    public TextVerticalAlignment VerticalAlignment;
    public bool Wrap;
    public TextOverflow Overflow;
    public float LineSpacing;
    public float CharacterSpacing;
    public bool RichText;
    public TextDirection Direction;
}

/// <summary>
/// Turns parsed text into placed characters in three steps: items (one per element, with its glyph and
/// advance; this file), line breaking (TextLayout.LineBreaking.cs) and glyph placement
/// (TextLayout.Placement.cs). Buffers are kept between runs, so laying out again allocates only when a
/// text grows past what was seen before.
/// </summary>
internal sealed partial class TextLayout
{
    static readonly float ItalicSlant = MathF.Tan(12f * MathF.PI / 180f);
    const int Ellipsis = 0x2026;

    struct Item
    {
        public int Char;          // index among characters, or -1 for a space tag
        public int Glyph;         // codepoint drawn
        public int Style;
        public Font? Font;        // null: missing glyph, space tag or line break
        public GlyphMetrics M;
        public float Scale, Size;
        public float Advance;     // along the line, spacing included
        public float Ascent, Descent, Gap;
        public bool Upright, Corner, White, Break;
    }

    struct LineRange
    {
        public int Start, End, KeepEnd;
        public bool ParagraphEnd, Ellipsis, Dropped;
        public float Ascent, Descent, Gap, Cross, Length;
    }

    readonly ParsedText _parsed = new();
    readonly List<Item> _items = new();
    readonly List<LineRange> _ranges = new();
    readonly List<int> _prepare = new();
    TextCharacter[] _chars = [];
    int _charCount;
    readonly List<TextLine> _lines = new();
    readonly List<TextLink> _links = new();
    readonly List<(int Link, RectF Rect)> _linkRects = new();
    readonly List<TextCharacter> _ellipses = new();

    /// <summary>
    /// Working copy: Run and Fits write trial font sizes into it, while the caller's settings stay
    /// as given.
    /// </summary>
    TextLayoutSettings _s;
    RectF _rect;
    /// <summary>
    /// Extent across the lines, and length of the longest line: height and width for horizontal
    /// text, width and height for vertical.
    /// </summary>
    float _blockCross, _maxLength;

    public ParsedText Parsed => _parsed;
    public int CharacterCount => _charCount;
    public Span<TextCharacter> Characters => _chars.AsSpan(0, _charCount);
    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(_lines);
    public IReadOnlyList<TextLink> Links => _links;
    public ReadOnlySpan<(int Link, RectF Rect)> LinkRects => CollectionsMarshal.AsSpan(_linkRects);
    public Span<TextCharacter> EllipsisCharacters => CollectionsMarshal.AsSpan(_ellipses);
    public RectF Bounds { get; private set; }
    public float UsedFontSize { get; private set; }
    bool Vertical => _s.Direction == TextDirection.Vertical;

    public void Run(string? text, in TextLayoutSettings settings, RectF rect, bool autoSize, float autoMin, float autoMax)
    {
        _s = settings;
        _rect = rect;
        if (autoSize && autoMax > 0)
        {
            // Bounds given the wrong way round are swapped: 40 and 10 search from 10 to 40.
            float lo = Math.Max(1f, Math.Min(autoMin, autoMax)), hi = Math.Max(autoMin, autoMax);
            _s.FontSize = lo;
            // Trying the largest size first saves the search when there is room. The lower bound
            // is never tested, so it is the answer even when the text does not fit at that size.
            if (Fits(text, hi)) lo = hi;
            else
            {
                // Keeps lo as the largest size known to fit and hi as one that did not. From 10 to
                // 40 the gap is down to 0.234 after seven halvings, which ends the loop.
                for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(text, mid)) lo = mid; else hi = mid;
                }
            }
            // Rounds down to a quarter, 23.9 to 23.75, since rounding up could pass the largest
            // size that fit.
            _s.FontSize = MathF.Floor(lo * 4f) / 4f;
        }
        UsedFontSize = _s.FontSize;
        // Parsed again because the last trial may have left styles and items of another size.
        _parsed.Run(text, _s.RichText, _s.FontSize, _s.Color);
        BuildItems(warn: true);
        BreakLines(InlineLimit);
        PlaceCross();
        ApplyOverflow();
        Emit();
    }

    /// <summary>Size the text wants: the longest line unwrapped, and the extent across lines when wrapped at the given length.</summary>
    public Vector2 Measure(string? text, in TextLayoutSettings settings, float wrapAt)
    {
        _s = settings;
        _parsed.Run(text, _s.RichText, _s.FontSize, _s.Color);
        BuildItems(warn: false);
        BreakLines(float.PositiveInfinity);
        // Taken before the second wrapping, so the returned length is the unwrapped one even when
        // wrapAt applies.
        float longest = _maxLength;
        PlaceCross();
        float crossUnwrapped = _blockCross;
        float cross = crossUnwrapped;
        if (_s.Wrap && wrapAt > 0 && float.IsFinite(wrapAt))
        {
            BreakLines(wrapAt);
            PlaceCross();
            cross = _blockCross;
        }
        return Vertical ? new Vector2(cross, longest) : new Vector2(longest, cross);
    }

    /// <summary>
    /// Lays out at one size as far as the block's extents and compares them with the rectangle,
    /// with 0.01 of slack. It leaves the tried size in _s and in the buffers, so Run must set the
    /// size and rebuild afterwards.
    /// </summary>
    bool Fits(string? text, float size)
    {
        _s.FontSize = size;
        _parsed.Run(text, _s.RichText, size, _s.Color);
        BuildItems(warn: false);
        BreakLines(InlineLimit);
        PlaceCross();
        float inline = Vertical ? _rect.Height : _rect.Width;
        float cross = Vertical ? _rect.Width : _rect.Height;
        return _blockCross <= cross + 0.01f && _maxLength <= inline + 0.01f;
    }

    /// <summary>
    /// Infinity means no limit: wrapping is off, or the rectangle has no length along the line to
    /// wrap at.
    /// </summary>
    float InlineLimit
    {
        get
        {
            if (!_s.Wrap) return float.PositiveInfinity;
            float l = Vertical ? _rect.Height : _rect.Width;
            return l > 0 ? l : float.PositiveInfinity;
        }
    }

    void BuildItems(bool warn)
    {
        var elements = _parsed.ElementList;
        var font = _s.Font;

        _prepare.Clear();
        foreach (var e in elements)
        {
            if (e.Kind != TextElementKind.Character) continue;
            _prepare.Add(e.Codepoint);
            if (Vertical) _prepare.Add(CharClass.ToVerticalForm(e.Codepoint));
        }
        // Fonts along the fallback chain get the full codepoint list before any glyph is looked
        // up. A chain that leads back to the first font stops there.
        for (var f = font; f is not null; f = f.Fallback == font ? null : f.Fallback)
            f.Source.Prepare(CollectionsMarshal.AsSpan(_prepare));

        _items.Clear();
        int chars = 0;
        foreach (var e in elements)
        {
            var style = _parsed.Styles[e.Style];
            float size = style.Size;
            var it = new Item { Char = -1, Style = e.Style, Size = size, Upright = true };
            // Starting from the label font's metrics gives space tags, line breaks and missing
            // glyphs a height too; a glyph that is found replaces them with those of its own font.
            it.Ascent = font.Ascent(size);
            it.Descent = font.Descent(size);
            it.Gap = font.LineHeight(size) - it.Ascent - it.Descent;

            if (e.Kind == TextElementKind.Space)
            {
                it.Advance = e.SpaceWidth;
                _items.Add(it);
                continue;
            }
            // Line breaks take a character index but space tags do not, so item and character
            // positions differ after a space tag.
            it.Char = chars++;
            if (e.Kind == TextElementKind.LineBreak)
            {
                it.Break = true;
                it.White = true;
                _items.Add(it);
                continue;
            }

            int cp = e.Codepoint;
            it.White = CharClass.IsWhiteSpace(cp);
            int glyph = cp == '\t' ? ' ' : cp;
            if (Vertical)
            {
                int v = CharClass.ToVerticalForm(cp);
                // The vertical form is used only if the font resolves it, and then stays upright.
                // Otherwise the plain character is kept and its class decides whether it stands or
                // lies on its side.
                if (v != cp && font.Resolve(v) is not null) glyph = v;
                else
                {
                    it.Upright = CharClass.IsUprightInVertical(cp);
                    it.Corner = it.Upright && CharClass.IsCornerStop(cp);
                }
            }
            it.Glyph = glyph;
            it.Font = font.Resolve(glyph);
            if (it.Font is null)
            {
                if (warn && !it.White) WarnMissing(font, cp);
                // Without a glyph to measure, the advance is 0.6 of the size: 12 at size 20.
                it.Advance = size * 0.6f;
            }
            else
            {
                it.Font.Source.TryGetGlyph(glyph, out it.M);
                it.Scale = it.Font.Scale(size);
                it.Ascent = it.Font.Ascent(size);
                it.Descent = it.Font.Descent(size);
                it.Gap = it.Font.LineHeight(size) - it.Ascent - it.Descent;
                it.Advance = it.M.Advance * it.Scale;
            }
            if (cp == '\t') it.Advance *= 4;
            // Upright characters in a column advance by their em box, not their width.
            if (Vertical && it.Upright) it.Advance = it.Ascent + it.Descent;
            // Bold and character spacing come after the tab and column rules, so they are neither
            // multiplied by four nor overwritten. Space tags and line breaks have left the loop
            // body by now and get no spacing.
            if (style.Bold) it.Advance += size * 0.04f;
            it.Advance += _s.CharacterSpacing;
            _items.Add(it);
        }
    }

    static void WarnMissing(Font font, int cp)
    {
        // The flag sits on the label's own font, so one warning covers later missing characters as
        // well.
        if (font.MissingGlyphWarned) return;
        font.MissingGlyphWarned = true;
        string note = font.MissingGlyphNote is null ? "" : " " + font.MissingGlyphNote;
        Log.Warning($"Font '{font.Name}' has no glyph for U+{cp:X4} ('{char.ConvertFromUtf32(cp)}'); such characters show as boxes.{note}");
    }
}
