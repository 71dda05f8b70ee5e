/*
 * Tests that the glyph atlas packs each glyph once, spreads over several pages and copies the
 * coverage correctly, all on the CPU. A second test checks that without a window the upload is
 * refused and stays pending, and that drawing a label returns false.
 */
using Engine.Raylib.Text;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void Glyphs_pack_once_without_overlapping_and_their_coverage_lands_in_the_page()
    {
        var font = JapaneseFont.Require();
        using var atlas = new GlyphAtlas(256);
        const string text = "監視カメラの映像に異変が起きたABCxyz。";
        var slots = new List<AtlasSlot> { atlas.WhiteSlot };
        foreach (char ch in text)
        {
            Assert.True(atlas.TryGetSlot(font, ch, out var s), $"{ch}");
            slots.Add(s);
        }
        Assert.True(atlas.TryGetSlot(font, '監', out var again));
        Assert.Equal(slots[1], again);
        Assert.False(atlas.TryGetSlot(font, ' ', out _));
        // The 22 characters are all different, so the count equals the text length: the repeated
        // lookup, the space and the white slot add nothing.
        Assert.Equal(text.Length, atlas.GlyphCount);
        // A 256 page holds a few dozen 64 px glyphs, so this needed more than one.
        Assert.True(atlas.PageCount >= 2);

        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
            {
                var a = slots[i]; var b = slots[j];
                if (a.Page != b.Page) continue;
                // Slots may touch, since a right edge equal to the next left edge counts as apart.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }

        var s0 = slots[1];
        var bmp = font.Source.GetBitmap('監')!;
        var page = atlas.PagePixels(s0.Page);
        // A page has two bytes per pixel and the second holds the coverage: page pixel (3, 2) is
        // at (2 * 256 + 3) * 2 + 1 = 1031.
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                Assert.Equal(bmp.Alpha[y * bmp.Width + x], page[((s0.Y + y) * 256 + s0.X + x) * 2 + 1]);
    }

    [Fact]
    public void Without_a_window_nothing_reaches_the_gpu_and_drawing_is_refused()
    {
        if (Raylib_cs.Raylib.IsWindowReady()) Assert.Skip("a window is open in this process");
        using var atlas = new GlyphAtlas(256);
        Assert.True(atlas.TryGetSlot(Font.BuiltIn, 'A', out _));
        Assert.False(atlas.Upload());
        Assert.True(atlas.HasPendingUpload);
        using var drawer = new TextDrawer(new GlyphAtlas(256));
        using var host = new Engine.Hosting.HeadlessHost();
        var label = new SceneObject("l", rect: true).AddComponent<TextLabel>();
        label.Text = "abc";
        Assert.False(drawer.DrawLabel(label, System.Numerics.Matrix4x4.Identity, 1080));
        // The refusal must come before any glyph is packed, so the drawer's atlas is still empty.
        Assert.Equal(0, drawer.Atlas.GlyphCount);
    }
}
