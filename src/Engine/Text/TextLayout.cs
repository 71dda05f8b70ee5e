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
/// Turns parsed text into placed characters. Buffers are kept between runs, so laying out again
/// allocates only when a text grows past what was seen before.
/// </summary>
internal sealed class TextLayout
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

    TextLayoutSettings _s;
    RectF _rect;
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
            float lo = Math.Max(1f, Math.Min(autoMin, autoMax)), hi = Math.Max(autoMin, autoMax);
            _s.FontSize = lo;
            if (Fits(text, hi)) lo = hi;
            else
            {
                for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(text, mid)) lo = mid; else hi = mid;
                }
            }
            _s.FontSize = MathF.Floor(lo * 4f) / 4f;
        }
        UsedFontSize = _s.FontSize;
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
        for (var f = font; f is not null; f = f.Fallback == font ? null : f.Fallback)
            f.Source.Prepare(CollectionsMarshal.AsSpan(_prepare));

        _items.Clear();
        int chars = 0;
        foreach (var e in elements)
        {
            var style = _parsed.Styles[e.Style];
            float size = style.Size;
            var it = new Item { Char = -1, Style = e.Style, Size = size, Upright = true };
            it.Ascent = font.Ascent(size);
            it.Descent = font.Descent(size);
            it.Gap = font.LineHeight(size) - it.Ascent - it.Descent;

            if (e.Kind == TextElementKind.Space)
            {
                it.Advance = e.SpaceWidth;
                _items.Add(it);
                continue;
            }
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
            if (style.Bold) it.Advance += size * 0.04f;
            it.Advance += _s.CharacterSpacing;
            _items.Add(it);
        }
    }

    static void WarnMissing(Font font, int cp)
    {
        if (font.MissingGlyphWarned) return;
        font.MissingGlyphWarned = true;
        string note = font.MissingGlyphNote is null ? "" : " " + font.MissingGlyphNote;
        Log.Warning($"Font '{font.Name}' has no glyph for U+{cp:X4} ('{char.ConvertFromUtf32(cp)}'); such characters show as boxes.{note}");
    }

    bool CanBreakBefore(int i)
    {
        var cur = _items[i];
        var prev = _items[i - 1];
        if (cur.White || cur.Char < 0) return false;
        if (prev.White && !prev.Break) return true;
        if (prev.Char < 0) return false;
        int a = prev.Glyph, b = cur.Glyph;
        if (CharClass.NoBreakBefore(b) || CharClass.NoBreakAfter(a)) return false;
        return CharClass.IsCjk(a) || CharClass.IsCjk(b);
    }

    void BreakLines(float limit)
    {
        _ranges.Clear();
        _maxLength = 0;
        int n = _items.Count;
        int start = 0;
        while (true)
        {
            float x = 0;
            int lastBreak = -1;
            int end = n;
            bool paragraphEnd = true;
            for (int i = start; i < n; i++)
            {
                var it = _items[i];
                if (it.Break)
                {
                    end = i + 1;
                    break;
                }
                if (i > start && CanBreakBefore(i)) lastBreak = i;
                if (x + it.Advance > limit + 0.01f && !it.White && i > start)
                {
                    end = lastBreak > start ? lastBreak : i;
                    paragraphEnd = false;
                    break;
                }
                x += it.Advance;
            }
            var r = new LineRange { Start = start, End = end, KeepEnd = end, ParagraphEnd = paragraphEnd };
            r.Length = LengthOf(start, end);
            _maxLength = Math.Max(_maxLength, r.Length);
            _ranges.Add(r);
            if (end >= n)
            {
                // A text that ends in a line break opens one more, empty line.
                if (n > 0 && _items[n - 1].Break && end == n && start != n) { start = n; continue; }
                break;
            }
            start = end;
        }
    }

    // Length along the line without hanging white space and without the break.
    float LengthOf(int start, int end)
    {
        int last = end - 1;
        while (last >= start && _items[last].White && _items[last].Char >= 0) last--;
        float len = 0;
        for (int i = start; i <= last; i++) len += _items[i].Advance;
        if (last >= start && _items[last].Char >= 0) len -= _s.CharacterSpacing;
        return Math.Max(0, len);
    }

    void PlaceCross()
    {
        float pos = 0;
        for (int k = 0; k < _ranges.Count; k++)
        {
            var r = _ranges[k];
            float asc = 0, desc = 0, gap = 0;
            bool any = false;
            for (int i = r.Start; i < r.End; i++)
            {
                var it = _items[i];
                if (it.Char < 0 || (it.Break && r.End - r.Start > 1)) continue;
                asc = Math.Max(asc, it.Ascent);
                desc = Math.Max(desc, it.Descent);
                gap = Math.Max(gap, it.Gap);
                any = true;
            }
            if (!any)
            {
                asc = _s.Font.Ascent(_s.FontSize);
                desc = _s.Font.Descent(_s.FontSize);
                gap = _s.Font.LineHeight(_s.FontSize) - asc - desc;
            }
            r.Ascent = asc;
            r.Descent = desc;
            r.Gap = gap;
            if (Vertical)
            {
                float thick = asc + desc + gap;
                if (k > 0)
                {
                    var p = _ranges[k - 1];
                    pos += ((p.Ascent + p.Descent + p.Gap) * 0.5f + thick * 0.5f) * _s.LineSpacing;
                }
                else pos = thick * 0.5f;
                r.Cross = pos; // distance of the column's centre from the block's right edge
            }
            else
            {
                if (k > 0)
                {
                    var p = _ranges[k - 1];
                    pos += (p.Descent + p.Gap + asc) * _s.LineSpacing;
                }
                else pos = asc;
                r.Cross = pos; // distance of the baseline below the block's top
            }
            _ranges[k] = r;
        }
        if (_ranges.Count == 0) _blockCross = 0;
        else
        {
            var last = _ranges[^1];
            _blockCross = last.Cross + (Vertical ? (last.Ascent + last.Descent + last.Gap) * 0.5f : last.Descent);
        }
    }

    void ApplyOverflow()
    {
        if (_s.Overflow == TextOverflow.Overflow || _ranges.Count == 0) return;
        float crossLimit = Vertical ? _rect.Width : _rect.Height;
        float inlineLimit = Vertical ? _rect.Height : _rect.Width;
        int kept = _ranges.Count;
        for (int k = 1; k < _ranges.Count; k++)
        {
            var r = _ranges[k];
            float end = r.Cross + (Vertical ? (r.Ascent + r.Descent + r.Gap) * 0.5f : r.Descent);
            if (end > crossLimit + 0.5f) { kept = k; break; }
        }
        for (int k = kept; k < _ranges.Count; k++)
        {
            var r = _ranges[k];
            r.Dropped = true;
            r.KeepEnd = r.Start;
            _ranges[k] = r;
        }
        for (int k = 0; k < kept; k++)
        {
            var r = _ranges[k];
            bool cutAfter = k == kept - 1 && kept < _ranges.Count;
            if (r.Length <= inlineLimit + 0.01f && !cutAfter) continue;
            if (_s.Overflow == TextOverflow.Ellipsis)
            {
                float ell = EllipsisAdvance(r);
                while (r.KeepEnd > r.Start && LengthOf(r.Start, r.KeepEnd) + ell > inlineLimit + 0.01f) r.KeepEnd--;
                // Drop white space left before the ellipsis.
                while (r.KeepEnd > r.Start && _items[r.KeepEnd - 1].White) r.KeepEnd--;
                r.Ellipsis = true;
                r.Length = LengthOf(r.Start, r.KeepEnd) + ell;
            }
            else if (r.Length > inlineLimit + 0.01f)
            {
                float x = 0;
                int keep = r.Start;
                while (keep < r.End && x + _items[keep].Advance - _s.CharacterSpacing <= inlineLimit + 0.01f) x += _items[keep++].Advance;
                r.KeepEnd = keep;
                r.Length = LengthOf(r.Start, r.KeepEnd);
            }
            _ranges[k] = r;
        }
    }

    float EllipsisAdvance(in LineRange r)
    {
        var style = _parsed.Styles.Count > 0 ? _parsed.Styles[_items[Math.Max(r.Start, Math.Min(r.End, _items.Count) - 1)].Style] : default;
        float size = style.Size > 0 ? style.Size : _s.FontSize;
        var f = _s.Font.Resolve(EllipsisGlyph);
        if (f is null) return size * 0.6f * 3;
        f.Source.TryGetGlyph(EllipsisGlyph, out var m);
        return Vertical ? f.Ascent(size) + f.Descent(size) : m.Advance * f.Scale(size);
    }

    int EllipsisGlyph => Vertical && _s.Font.Resolve(0xFE19) is not null ? 0xFE19 : Ellipsis;

    void Emit()
    {
        int count = 0;
        foreach (var it in _items) if (it.Char >= 0) count++;
        if (_chars.Length < count) _chars = new TextCharacter[Math.Max(count, _chars.Length * 2)];
        _charCount = count;
        _lines.Clear();
        _links.Clear();
        _linkRects.Clear();
        _ellipses.Clear();

        float blockCross = _blockCross;
        // Where the block starts across the lines: its top (horizontal) or its right edge (vertical).
        float crossOrigin = Vertical
            ? _s.Alignment switch
            {
                TextAlignment.Right => _rect.XMax,
                TextAlignment.Center => _rect.Center.X + blockCross * 0.5f,
                _ => _rect.X + blockCross,
            }
            : _s.VerticalAlignment switch
            {
                TextVerticalAlignment.Middle => _rect.Center.Y + blockCross * 0.5f,
                TextVerticalAlignment.Bottom => _rect.Y + blockCross,
                _ => _rect.YMax,
            };

        bool anyBounds = false;
        Vector2 bmin = default, bmax = default;
        for (int k = 0; k < _ranges.Count; k++)
        {
            var r = _ranges[k];
            var align = LineAlignment(r);
            float inlineSize = Vertical ? _rect.Height : _rect.Width;
            float lead = align switch
            {
                TextAlignment.Center => (inlineSize - r.Length) * 0.5f,
                TextAlignment.Right => inlineSize - r.Length,
                _ => 0f,
            };
            float extra = 0;
            int gaps = 0;
            bool spaceGaps = false;
            if (align == TextAlignment.Justified && !r.ParagraphEnd && !r.Ellipsis && r.Length < inlineSize && _s.Wrap)
            {
                int last = r.KeepEnd - 1;
                while (last >= r.Start && _items[last].White) last--;
                for (int i = r.Start; i < last; i++) if (_items[i].White) gaps++;
                spaceGaps = gaps > 0;
                if (!spaceGaps) gaps = Math.Max(0, last - r.Start);
                if (gaps > 0) extra = (inlineSize - r.Length) / gaps;
            }

            float cross = Vertical ? crossOrigin - r.Cross : crossOrigin - r.Cross;
            float pen = Vertical ? _rect.YMax - lead : _rect.X + lead;
            int firstChar = -1, lastChar = -1;
            int lastInk = r.KeepEnd - 1;
            while (lastInk >= r.Start && _items[lastInk].White) lastInk--;

            for (int i = r.Start; i < r.End; i++)
            {
                var it = _items[i];
                bool clipped = i >= r.KeepEnd;
                if (it.Char >= 0)
                {
                    ref var c = ref _chars[it.Char];
                    c = Place(it, i, r, pen, cross);
                    c.Line = k;
                    c.IsClipped = clipped;
                    if (clipped) c.IsVisible = false;
                    if (firstChar < 0) firstChar = it.Char;
                    lastChar = it.Char;
                    if (!clipped)
                    {
                        var b = c.Cell;
                        if (!anyBounds) { bmin = b.Min; bmax = b.Max; anyBounds = true; }
                        else { bmin = Vector2.Min(bmin, b.Min); bmax = Vector2.Max(bmax, b.Max); }
                    }
                }
                if (clipped) continue;
                float step = it.Advance;
                if (extra > 0 && i < lastInk && (!spaceGaps || it.White)) step += extra;
                pen += Vertical ? -step : step;
            }
            if (r.Ellipsis) EmitEllipsis(r, k, pen, cross);

            _lines.Add(new TextLine(
                firstChar < 0 ? (count > 0 ? Math.Min(NextCharAfter(r), count) : 0) : firstChar,
                firstChar < 0 ? 0 : lastChar - firstChar + 1,
                cross, r.Ascent, r.Descent,
                Vertical ? _rect.YMax - lead : _rect.X + lead, r.Length, align));
        }
        Bounds = anyBounds ? RectF.FromMinMax(bmin, bmax) : new RectF(_rect.X, _rect.YMax, 0, 0);
        BuildLinks();
    }

    int NextCharAfter(in LineRange r)
    {
        for (int i = r.Start; i < _items.Count; i++) if (_items[i].Char >= 0) return _items[i].Char;
        return _charCount;
    }

    TextAlignment LineAlignment(in LineRange r)
    {
        TextAlignment? tag = null;
        for (int i = r.Start; i < r.End; i++)
        {
            if (_items[i].Char < 0 && i + 1 < r.End) continue;
            tag = _parsed.Styles.Count > 0 ? _parsed.Styles[_items[i].Style].Align : null;
            break;
        }
        if (!Vertical) return tag ?? _s.Alignment;
        // Along a column the label's vertical alignment leads; left/centre/right markup reads as top/middle/bottom.
        var v = tag switch
        {
            TextAlignment.Center => TextVerticalAlignment.Middle,
            TextAlignment.Right => TextVerticalAlignment.Bottom,
            TextAlignment.Left or TextAlignment.Justified => TextVerticalAlignment.Top,
            _ => _s.VerticalAlignment,
        };
        return v switch
        {
            TextVerticalAlignment.Middle => TextAlignment.Center,
            TextVerticalAlignment.Bottom => TextAlignment.Right,
            _ => TextAlignment.Left,
        };
    }

    // Items are built one per element, so an item's position is its element's.
    TextCharacter Place(in Item it, int element, in LineRange r, float pen, float cross)
    {
        var e = _parsed.ElementList[element];
        var style = _parsed.Styles[it.Style];
        var c = new TextCharacter
        {
            Index = it.Char,
            SourceIndex = e.SourceIndex,
            SourceLength = e.SourceLength,
            Codepoint = e.Codepoint,
            GlyphCodepoint = it.Glyph,
            Link = style.Link,
            FontSize = it.Size,
            Bold = style.Bold,
            BaseColor = style.Color,
            GlyphFont = it.Font,
            IsLineBreak = it.Break,
            IsMissing = it.Font is null && !it.White,
        };
        c.IsVisible = !it.White && (it.M.HasInk || c.IsMissing);
        float adv = it.Advance - _s.CharacterSpacing;
        Quad q;
        Vector2 pivot;
        if (!Vertical)
        {
            float b = cross;
            c.Baseline = b;
            c.Cell = new RectF(pen, b - r.Descent, Math.Max(0, adv), r.Ascent + r.Descent);
            q = GlyphQuad(it, pen, b, adv);
            pivot = new Vector2(pen + adv * 0.5f, b + (it.Ascent - it.Descent) * 0.5f);
        }
        else
        {
            float thick = r.Ascent + r.Descent + r.Gap;
            c.Baseline = cross;
            c.Cell = new RectF(cross - thick * 0.5f, pen - adv, thick, Math.Max(0, adv));
            if (it.Upright)
            {
                float b = pen - it.Ascent;
                float hAdv = it.M.Advance * it.Scale;
                float left = cross - hAdv * 0.5f;
                q = GlyphQuad(it, left, b, hAdv);
                if (it.Corner)
                {
                    float em = it.Ascent + it.Descent;
                    q = q.Offset(new Vector2(em * 0.55f, em * 0.6f));
                }
                pivot = new Vector2(cross, pen - adv * 0.5f);
            }
            else
            {
                // Lying on its side: the glyph's own baseline runs down the column, turned a quarter clockwise.
                var origin = new Vector2(cross - (it.Ascent - it.Descent) * 0.5f, pen);
                var h = GlyphQuad(it, 0, 0, adv);
                static Vector2 Turn(Vector2 o, Vector2 p) => o + new Vector2(p.Y, -p.X);
                q = new Quad(Turn(origin, h.BottomLeft), Turn(origin, h.TopLeft), Turn(origin, h.TopRight), Turn(origin, h.BottomRight));
                pivot = new Vector2(cross, pen - adv * 0.5f);
            }
        }
        if (style.Rotation != 0) q = q.Rotated(style.Rotation, pivot);
        c.Quad = q;
        c.ResetEffects();
        return c;
    }

    // The glyph's picture placed at a pen point on a baseline (horizontal frame), slanted for italics.
    Quad GlyphQuad(in Item it, float x, float baseline, float adv)
    {
        Quad q;
        if (it.Font is not null && it.M.HasInk)
        {
            float left = x + it.M.BearingX * it.Scale, top = baseline + it.M.BearingY * it.Scale;
            q = Quad.FromRect(left, top - it.M.Height * it.Scale, left + it.M.Width * it.Scale, top);
        }
        else if (it.Font is null && !it.White && !it.Break)
        {
            float pad = it.Size * 0.08f;
            q = Quad.FromRect(x + pad, baseline, x + Math.Max(pad * 2, adv - pad), baseline + it.Size * 0.7f);
        }
        else q = Quad.FromRect(x, baseline - it.Descent, x + Math.Max(0, adv), baseline + it.Ascent);

        if (_parsed.Styles[it.Style].Italic)
        {
            q.BottomLeft.X += (q.BottomLeft.Y - baseline) * ItalicSlant;
            q.BottomRight.X += (q.BottomRight.Y - baseline) * ItalicSlant;
            q.TopLeft.X += (q.TopLeft.Y - baseline) * ItalicSlant;
            q.TopRight.X += (q.TopRight.Y - baseline) * ItalicSlant;
        }
        return q;
    }

    void EmitEllipsis(in LineRange r, int line, float pen, float cross)
    {
        int glyph = EllipsisGlyph;
        int lastStyleItem = Math.Max(r.Start, Math.Min(r.KeepEnd, r.End) - 1);
        var baseItem = _items[Math.Min(lastStyleItem, _items.Count - 1)];
        var style = _parsed.Styles[baseItem.Style];
        var it = new Item { Char = -1, Glyph = glyph, Style = baseItem.Style, Size = style.Size, Upright = true };
        it.Font = _s.Font.Resolve(glyph);
        if (it.Font is not null)
        {
            it.Font.Source.TryGetGlyph(glyph, out it.M);
            it.Scale = it.Font.Scale(style.Size);
            it.Ascent = it.Font.Ascent(style.Size);
            it.Descent = it.Font.Descent(style.Size);
            it.Advance = Vertical ? it.Ascent + it.Descent : it.M.Advance * it.Scale;
        }
        else return;
        float adv = it.Advance;
        Quad q;
        if (!Vertical) q = GlyphQuad(it, pen, cross, adv);
        else q = GlyphQuad(it, cross - it.M.Advance * it.Scale * 0.5f, pen - it.Ascent, it.M.Advance * it.Scale);
        int firstClipped = _charCount;
        for (int i = r.KeepEnd; i < _items.Count; i++) if (_items[i].Char >= 0) { firstClipped = _items[i].Char; break; }
        var c = new TextCharacter
        {
            Index = firstClipped,
            SourceIndex = -1,
            Codepoint = Ellipsis,
            GlyphCodepoint = glyph,
            Line = line,
            Link = -1,
            FontSize = style.Size,
            BaseColor = style.Color,
            GlyphFont = it.Font,
            IsVisible = it.M.HasInk,
            Quad = q,
            Baseline = cross,
            Cell = Vertical ? new RectF(cross - it.Ascent, pen - adv, it.Ascent + it.Descent, adv) : new RectF(pen, cross - it.Descent, adv, it.Ascent + it.Descent),
        };
        c.ResetEffects();
        _ellipses.Add(c);
    }

    void BuildLinks()
    {
        var ids = _parsed.LinkIds;
        for (int l = 0; l < ids.Count; l++)
        {
            int first = -1, last = -1;
            int line = -1;
            RectF rect = default;
            for (int i = 0; i < _charCount; i++)
            {
                ref var c = ref _chars[i];
                if (c.Link != l) continue;
                if (first < 0) first = i;
                last = i;
                if (c.IsClipped || c.IsLineBreak) continue;
                if (c.Line != line)
                {
                    if (line >= 0) _linkRects.Add((l, rect));
                    line = c.Line;
                    rect = c.Cell;
                }
                else rect = RectF.FromMinMax(Vector2.Min(rect.Min, c.Cell.Min), Vector2.Max(rect.Max, c.Cell.Max));
            }
            if (line >= 0) _linkRects.Add((l, rect));
            _links.Add(new TextLink(l, ids[l], Math.Max(0, first), first < 0 ? 0 : last - first + 1));
        }
    }
}
