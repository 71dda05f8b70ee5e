/*
 * Checks the markup parser, ParsedText.Parse, on plain strings, with no label, host or font. The
 * result is read through linked lists: Elements holds characters, spaces and breaks in source
 * order, an element's Style is an index into Styles, and a style's Link is an index into LinkIds,
 * or -1 outside a link. ToPlainString gives the text that remains once accepted tags are taken
 * out. The size and colour passed to Parse are what applies outside all tags.
 */
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>red</color> text", "red text")]
    [InlineData("<color=red>a</color><size=50%>b</size><rotate=90>c</rotate>", "abc")]
    [InlineData("a<br>b<br/>c", "a\nb\nc")]
    [InlineData("a\r\nb\rc\nd", "a\nb\nc\nd")]
    [InlineData("<b><i>x</i></b>", "x")]
    [InlineData("<link=\"https://a.example\">here</link>", "here")]
    [InlineData("<align=center>mid</align>", "mid")]
    [InlineData("<space=20>x", "x")]
    [InlineData("</color>stray closer", "stray closer")]
    // Unknown tags and known tags with bad values stay as written.
    [InlineData("<40021>", "<40021>")]
    [InlineData("<40021|fallback>", "<40021|fallback>")]
    [InlineData("<wave>x</wave>", "<wave>x</wave>")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-100>x", "<size=-100>x")]
    [InlineData("<rotate=>x", "<rotate=>x")]
    [InlineData("<align=sideways>x", "<align=sideways>x")]
    [InlineData("<br=3>x", "<br=3>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <2 and <3>", "1 <2 and <3>")]
    [InlineData("<>", "<>")]
    [InlineData("unclosed <color=red", "unclosed <color=red")]
    [InlineData("<noparse><b>shown</b></noparse>", "<b>shown</b>")]
    public void Markup_is_taken_out_and_anything_else_stays_literal(string source, string shown)
    {
        // Tags are judged one by one, not in pairs. In the #GG0000 row the opener stays as text
        // because its value is bad, yet its closer is a known tag and still goes. A break tag
        // becomes \n, and both \r\n and a lone \r come out as a single \n.
        Assert.Equal(shown, ParsedText.Parse(source).ToPlainString());
    }

    [Fact]
    public void Rich_text_off_shows_every_tag()
    {
        const string s = "<color=red>a</color><br>";
        // The kinds are checked as well as the text, because the break tag has to come through as
        // four characters and not as one LineBreak element.
        var p = ParsedText.Parse(s, richText: false);
        Assert.Equal(s, p.ToPlainString());
        Assert.All(p.Elements, e => Assert.Equal(TextElementKind.Character, e.Kind));
    }

    [Fact]
    public void Nested_tags_stack_and_closers_restore_the_outer_value()
    {
        // The elements are g, b, g, w. The eight-digit colour carries alpha in its last byte, 0x80
        // = 128, while the six-digit one is opaque.
        var p = ParsedText.Parse("<color=#00FF00>g<color=#0000FF80>b</color>g</color>w", fontSize: 40, color: Color.White);
        TextStyle At(int i) => p.Styles[p.Elements[i].Style];
        Assert.Equal(new Color(0, 1, 0), At(0).Color);
        Assert.Equal(new Color(0, 0, 1, 128 / 255f), At(1).Color);
        Assert.Equal(new Color(0, 1, 0), At(2).Color);
        Assert.Equal(Color.White, At(3).Color);

        // Percentages and signed sizes count from the base size passed to Parse, not from the
        // enclosing tag: 150% of 40 is 60 (not 30), and +10 gives 50 (not 70). Each closer then
        // steps back one level: 60, 20, 40.
        var s = ParsedText.Parse("<size=20>a<size=150%>b<size=+10>c</size>d</size>e</size>f", fontSize: 40);
        float Size(int i) => s.Styles[s.Elements[i].Style].Size;
        Assert.Equal([20f, 60f, 50f, 60f, 20f, 40f], Enumerable.Range(0, 6).Select(Size));
    }

    [Fact]
    public void Styles_carry_rotation_bold_italic_alignment_and_links()
    {
        var p = ParsedText.Parse("<rotate=90><b>a</b></rotate><i>b</i><align=right>c</align>");
        var a = p.Styles[p.Elements[0].Style];
        var b = p.Styles[p.Elements[1].Style];
        var c = p.Styles[p.Elements[2].Style];
        Assert.Equal((90f, true, false), (a.Rotation, a.Bold, a.Italic));
        Assert.Equal((0f, false, true), (b.Rotation, b.Bold, b.Italic));
        Assert.Equal(TextAlignment.Right, c.Align);
        // Null means no align tag covers the character, which differs from an explicit Left.
        Assert.Null(a.Align);
    }

    [Theory]
    [InlineData("<link=\"https://a.example\">x</link>", "https://a.example")]
    [InlineData("<link=https://a.example>x</link>", "https://a.example")]
    [InlineData("<link='id'>x</link>", "id")]
    // Curly quotes and doubled straight quotes stay in the id, so the opener can warn about them.
    [InlineData("<link=\u201Chttps://a.example\u201D>x</link>", "\u201Chttps://a.example\u201D")]
    [InlineData("<link=\"\"https://a.example\"\">x</link>", "\"https://a.example\"")]
    [InlineData("<link=\"\">x</link>", "")]
    [InlineData("<link>x</link>", "")]
    public void Link_ids_are_kept_as_written_inside_one_pair_of_quotes(string source, string id)
    {
        var p = ParsedText.Parse(source);
        Assert.Equal([id], p.LinkIds);
        // Even a link with an empty id takes a slot in LinkIds, so its text has index 0 and not
        // -1.
        Assert.Equal(0, p.Styles[p.Elements[0].Style].Link);
    }

    [Fact]
    public void Text_after_a_link_closer_is_outside_the_link_and_each_link_gets_its_own_index()
    {
        var p = ParsedText.Parse("<link=a>x</link>y<link=b>z</link>");
        Assert.Equal(["a", "b"], p.LinkIds);
        Assert.Equal([0, -1, 1], p.Elements.Select(e => p.Styles[e.Style].Link));
    }

    [Fact]
    public void Elements_point_back_to_their_source_and_spaces_and_breaks_are_their_own_kinds()
    {
        const string s = "<b>a</b><space=1.5em>\U0001F600<br>b";
        var p = ParsedText.Parse(s, fontSize: 20);
        var e = p.Elements;
        Assert.Equal([TextElementKind.Character, TextElementKind.Space, TextElementKind.Character, TextElementKind.LineBreak, TextElementKind.Character],
            e.Select(x => x.Kind));
        Assert.Equal(3, e[0].SourceIndex);
        // An em is the font size given to Parse: 1.5 x 20 = 30.
        Assert.Equal(30f, e[1].SpaceWidth);
        // Source positions count UTF-16 units, so the emoji is one element with a length of two.
        Assert.Equal((0x1F600, 2), (e[2].Codepoint, e[2].SourceLength));
        Assert.Equal("<br>", s.Substring(e[3].SourceIndex, e[3].SourceLength));
        Assert.Equal('b', s[e[4].SourceIndex]);
    }
}
