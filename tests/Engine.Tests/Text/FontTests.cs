/*
 * Tests the built-in face, fallback between fonts, TTF loading through RaylibGlyphSource, and the
 * search for a Japanese font on the machine. The search tests depend on what is installed, so some
 * skip when a font or fontconfig result is absent. FontLocator.ConfiguredPath is static, so each
 * test that sets it saves the old value and restores it in a finally block; otherwise a failed
 * check would leave a bad path for later tests.
 */
using Engine.Raylib.Text;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public class FontTests
{
    [Fact]
    public void The_built_in_face_covers_printable_ascii_with_fixed_metrics_and_real_pictures()
    {
        var src = Font.BuiltIn.Source;
        for (int cp = 32; cp < 127; cp++)
        {
            Assert.True(src.TryGetGlyph(cp, out var m), $"U+{cp:X4}");
            Assert.Equal(12.4f, m.Advance);
            // Space has an advance but no ink, so it is the one printable character here without a
            // picture.
            Assert.Equal(cp != ' ', m.HasInk);
        }
        Assert.False(src.HasGlyph('あ'));
        Assert.Equal(24f, src.Ascent + src.Descent);
        Assert.Null(src.GetBitmap(' '));
        // Letters differ: '-' is a thin bar with far less ink than 'M'.
        static int Ink(int cp) => Font.BuiltIn.Source.GetBitmap(cp)!.Alpha.Sum(b => b);
        Assert.True(Ink('M') > 2 * Ink('-'));
        Assert.False(Font.BuiltIn.SupportsJapanese);
    }

    [Fact]
    public void Fallback_fonts_supply_what_the_first_lacks()
    {
        var ja = JapaneseFont.Require();
        var chain = new Font(Font.BuiltIn.Source, ja);
        // Resolve returns the font that can supply the glyph: the chain itself when its own source
        // has it, else the fallback, and null when none does.
        Assert.Same(chain, chain.Resolve('A'));
        Assert.Same(ja, chain.Resolve('あ'));
        Assert.Null(Font.BuiltIn.Resolve('あ'));
        Assert.True(chain.SupportsJapanese);
    }

    [Fact]
    public void A_ttf_loads_without_a_window_with_metrics_at_its_base_size_and_glyph_pictures()
    {
        var font = JapaneseFont.Require();
        var src = (RaylibGlyphSource)font.Source;
        Assert.Equal(64f, src.BaseSize);
        // The base size is the full line from ascent to descent, so the two add up to 64 and not
        // to more.
        Assert.Equal(64f, src.Ascent + src.Descent, 2);
        Assert.True(src.Ascent > src.Descent && src.Descent > 0);
        // U+10FFFD is a private use code point near the end of Unicode, chosen as one that the
        // font should not cover.
        Assert.True(src.HasGlyph('あ') && src.HasGlyph('A') && !src.HasGlyph(0x10FFFD));

        Assert.True(src.TryGetGlyph('あ', out var a));
        // A kana is full width, so its advance lies near the base size of 64; the range leaves
        // room for differences between fonts.
        Assert.InRange(a.Advance, 60f, 68f);
        Assert.InRange(a.Width, 30, 64);
        Assert.InRange(a.BearingY, 30f, src.Ascent + 1);
        var bmp = src.GetBitmap('あ')!;
        // Layout places the glyph by its metrics and the atlas copies its bitmap, so the two sizes
        // must agree or the picture would not fit its quad.
        Assert.Equal((a.Width, a.Height), (bmp.Width, bmp.Height));
        Assert.Contains(bmp.Alpha, b => b > 200);
        Assert.True(src.TryGetGlyph(' ', out var space));
        Assert.False(space.HasInk);
        Assert.Null(src.GetBitmap(' '));
        Assert.False(src.TryGetGlyph(0x10FFFD, out _));
    }

    [Fact]
    public void Files_that_are_not_fonts_are_refused_with_a_clear_error()
    {
        // The process id keeps two test runs on the same machine from writing and deleting each
        // other's file.
        var path = Path.Combine(Path.GetTempPath(), $"vantel-notafont-{Environment.ProcessId}.ttf");
        File.WriteAllText(path, "this is not a font at all, only some text long enough");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => RaylibGlyphSource.Load(path));
            Assert.Contains("not a TrueType", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_locator_reports_bad_configured_paths_and_still_finds_the_system_font()
    {
        var notes = new List<string>();
        string? before = FontLocator.ConfiguredPath;
        FontLocator.ConfiguredPath = "/nonexistent/font.ttf";
        try
        {
            var found = FontLocator.FindCandidates(notes);
            Assert.Contains(notes, n => n.Contains("/nonexistent/font.ttf") && n.Contains("does not exist"));
            // "setting" is the origin of a candidate taken from ConfiguredPath; a path that does
            // not exist may leave a note but no candidate.
            Assert.DoesNotContain(found, f => f.Origin == "setting");
            FontLocator.ConfiguredPath = "/etc/hostname";
            // Cleared so that the next check sees only the notes of the second search, where the
            // path is refused for its extension.
            notes.Clear();
            FontLocator.FindCandidates(notes);
            Assert.Contains(notes, n => n.Contains("not a .ttf"));
        }
        finally { FontLocator.ConfiguredPath = before; }

        var fc = FontLocator.AskFontconfig();
        // Skipping here leaves the checks above in force, since they have already run without
        // needing an installed font.
        if (fc is null) Assert.Skip("fontconfig finds no Japanese font here");
        Assert.True(File.Exists(fc.Value.Path));
        Assert.True(fc.Value.KnownJapanese);
    }

    [Fact]
    public void A_configured_font_without_japanese_gives_way_to_one_with_it()
    {
        JapaneseFont.Require();
        var dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
        // Skip throws, so it must come before ConfiguredPath is changed, while there is nothing to
        // restore.
        if (!File.Exists(dejavu)) Assert.Skip("no Latin-only font file to configure");
        string? before = FontLocator.ConfiguredPath;
        FontLocator.ConfiguredPath = dejavu;
        try
        {
            var best = RaylibFonts.FindBest(out var problem);
            // The configured file is a readable font, so passing it over for lack of Japanese is
            // not reported as a problem.
            Assert.Null(problem);
            Assert.True(best.SupportsJapanese);
            Assert.NotEqual("DejaVuSansMono", best.Name);
        }
        finally { FontLocator.ConfiguredPath = before; }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a font")]
    public void A_configured_font_that_cannot_be_read_is_a_warning_even_when_another_font_is_found(string kind)
    {
        JapaneseFont.Require();
        // The length of the kind, 7 or 10, gives each case its own file name. For "missing" the
        // file is never written, and File.Delete ignores a file that is not there.
        var path = Path.Combine(Path.GetTempPath(), $"vantel-badfont-{Environment.ProcessId}-{kind.Length}.ttf");
        if (kind == "not a font") File.WriteAllText(path, "plain text where a font should be, long enough to parse");
        string? before = FontLocator.ConfiguredPath;
        FontLocator.ConfiguredPath = path;
        try
        {
            using var log = new Engine.Tests.Async.LogCapture();
            var best = RaylibFonts.FindBest(out var problem);
            // The out value stays null because a usable font was found; the bad path is reported
            // through the log instead, so the user's setting does not fail silently.
            Assert.Null(problem);
            Assert.True(best.SupportsJapanese);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path));
        }
        finally
        {
            FontLocator.ConfiguredPath = before;
            File.Delete(path);
        }
    }
}
