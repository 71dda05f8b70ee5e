namespace Engine.Text;

/// <summary>
/// A typeface for labels: a glyph source, and a font to ask when this one lacks a character.
/// Sizes are pixels of the label; metrics scale from the source's base size.
/// </summary>
public sealed class Font
{
    static int s_nextId;
    static Font? s_default;

    public Font(IGlyphSource source, Font? fallback = null)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
        Fallback = fallback;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per font object, so drawers can key their glyph caches by it.</summary>
    public int Id { get; }
    public IGlyphSource Source { get; }
    public string Name => Source.Name;

    /// <summary>Asked for characters this font lacks; null ends the chain.</summary>
    public Font? Fallback { get; set; }

    /// <summary>Latin-only font with fixed metrics, always there.</summary>
    public static Font BuiltIn { get; } = new(new BuiltInGlyphSource());

    /// <summary>The font of labels that name none; the built-in one until the platform sets up a real face.</summary>
    public static Font Default
    {
        get => s_default ?? BuiltIn;
        set => s_default = value;
    }

    /// <summary>Whether the chain can show kana and kanji.</summary>
    public bool SupportsJapanese => Resolve('あ') is not null && Resolve('字') is not null;

    /// <summary>
    /// Set once a missing-glyph warning has been written for this font, so it is written once; a backend sets it
    /// when it has already told why the font lacks scripts.
    /// </summary>
    public bool MissingGlyphWarned { get; set; }

    /// <summary>Why this font cannot show some scripts, written with the first missing glyph; set by font set-up.</summary>
    public string? MissingGlyphNote { get; set; }

    public float Scale(float size) => size / Source.BaseSize;

    /// <summary>The font of the chain that has the glyph, or null.</summary>
    public Font? Resolve(int codepoint)
    {
        for (var f = this; f is not null; f = f.Fallback)
        {
            if (f.Source.HasGlyph(codepoint)) return f;
            if (ReferenceEquals(f.Fallback, this)) break;
        }
        return null;
    }

    public float Ascent(float size) => Source.Ascent * Scale(size);
    public float Descent(float size) => Source.Descent * Scale(size);
    public float LineHeight(float size) => (Source.Ascent + Source.Descent + Source.LineGap) * Scale(size);

    public override string ToString() => $"Font({Name})";
}
