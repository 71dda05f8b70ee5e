using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

/// <summary>Line breaking of Japanese text and vertical columns, with the built-in face (boxes of 0.6 em) and a real font.</summary>
public class JapaneseLayoutTests : TextTestBase
{
    const float Box = Size * 0.6f;   // advance of a glyph no font has

    public JapaneseLayoutTests()
    {
        Font.BuiltIn.MissingGlyphWarned = true;   // boxes are what these tests want; keep the log quiet
    }

    [Theory]
    // Five fit; the stop may not start a line, so the character before it comes down too.
    [InlineData("あいうえお。", 5, "あいうえ|お。")]
    [InlineData("あいうえお、かき", 5, "あいうえ|お、かき")]
    [InlineData("あいうえ」かき", 4, "あいう|え」かき")]
    [InlineData("あいうっか", 3, "あい|うっか")]
    [InlineData("あいうーか", 3, "あい|うーか")]
    // An opening bracket may not end a line: it goes down with what it opens.
    [InlineData("あいう「えお」", 4, "あいう|「えお」")]
    // Any two CJK characters may break, as may Latin next to CJK; Latin words stay whole.
    [InlineData("あいうえおかき", 3, "あいう|えおか|き")]
    [InlineData("abあいう", 3, "abあ|いう")]
    public void Japanese_breaks_between_characters_but_not_before_closers_or_after_openers(string text, int boxes, string expected)
    {
        var label = Label(text, width: boxes * Box + 0.001f);
        Assert.Equal(expected.Split('|'), AllLines(label));
    }

    [Fact]
    public void With_a_real_font_no_line_starts_with_a_closer_or_ends_with_an_opener_and_every_line_fits()
    {
        var font = JapaneseFont.Require();
        const string text = "「監視カメラの映像に、異変が起きた。」と彼は言った。部屋の中の物が消えたり、動いたり（時には増えたり）する。見つけたら、すぐに報告してください。";
        foreach (float width in new[] { 150f, 210f, 333f, 480f })
        {
            var label = Label(text, width: width, font: font, set: l => l.FontSize = 30);
            var lines = AllLines(label);
            Assert.True(lines.Length > 1);
            Assert.Equal(text, string.Concat(lines));
            for (int k = 0; k < lines.Length; k++)
            {
                Assert.True(label.Lines[k].Length <= width + 0.01f, $"line {k} '{lines[k]}' is {label.Lines[k].Length} wide at {width}");
                if (k > 0) Assert.False(CharClass.NoBreakBefore(lines[k][0]), $"line {k} starts with '{lines[k][0]}' at {width}");
                if (k < lines.Length - 1) Assert.False(CharClass.NoBreakAfter(lines[k][^1]), $"line {k} ends with '{lines[k][^1]}' at {width}");
            }
        }
    }

    [Fact]
    public void A_real_font_gives_full_width_kana_and_narrower_latin()
    {
        var font = JapaneseFont.Require();
        var label = Label("あ漢Ai", font: font, set: l => l.FontSize = 40);
        var c = label.Characters;
        Assert.Equal(40f, c[0].Cell.Width, 0);
        Assert.Equal(40f, c[1].Cell.Width, 0);
        Assert.InRange(c[2].Cell.Width, 15f, 35f);
        Assert.True(c[3].Cell.Width < c[2].Cell.Width);
        Assert.All(c.ToArray(), ch => Assert.False(ch.IsMissing));
        Assert.All(c.ToArray(), ch => Assert.Same(font, ch.GlyphFont));
    }

    [Theory]
    [InlineData('「', 0xFE41)]
    [InlineData('」', 0xFE42)]
    [InlineData('『', 0xFE43)]
    [InlineData('（', 0xFE35)]
    [InlineData('）', 0xFE36)]
    [InlineData('【', 0xFE3B)]
    [InlineData('、', 0xFE11)]
    [InlineData('。', 0xFE12)]
    [InlineData('ー', 0xFF5C)]
    [InlineData('—', 0xFF5C)]
    [InlineData('…', 0xFE19)]
    [InlineData('あ', 'あ')]
    [InlineData('A', 'A')]
    public void Vertical_forms_map_brackets_stops_and_bars(char c, int form)
    {
        Assert.Equal(form, CharClass.ToVerticalForm(c));
    }

    [Fact]
    public void Vertical_text_runs_down_columns_placed_right_to_left()
    {
        var label = Label("あい\nうえ", width: 300, height: 300, set: l =>
        {
            l.Direction = TextDirection.Vertical;
            l.Alignment = TextAlignment.Right;
        });
        var c = label.Characters.ToArray();
        var a = c[0].Cell; var i = c[1].Cell; var u = c[3].Cell; var e = c[4].Cell;
        // Down the first column, flush with the top and the right edge.
        Assert.Equal(300f, a.YMax, 3);
        Assert.Equal(a.Y, i.YMax, 3);
        Assert.Equal(300f, a.XMax, 3);
        Assert.Equal(a.X, i.X, 3);
        // The second column stands to the left of the first.
        Assert.True(u.XMax <= a.X + 0.01f);
        Assert.Equal(300f, u.YMax, 3);
        Assert.Equal(u.Y, e.YMax, 3);
        Assert.Equal(2, label.Lines.Length);
    }

    [Fact]
    public void Vertical_text_wraps_at_the_rect_height_and_aligns_columns_physically()
    {
        float em = Asc + Desc;
        var label = Label("あいうえおか", width: 300, height: 3 * em + 0.01f, set: l =>
        {
            l.Direction = TextDirection.Vertical;
            l.Alignment = TextAlignment.Left;
            l.VerticalAlignment = TextVerticalAlignment.Bottom;
        });
        Assert.Equal(["あいう", "えおか"], AllLines(label));
        var c = label.Characters;
        // Two columns of (ascent + descent + gap) against the left edge, first column rightmost.
        float thick = Asc + Desc + Gap;
        Assert.Equal(2 * thick, c[0].Cell.XMax, 3);
        Assert.Equal(0f, c[3].Cell.X, 3);
        Assert.Equal(0f, c[2].Cell.Y, 2);
    }

    [Fact]
    public void Latin_lies_on_its_side_in_vertical_text_and_advances_by_its_width()
    {
        var label = Label("aあ", set: l => l.Direction = TextDirection.Vertical);
        var a = label.Characters[0];
        var q = a.Quad;
        // Turned a quarter clockwise: the glyph's up points right and its reading direction points down.
        Assert.True(q.TopLeft.X > q.BottomLeft.X + 1);
        Assert.True(q.BottomRight.Y < q.BottomLeft.Y - 1);
        Assert.Equal(Adv, a.Cell.Height, 3);
        Assert.Equal(a.Cell.Y, label.Characters[1].Cell.YMax, 3);
    }

    [Fact]
    public void A_real_font_draws_vertical_forms_and_keeps_the_source_codepoint()
    {
        var font = JapaneseFont.Require();
        var label = Label("「あ」、ー", font: font, set: l => l.Direction = TextDirection.Vertical);
        var c = label.Characters.ToArray();
        Assert.Equal("「あ」、ー", string.Concat(c.Select(x => (char)x.Codepoint)));
        for (int i = 0; i < c.Length; i++)
        {
            int form = CharClass.ToVerticalForm(c[i].Codepoint);
            int expected = font.Resolve(form) is not null ? form : c[i].Codepoint;
            Assert.Equal(expected, c[i].GlyphCodepoint);
        }
        Assert.All(c, x => Assert.True(x.IsVisible));
    }

    [Fact]
    public void Game_style_vertical_text_with_rotate_and_space_markup_lays_out()
    {
        // Lines of turned characters with leading spacers, as a text effect writes them for a turned label.
        var label = Label("<space=24><rotate=90>A</rotate>\n<rotate=90>C</rotate><rotate=90>B</rotate>\n<rotate=90>D</rotate>\n");
        Assert.Equal("A\nCB\nD\n", label.PlainText);
        var a = label.Characters[0];
        Assert.Equal(24f, a.Cell.X, 3);
        Assert.True(a.Quad.TopLeft.X < a.Quad.BottomLeft.X - 1);
    }
}
