/*
 * Checks where TextLabel places lines, characters and glyph quads, using the built-in face at 24
 * px, whose fixed advance lets each expected position be worked out by hand from Adv, Asc, Desc
 * and Gap. Labels sit in a rect with its origin at the bottom left and y up, so the first line has
 * the highest baseline. Each test sets its options before the text through the Label helper, then
 * reads Lines, Characters or the preferred size straight away, with no host step.
 */
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public class TextLayoutTests : TextTestBase
{
    [Fact]
    public void Words_wrap_at_spaces_that_hang_past_the_edge_and_a_long_word_breaks_where_it_must()
    {
        var label = Label("aaa bbb ccc", width: 100);
        // All eleven characters need 136.4 px, so "ccc" moves down. The space before it stays on
        // the first line, whose length is 7 x 12.4 = 86.8.
        Assert.Equal(["aaa bbb ", "ccc"], AllLines(label));
        Assert.Equal(7 * Adv, label.Lines[0].Length, 3);   // the trailing space does not count
        Assert.Equal(0f, label.Characters[8].Cell.X, 3);  // 'c' starts the second line at the left edge

        var word = Label(new string('w', 12), width: 100);
        // Eight letters take 99.2 px and a ninth would reach 111.6, so the word breaks after the
        // eighth.
        Assert.Equal([new string('w', 8), new string('w', 4)], AllLines(word));

        var off = Label("aaa bbb ccc", width: 100, set: l => l.WordWrap = false);
        Assert.Single(off.Lines.ToArray());
    }

    [Fact]
    public void Every_character_counts_including_spaces_and_breaks_but_only_ink_is_visible()
    {
        var label = Label("a b\nc<space=10>d");
        var chars = label.Characters.ToArray();
        Assert.Equal("a b\ncd", string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        // The space and the line break are characters with an index of their own but no ink. The
        // break belongs to the line it ends, as the line numbers below show.
        Assert.Equal([true, false, true, false, true, true], chars.Select(c => c.IsVisible));
        Assert.Equal(Enumerable.Range(0, 6), chars.Select(c => c.Index));
        // The space tag moves 'd' along without being a character.
        Assert.Equal(Adv + 10, chars[5].Cell.X - chars[4].Cell.X, 3);
        Assert.Equal([0, 0, 0, 0, 1, 1], chars.Select(c => c.Line));
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, (100 - 2 * Adv) / 2)]
    [InlineData(TextAlignment.Right, 100 - 2 * Adv)]
    public void Lines_align_horizontally_in_the_rect(TextAlignment align, float x)
    {
        var label = Label("ab", width: 100, set: l => l.Alignment = align);
        // "ab" is 24.8 px wide, which leaves 75.2 px: centred text starts at 37.6 and
        // right-aligned text at 75.2.
        Assert.Equal(x, label.Characters[0].Cell.X, 3);
        Assert.Equal(x, label.Lines[0].Start, 3);
    }

    [Fact]
    public void Markup_alignment_applies_to_the_lines_it_starts()
    {
        var label = Label("ab\n<align=right>cd</align>\nef", width: 100);
        Assert.Equal(0f, label.Lines[0].Start, 3);
        // The closing tag comes before the line break, yet the whole line stays right-aligned,
        // because the alignment in force at the line's first character decides.
        Assert.Equal(100 - 2 * Adv, label.Lines[1].Start, 3);
        Assert.Equal(0f, label.Lines[2].Start, 3);
    }

    [Fact]
    public void Justified_lines_reach_both_edges_except_the_last_line_of_a_paragraph()
    {
        // "aa bb cc" is 99.2 px and adding " dd" would make 136.4, so each full line has 30.8 px
        // of slack to spread.
        var label = Label("aa bb cc dd ee ff gg", width: 130, set: l => l.Alignment = TextAlignment.Justified);
        Assert.True(label.Lines.Length >= 2);
        for (int k = 0; k < label.Lines.Length - 1; k++)
        {
            var line = label.Lines[k];
            // The last visible character is measured, since the trailing space of a wrapped line
            // hangs beyond the edge.
            var lastInk = label.Characters.ToArray().Where(c => c.Line == k && c.IsVisible).Last();
            Assert.Equal(0f, label.Characters[line.FirstCharacter].Cell.X, 3);
            Assert.Equal(130f, lastInk.Cell.XMax, 2);
        }
        var last = label.Characters.ToArray().Where(c => c.Line == label.Lines.Length - 1 && c.IsVisible).Last();
        Assert.True(last.Cell.XMax < 129f);
    }

    [Theory]
    [InlineData(TextVerticalAlignment.Top, 200 - Asc)]
    [InlineData(TextVerticalAlignment.Bottom, Desc)]
    [InlineData(TextVerticalAlignment.Middle, 100 + (Asc + Desc) / 2 - Asc)]
    public void The_block_aligns_vertically(TextVerticalAlignment align, float baseline)
    {
        // The one line is 24 px high. Top puts the baseline at 200 - 19 = 181 and Bottom at 5.
        // Middle centres the block on 100, so its top is at 112 and the baseline at 93.
        var label = Label("a", height: 200, set: l => l.VerticalAlignment = align);
        Assert.Equal(baseline, label.Characters[0].Baseline, 3);
        Assert.Equal(baseline, label.Lines[0].Baseline, 3);
    }

    [Fact]
    public void Line_and_character_spacing_move_lines_and_characters()
    {
        var normal = Label("ab\ncd");
        // The step between baselines is 5 + 3 + 19 = 27 px, and LineSpacing multiplies all of it,
        // giving 54 at 2.
        Assert.Equal(Desc + Gap + Asc, normal.Lines[0].Baseline - normal.Lines[1].Baseline, 3);
        var spaced = Label("ab\ncd", set: l => { l.LineSpacing = 2; l.CharacterSpacing = 3; });
        Assert.Equal(2 * (Desc + Gap + Asc), spaced.Lines[0].Baseline - spaced.Lines[1].Baseline, 3);
        Assert.Equal(Adv + 3, spaced.Characters[1].Cell.X - spaced.Characters[0].Cell.X, 3);
        // Character spacing goes between characters and not after the last, so two characters gain
        // 3 px and not 6.
        Assert.Equal(2 * Adv + 3, spaced.Lines[0].Length, 3);
    }

    [Fact]
    public void Glyph_quads_follow_the_font_metrics_and_size_markup_scales_them()
    {
        var label = Label("a<size=48>a</size>", height: 200);
        var small = label.Characters[0];
        var big = label.Characters[1];
        var sq = small.Quad.Bounds;
        var bq = big.Quad.Bounds;
        Assert.Equal(2 * sq.Width, bq.Width, 2);
        Assert.Equal(small.Baseline, big.Baseline, 3);   // one baseline for the line
        // At 48 px the ascent is 38, so the shared baseline is at 162. The small character comes
        // down with it instead of keeping its own 181.
        Assert.Equal(200 - 2 * Asc, big.Baseline, 3);    // set by the taller character
        Assert.Equal(Adv, big.Cell.X, 3);
        Assert.Equal(2 * Adv, big.Cell.Width, 3);
    }

    [Fact]
    public void Italic_slants_rotate_turns_and_colour_markup_sets_the_base_colour()
    {
        var label = Label("<i>a</i><rotate=90>b</rotate><color=#FF000080>c</color>d", set: l => l.Color = Color.Blue);
        var a = label.Characters[0].Quad;
        // The slant moves the top edge to the right of the bottom edge.
        Assert.True(a.TopLeft.X > a.BottomLeft.X + 1);
        var b = label.Characters[1].Quad;
        // A quarter turn counter-clockwise: the glyph's up now points left.
        Assert.True(b.TopLeft.X < b.BottomLeft.X - 1);
        Assert.Equal(b.TopLeft.Y, b.BottomLeft.Y, 2);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), label.Characters[2].Color);
        Assert.Equal(Color.Blue, label.Characters[3].BaseColor);
    }

    [Fact]
    public void Preferred_size_is_the_longest_line_and_the_height_of_the_lines()
    {
        var label = Label("ab\nabcd", width: 1000, height: 10);
        // The longest line is 49.6 px. The height is 19 + 27 + 5 = 51, well above the rect's 10,
        // so the rect does not limit the preferred size.
        Assert.Equal(4 * Adv, label.PreferredWidth, 3);
        Assert.Equal(Asc + (Desc + Gap + Asc) + Desc, label.PreferredHeight, 3);

        // Wrapped at the rect's width, the height grows.
        var narrow = Label("aaaa bbbb cccc", width: 70, height: 10);
        Assert.Equal(3 * (Asc + Desc) + 2 * Gap, narrow.PreferredHeight, 3);
        // The preferred width ignores wrapping: 14 x 12.4 = 173.6 although the rect is 70 wide.
        // Only the height, 3 x 24 + 2 x 3 = 78, follows the wrapped lines.
        Assert.Equal(14 * Adv, narrow.PreferredWidth, 3);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var label = Label("aaaa bbbb cccc dddd", width: 200, height: 60, set: l => { l.AutoSize = true; l.AutoSizeMin = 8; l.AutoSizeMax = 80; });
        float used = label.UsedFontSize;
        // The upper bound is below AutoSizeMax, so the result must come from the fit and not from
        // the cap.
        Assert.InRange(used, 8f, 79f);
        var bounds = label.TextBounds;
        Assert.True(bounds.YMax <= 60.01f && bounds.Y >= -0.01f && bounds.XMax <= 200.01f, $"{bounds} at {used}");
        // A little bigger would not fit.
        var bigger = Label("aaaa bbbb cccc dddd", width: 200, height: 60, set: l => l.FontSize = used + 1f);
        Assert.True(bigger.PreferredHeight > 60 || bigger.Lines.ToArray().Any(x => x.Length > 200));
    }

    [Fact]
    public void Ellipsis_cuts_the_last_line_that_fits_and_marks_where_the_text_went_on()
    {
        // Room for one line of 100 px.
        var label = Label("aaaa bbbb cccc dddd", width: 100, height: 30, set: l => l.Overflow = TextOverflow.Ellipsis);
        // One line takes 24 px and two take 51, so only the first fits the height of 30. "bbbb"
        // would end at 111.6 px and wraps, which leaves it among the cut characters.
        var chars = label.Characters.ToArray();
        var shown = string.Concat(chars.Where(c => !c.IsClipped && c.IsVisible).Select(c => (char)c.Codepoint));
        Assert.Equal("aaaa", shown);   // words wrap, so the first line holds "aaaa " and the rest is cut
        Assert.All(chars.Where(c => c.IsClipped), c => Assert.False(c.IsVisible));
        var ell = Assert.Single(label.Ellipses.ToArray());
        Assert.Equal(0x2026, ell.Codepoint);
        var lastShown = chars.Last(c => !c.IsClipped && c.IsVisible);
        // The mark sits right after the last visible character, at 49.6, over the trailing space.
        // Its index is that of the next character, 4, so it shows where the text was cut.
        Assert.Equal(lastShown.Cell.XMax, ell.Cell.X, 3);
        Assert.True(ell.Cell.XMax <= 100.01f);
        Assert.Equal(lastShown.Index + 1, ell.Index);

        var truncated = Label("aaaa bbbb cccc dddd", width: 100, height: 30, set: l => l.Overflow = TextOverflow.Truncate);
        Assert.Empty(truncated.Ellipses.ToArray());
        Assert.Equal("aaaa", string.Concat(truncated.Characters.ToArray().Where(c => !c.IsClipped).Select(c => (char)c.Codepoint)).TrimEnd());

        var overflow = Label("aaaa bbbb cccc dddd", width: 100, height: 30);
        // With the default overflow no character is clipped, even though the lines run out of the
        // rect.
        Assert.DoesNotContain(overflow.Characters.ToArray(), c => c.IsClipped);
    }

    [Fact]
    public void Ellipsis_on_an_unwrapped_line_keeps_what_fits()
    {
        var label = Label("abcdefghijkl", width: 100, set: l => { l.WordWrap = false; l.Overflow = TextOverflow.Ellipsis; });
        var kept = label.Characters.ToArray().Count(c => !c.IsClipped);
        Assert.Equal(7, kept);   // 7 x 12.4 + 12.4 = 99.2
        Assert.Single(label.Ellipses.ToArray());
        // Eight characters take 99.2 px and fit, so no room is set aside for a mark that is not
        // needed.
        var fits = Label("abcdefgh", width: 100, set: l => { l.WordWrap = false; l.Overflow = TextOverflow.Ellipsis; });
        Assert.Empty(fits.Ellipses.ToArray());
    }

    [Fact]
    public void Empty_text_and_trailing_breaks_make_sensible_lines()
    {
        // Empty text still has one line, so code that reads the first line needs no special case.
        var empty = Label("");
        Assert.Equal(0, empty.CharacterCount);
        Assert.Single(empty.Lines.ToArray());
        var trailing = Label("a\n");
        // The break counts as a character and opens a second line that holds none.
        Assert.Equal(2, trailing.Lines.Length);
        Assert.Equal(2, trailing.CharacterCount);
    }
}
