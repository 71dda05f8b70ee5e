/*
 * Turns the finished line ranges into positioned characters, text lines, ellipsis marks, link
 * rectangles and the overall bounds. Emit drives it and must run after breaking, cross placement
 * and overflow, since it reads their results from _ranges and _blockCross. For each line it finds
 * the starting pen position, calls Place for each character and moves the pen on, then adds the
 * ellipsis where the pen stopped. BuildLinks comes last because it reads the line, cell and
 * clipping state of the placed characters. Local y grows upward, so lines and columns advance by
 * subtracting.
 */
using System.Numerics;

namespace Engine.Text;

/// <summary>
/// Glyph placement: each character of the broken lines gets its quad, cell and baseline, with the line's
/// alignment, justification, vertical forms, ellipsis marks and link rectangles.
/// </summary>
internal sealed partial class TextLayout
{
    void Emit()
    {
        int count = 0;
        foreach (var it in _items) if (it.Char >= 0) count++;
        // The array is reused between layouts and may be longer than the text, so _charCount tells
        // how much of it is valid.
        if (_chars.Length < count) _chars = new TextCharacter[Math.Max(count, _chars.Length * 2)];
        _charCount = count;
        _lines.Clear();
        _links.Clear();
        _linkRects.Clear();
        _ellipses.Clear();

        // Line positions are measured from the block's start. In a rectangle from y 0 to 100, a
        // block 40 deep set to Middle starts at 70, and a first line with Cross 8 has its baseline
        // at 62.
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

        // The flag lets the first cell start the box; uniting with a zero box would pull the
        // origin into the bounds.
        bool anyBounds = false;
        Vector2 bmin = default, bmax = default;
        for (int k = 0; k < _ranges.Count; k++)
        {
            var r = _ranges[k];
            var align = LineAlignment(r);
            float inlineSize = Vertical ? _rect.Height : _rect.Width;
            // Goes negative when a line is longer than the rectangle: 120 in 100 gives -10 when
            // centred, so it sticks out equally on both sides.
            float lead = align switch
            {
                TextAlignment.Center => (inlineSize - r.Length) * 0.5f,
                TextAlignment.Right => inlineSize - r.Length,
                _ => 0f,
            };
            // Justifying shares the free room among the gaps: a length of 80 in 100 with four gaps
            // adds 5 to each. A paragraph's last line and lines with an ellipsis keep their
            // natural length. Columns do not get here, as LineAlignment returns no Justified for
            // them.
            float extra = 0;
            int gaps = 0;
            bool spaceGaps = false;
            if (align == TextAlignment.Justified && !r.ParagraphEnd && !r.Ellipsis && r.Length < inlineSize && _s.Wrap)
            {
                int last = r.KeepEnd - 1;
                while (last >= r.Start && _items[last].White) last--;
                for (int i = r.Start; i < last; i++) if (_items[i].White) gaps++;
                spaceGaps = gaps > 0;
                // Without spaces, as in CJK text, the room goes between neighbouring items, and
                // five items have four such gaps.
                if (!spaceGaps) gaps = Math.Max(0, last - r.Start);
                if (gaps > 0) extra = (inlineSize - r.Length) / gaps;
            }

            float cross = Vertical ? crossOrigin - r.Cross : crossOrigin - r.Cross;
            float pen = Vertical ? _rect.YMax - lead : _rect.X + lead;
            int firstChar = -1, lastChar = -1;
            // Finds the same item as the gap count above, so the number of widened steps matches
            // the gaps and the last inked item ends at the far edge.
            int lastInk = r.KeepEnd - 1;
            while (lastInk >= r.Start && _items[lastInk].White) lastInk--;

            for (int i = r.Start; i < r.End; i++)
            {
                var it = _items[i];
                // Clipped characters are still placed, so indexes and line membership hold for the
                // whole text, but they are invisible, stay out of the bounds and do not move the
                // pen.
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

            // A line without characters reports the index of the next one and a count of 0. An
            // empty line after five characters gives 5 and 0.
            _lines.Add(new TextLine(
                firstChar < 0 ? (count > 0 ? Math.Min(NextCharAfter(r), count) : 0) : firstChar,
                firstChar < 0 ? 0 : lastChar - firstChar + 1,
                cross, r.Ascent, r.Descent,
                Vertical ? _rect.YMax - lead : _rect.X + lead, r.Length, align));
        }
        // Without a shown character the bounds are an empty rectangle at the top left corner.
        Bounds = anyBounds ? RectF.FromMinMax(bmin, bmax) : new RectF(_rect.X, _rect.YMax, 0, 0);
        BuildLinks();
    }

    /// <summary>
    /// Meant for a line that has no characters itself, which is why searching from its start finds
    /// the one after it.
    /// </summary>
    int NextCharAfter(in LineRange r)
    {
        for (int i = r.Start; i < _items.Count; i++) if (_items[i].Char >= 0) return _items[i].Char;
        return _charCount;
    }

    /// <summary>
    /// Markup on the line's first character decides, or that on its last item when it has no
    /// characters. An empty range, such as the line opened by a final break, uses the label's
    /// setting.
    /// </summary>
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
        // Mapped back to left, centre and right, so that Emit can use one calculation of the lead
        // for rows and columns.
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
        // A missing glyph counts as visible although it has no ink, because GlyphQuad makes a box
        // for it.
        c.IsVisible = !it.White && (it.M.HasInk || c.IsMissing);
        // The spacing stays outside the cell. A negative spacing makes this wider than the
        // advance, and the cells then overlap.
        float adv = it.Advance - _s.CharacterSpacing;
        Quad q;
        Vector2 pivot;
        if (!Vertical)
        {
            float b = cross;
            c.Baseline = b;
            // Uses the line's ascent and descent rather than the character's, so cells are equally
            // high in a line of mixed sizes. With 8 and 2 on a baseline at 62, they run from 60 to
            // 70.
            c.Cell = new RectF(pen, b - r.Descent, Math.Max(0, adv), r.Ascent + r.Descent);
            q = GlyphQuad(it, pen, b, adv);
            pivot = new Vector2(pen + adv * 0.5f, b + (it.Ascent - it.Descent) * 0.5f);
        }
        else
        {
            // The pen is the top of the cell here, and the cell reaches down from it by the
            // advance.
            float thick = r.Ascent + r.Descent + r.Gap;
            c.Baseline = cross;
            c.Cell = new RectF(cross - thick * 0.5f, pen - adv, thick, Math.Max(0, adv));
            if (it.Upright)
            {
                // The baseline sits one ascent below the pen, and the glyph is centred on the
                // column by its horizontal advance, not by the step down the column.
                float b = pen - it.Ascent;
                float hAdv = it.M.Advance * it.Scale;
                float left = cross - hAdv * 0.5f;
                q = GlyphQuad(it, left, b, hAdv);
                if (it.Corner)
                {
                    // Applied after centring, this moves the glyph right and up: by 11 and 12 when
                    // ascent and descent add up to 20.
                    float em = it.Ascent + it.Descent;
                    q = q.Offset(new Vector2(em * 0.55f, em * 0.6f));
                }
                pivot = new Vector2(cross, pen - adv * 0.5f);
            }
            else
            {
                // Lying on its side: the glyph's own baseline runs down the column, turned a quarter clockwise.
                var origin = new Vector2(cross - (it.Ascent - it.Descent) * 0.5f, pen);
                // Built around zero and then turned, which maps (x, y) to (y, -x). With ascent 8
                // and descent 2 the origin lies 3 left of the column's centre, so the turned glyph
                // spans 5 to either side of it.
                var h = GlyphQuad(it, 0, 0, adv);
                static Vector2 Turn(Vector2 o, Vector2 p) => o + new Vector2(p.Y, -p.X);
                q = new Quad(Turn(origin, h.BottomLeft), Turn(origin, h.TopLeft), Turn(origin, h.TopRight), Turn(origin, h.BottomRight));
                pivot = new Vector2(cross, pen - adv * 0.5f);
            }
        }
        // Comes after the slant and the corner shift, so the finished shape turns about the pivot
        // as a whole.
        if (style.Rotation != 0) q = q.Rotated(style.Rotation, pivot);
        c.Quad = q;
        // Each new layout therefore starts at rest; after a change of rectangle alone, TextLabel
        // writes its kept effects back over this.
        c.ResetEffects();
        return c;
    }

    // The glyph's picture placed at a pen point on a baseline (horizontal frame), slanted for italics.
    Quad GlyphQuad(in Item it, float x, float baseline, float adv)
    {
        Quad q;
        if (it.Font is not null && it.M.HasInk)
        {
            // Bearings and sizes are in the font's units and need the scale: at scale 2, a pen at
            // 10 with BearingX 1 and Width 6 gives a quad from 12 to 24.
            float left = x + it.M.BearingX * it.Scale, top = baseline + it.M.BearingY * it.Scale;
            q = Quad.FromRect(left, top - it.M.Height * it.Scale, left + it.M.Width * it.Scale, top);
        }
        else if (it.Font is null && !it.White && !it.Break)
        {
            // The box for a missing glyph is inset by the pad and stands on the baseline: at size
            // 20 the pad is 1.6 and the height 14. The lower bound on the right edge keeps it from
            // collapsing when the advance is tiny.
            float pad = it.Size * 0.08f;
            q = Quad.FromRect(x + pad, baseline, x + Math.Max(pad * 2, adv - pad), baseline + it.Size * 0.7f);
        }
        else q = Quad.FromRect(x, baseline - it.Descent, x + Math.Max(0, adv), baseline + it.Ascent);

        // Each corner shifts in proportion to its height above the baseline. Points on the
        // baseline stay put and those below it move left.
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
        // The mark takes its style from the last item kept. The bounds also cover a line that
        // keeps nothing and one that starts at the end of the item list.
        int lastStyleItem = Math.Max(r.Start, Math.Min(r.KeepEnd, r.End) - 1);
        var baseItem = _items[Math.Min(lastStyleItem, _items.Count - 1)];
        var style = _parsed.Styles[baseItem.Style];
        // The negative Char marks an item that has no slot in _chars; the result goes to _ellipses
        // instead.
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
        // The search may run on into dropped lines. If character 7 is the first one cut, the mark
        // gets index 7, and TextLabel.IsDrawn accepts it once MaxVisibleCharacters is at least 8.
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

    /// <summary>
    /// Gives each link one rectangle per line it shows on, so the space beside its text on a
    /// wrapped line does not count as a hit. A link on characters 3 to 9 that wraps after 5 gets
    /// two rectangles and a count of 7.
    /// </summary>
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
                // Relies on characters being stored in line order: a new line number closes the
                // rectangle of the line before.
                if (c.Line != line)
                {
                    if (line >= 0) _linkRects.Add((l, rect));
                    line = c.Line;
                    rect = c.Cell;
                }
                else rect = RectF.FromMinMax(Vector2.Min(rect.Min, c.Cell.Min), Vector2.Max(rect.Max, c.Cell.Max));
            }
            if (line >= 0) _linkRects.Add((l, rect));
            // Added even when the link has no characters or is wholly clipped, so that a link's
            // index equals its place in the list, which TextLabel uses to look up its id.
            _links.Add(new TextLink(l, ids[l], Math.Max(0, first), first < 0 ? 0 : last - first + 1));
        }
    }
}
