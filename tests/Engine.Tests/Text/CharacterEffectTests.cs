/*
 * Tests the per-character effects of a text label: offset, alpha, scale, rotation, corners, colour
 * and hiding. Effects are written through the reference that GetCharacter returns and change only
 * what is drawn, while a change of text, size or rect leads to a new layout. The tests tell these
 * apart by two counters: LayoutVersion rises with each new layout, and ContentVersion stays put
 * when only the rect changed. Reading Characters or CharacterCount brings a pending layout up to
 * date first.
 */
using System.Numerics;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public class CharacterEffectTests : TextTestBase
{
    [Fact]
    public void Effect_fields_change_the_drawn_quad_without_a_new_layout()
    {
        var label = Label("abc");
        label.EnsureLayout();
        int version = label.LayoutVersion;
        var laidOut = label.Characters[1].Quad;

        // Must be a ref local: a plain local would be a copy of the struct, and the writes below
        // would never reach the label.
        ref var b = ref label.GetCharacter(1);
        b.Offset = new Vector3(5, 7, 0);
        b.Alpha = 0.25f;
        label.GetCharacter(2).Scale = new Vector2(2, 2);
        label.GetCharacter(0).Rotation = 90;

        Assert.Equal(version, label.LayoutVersion);
        var c = label.Characters;
        Assert.Equal(laidOut.BottomLeft + new Vector2(5, 7), c[1].DrawQuad.BottomLeft);
        // Quad keeps the place the layout gave, and DrawQuad is that place with the effects
        // applied.
        Assert.Equal(laidOut, c[1].Quad);
        Assert.Equal(0.25f, c[1].Color.A);
        Assert.Equal(2 * c[2].Quad.Bounds.Width, c[2].DrawQuad.Bounds.Width, 3);
        // Scaling works about the glyph's centre, so the width doubles while the centre stays.
        Assert.Equal(c[2].Quad.Center, c[2].DrawQuad.Center);
        var r = c[0].DrawQuad;
        // A turn of +90 is counter-clockwise: the glyph's up direction ends pointing left, so its
        // top-left corner lies left of its bottom-left one.
        Assert.True(r.TopLeft.X < r.BottomLeft.X - 1);   // turned about its centre
        Assert.Equal(version, label.LayoutVersion);
    }

    [Fact]
    public void Hidden_transparent_and_beyond_the_visible_count_are_not_drawn()
    {
        var label = Label("a bcd");
        label.EnsureLayout();
        int version = label.LayoutVersion;
        label.GetCharacter(2).Hidden = true;
        label.GetCharacter(3).Alpha = 0;
        label.MaxVisibleCharacters = 4;
        // Each character fails for its own reason: index 1 is a space, 2 is hidden, 3 has alpha 0,
        // and 4 lies beyond the first four.
        Assert.Equal([true, false, false, false, false], label.Characters.ToArray().Select(c => label.IsDrawn(c)));
        label.MaxVisibleCharacters = int.MaxValue;
        label.GetCharacter(3).Alpha = 1;
        label.GetCharacter(2).Hidden = false;
        Assert.Equal([true, false, true, true, true], label.Characters.ToArray().Select(c => label.IsDrawn(c)));
        Assert.Equal(version, label.LayoutVersion);
    }

    [Fact]
    public void Changing_text_or_size_lays_out_again_and_resets_the_effects_a_new_rect_keeps_them_and_equal_values_do_nothing()
    {
        var label = Label("abc");
        label.GetCharacter(0).Offset = new Vector3(1, 1, 0);
        int v = label.LayoutVersion;

        label.Text = "abc";
        label.FontSize = Size;
        label.Color = label.Color;
        // Assigning equal values must leave nothing to lay out, or code that sets the same text
        // every frame would wipe running effects.
        Assert.False(label.EnsureLayout());
        Assert.Equal(v, label.LayoutVersion);
        Assert.Equal(new Vector3(1, 1, 0), label.Characters[0].Offset);

        label.Text = "abd";
        // Reading Characters runs the pending layout. The new text replaces the characters, so the
        // offset is back at zero and the version is one higher.
        Assert.Equal(Vector3.Zero, label.Characters[0].Offset);
        Assert.Equal(v + 1, label.LayoutVersion);

        label.FontSize = 48;
        // The read is there for its side effect: it carries out the layout that the new font size
        // made necessary.
        _ = label.CharacterCount;
        Assert.Equal(v + 2, label.LayoutVersion);

        // Taken after the font size layout, so that from here on only the resize and the forced
        // layout can move it.
        int content = label.ContentVersion;
        label.GetCharacter(1).Alpha = 0.25f;
        label.GetCharacter(2).Corners = new CornerOffsets(new Vector2(1, 0), default, default, new Vector2(0, -2));
        var before = label.Characters[1].Quad;
        // A layout group resizing the label mid-animation: new places, the same characters and effects.
        label.SceneObject.RectTransform!.SizeDelta = new Vector2(10, 10);
        Assert.True(label.EnsureLayout());
        Assert.Equal(v + 3, label.LayoutVersion);
        Assert.Equal(content, label.ContentVersion);
        Assert.NotEqual(before, label.Characters[1].Quad);
        Assert.Equal(0.25f, label.Characters[1].Alpha);
        Assert.Equal(new Vector2(0, -2), label.Characters[2].Corners.BottomRight);

        // Unlike a resize, a forced layout rebuilds the characters even though nothing changed, so
        // it raises ContentVersion and drops the effects.
        label.ForceLayout();
        Assert.Equal(content + 1, label.ContentVersion);
        Assert.Equal(1f, label.Characters[1].Alpha);
        Assert.True(label.Characters[2].Corners.IsZero);
    }

    [Fact]
    public void Reset_puts_effects_back_without_a_layout()
    {
        var label = Label("<color=red>a</color>b");
        label.GetCharacter(0).Color = Color.Green;
        label.GetCharacter(1).Scale = Vector2.Zero;
        int v = label.LayoutVersion;
        label.ResetCharacterEffects();
        // The colour returns to the red of the markup, not to the label's own colour.
        Assert.Equal(Color.Red, label.Characters[0].Color);
        Assert.Equal(Vector2.One, label.Characters[1].Scale);
        Assert.Equal(v, label.LayoutVersion);
    }

    [Fact]
    public void Changes_raise_the_layout_event_once_per_real_change()
    {
        var label = Label("a");
        int raised = 0;
        label.LayoutChanged += _ => raised++;
        label.Text = "a";
        label.Text = "b";
        label.Alignment = TextAlignment.Right;
        label.MaxVisibleCharacters = 0;
        // Only the new text and the new alignment count. The equal text and the visible count
        // change no layout. Nothing reads the layout in between, so the event comes from the
        // assignments themselves.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void The_source_index_of_each_character_finds_it_in_the_marked_up_text()
    {
        const string text = "<color=red>赤</color>と<b>bold</b>";
        Font.BuiltIn.MissingGlyphWarned = true;
        var label = Label(text);
        // Indexes count UTF-16 units of the raw text with its tags: "<color=red>" takes 11, so the
        // first character is at 11, and after "</color>" the next is at 20.
        foreach (var c in label.Characters)
            Assert.Equal(char.ConvertFromUtf32(c.Codepoint), text.Substring(c.SourceIndex, c.SourceLength));
    }

    [Fact]
    public void A_missing_glyph_is_warned_about_once_per_font()
    {
        var lines = new List<string>();
        Log.Sink sink = (level, m) => { if (level == LogLevel.Warning) lines.Add(m); };
        Log.AddSink(sink);
        // A new Font over the same source carries its own warned flag, so the result does not
        // depend on whether Font.BuiltIn has warned before.
        var font = new Font(Font.BuiltIn.Source) { MissingGlyphNote = "No Japanese font was found." };
        try
        {
            var a = Label("日本語", font: font);
            var b = Label("もう一度", font: font);
            // A missing glyph still counts as visible, because a box is drawn in its place.
            Assert.True(a.Characters[0].IsMissing && a.Characters[0].IsVisible);
            Assert.Equal(4, b.CharacterCount);
        }
        finally { Log.RemoveSink(sink); }
        var line = Assert.Single(lines);
        // U+65E5 is the first character of the first label; the other missing characters of both
        // labels must add no further line.
        Assert.Contains("U+65E5", line);
        Assert.Contains("No Japanese font was found.", line);
    }
}
