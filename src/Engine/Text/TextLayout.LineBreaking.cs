/*
 * Splits the item list into line ranges and settles where each line stands and how much of it
 * shows. The steps build on one another through _ranges: BreakLines fills in start, end and
 * length, PlaceCross adds the line's heights and Cross and sets _blockCross, and ApplyOverflow
 * then needs Length and Cross to shorten or drop lines. Overflow moves KeepEnd but leaves End
 * alone, so placement still visits the items that were cut. Lengths run along a line and Cross
 * runs across it, which lets rows and columns share this code.
 */
namespace Engine.Text;

/// <summary>
/// Line breaking: where lines end (wrapping at the limit, between words or CJK characters, at line
/// breaks), how far apart they stand, and what the overflow mode cuts off.
/// </summary>
internal sealed partial class TextLayout
{
    /// <summary>
    /// Needs i of at least 1, since it reads the item before. A break before white space is
    /// refused, so spaces stay on the line they follow.
    /// </summary>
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

    /// <summary>
    /// Takes items until one no longer fits, then goes back to the last allowed break. With
    /// advances of 10 and a limit of 35, "ab cd" overflows at c, and the break noted there ends the
    /// first line at item 3. Empty text still gets one empty range.
    /// </summary>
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
                // White space may hang past the limit, and a line's first item is taken however
                // wide it is; otherwise the loop could add empty lines forever. Without a break
                // point the word itself is cut at i.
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
        // Each advance includes the spacing after it, which the last character does not need:
        // three advances of 12 with a spacing of 2 give 34.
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
                // A line break adds no height to a line with other items, but on a line of its own
                // it sets the height.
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
                // With ascent 8, descent 2, gap 1 and line spacing 1, the baselines lie at 8 and
                // 19 and the block is 21 deep.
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
        // Starts at 1 so that the first line is kept however small the rectangle is.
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
            // An empty kept part makes Emit mark the line's characters as clipped while they keep
            // their places in the array.
            r.KeepEnd = r.Start;
            _ranges[k] = r;
        }
        for (int k = 0; k < kept; k++)
        {
            var r = _ranges[k];
            // The last kept line gets an ellipsis even when it fits, because text after it was
            // dropped.
            bool cutAfter = k == kept - 1 && kept < _ranges.Count;
            if (r.Length <= inlineLimit + 0.01f && !cutAfter) continue;
            if (_s.Overflow == TextOverflow.Ellipsis)
            {
                float ell = EllipsisAdvance(r);
                while (r.KeepEnd > r.Start && LengthOf(r.Start, r.KeepEnd) + ell > inlineLimit + 0.01f) r.KeepEnd--;
                // Drop white space left before the ellipsis.
                while (r.KeepEnd > r.Start && _items[r.KeepEnd - 1].White) r.KeepEnd--;
                r.Ellipsis = true;
                // Counts the mark in, so that alignment moves text and ellipsis as one.
                r.Length = LengthOf(r.Start, r.KeepEnd) + ell;
            }
            else if (r.Length > inlineLimit + 0.01f)
            {
                // The item at the cut needs no room for its trailing spacing: with advances of 12,
                // spacing 2 and a limit of 34, three items stay.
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

    /// <summary>
    /// Measuring and drawing both ask here, so the room kept free belongs to the glyph that is
    /// placed.
    /// </summary>
    int EllipsisGlyph => Vertical && _s.Font.Resolve(0xFE19) is not null ? 0xFE19 : Ellipsis;
}
