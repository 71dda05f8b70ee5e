using Engine.Text;
using Font = Engine.Text.Font;

namespace Engine.Raylib.Text;

/// <summary>Loads font files into engine fonts and picks the default font at start-up.</summary>
public static class RaylibFonts
{
    /// <summary>Loads a font file, falling back to the built-in font for characters it lacks.</summary>
    public static Font Load(string path, int baseSize = RaylibGlyphSource.DefaultBaseSize) =>
        new(RaylibGlyphSource.Load(path, baseSize), Font.BuiltIn);

    /// <summary>
    /// Finds the best font (a configured file, else a Japanese system face), makes it
    /// <see cref="Font.Default"/> and returns it. Without one, labels keep the built-in font and a single
    /// warning says why Japanese cannot show.
    /// </summary>
    public static Font SetUpDefault()
    {
        var font = FindBest(out string? problem);
        Font.Default = font;
        if (problem is not null)
        {
            Log.Warning(problem);
            // The warning above already says it; missing glyphs need not say it again.
            for (var f = font; f is not null; f = f.Fallback == font ? null : f.Fallback) f.MissingGlyphNote = null;
            MarkWarned(font);
        }
        return font;
    }

    /// <summary>The best font found, and when it cannot show Japanese, why (else null).</summary>
    public static Font FindBest(out string? problem)
    {
        var notes = new List<string>();
        Font? latinOnly = null;
        foreach (var location in FontLocator.FindCandidates(notes))
        {
            Font font;
            try { font = Load(location.Path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                notes.Add($"{location.Origin}: '{location.Path}' could not be read ({e.Message})");
                continue;
            }
            if (font.SupportsJapanese)
            {
                problem = null;
                // A font asked for by name that could not be used must not pass in silence.
                var configured = notes.Where(n => n.StartsWith(FontLocator.SettingOrigin + ":", StringComparison.Ordinal)).ToList();
                if (configured.Count > 0)
                    Log.Warning($"The configured font could not be used ({string.Join("; ", configured)}); text uses '{location.Path}'.");
                if (latinOnly is not null) Log.Info($"'{latinOnly.Name}' has no Japanese glyphs; using '{location.Path}'");
                return font;
            }
            notes.Add($"{location.Origin}: '{location.Path}' has no Japanese glyphs");
            latinOnly ??= font;
        }
        string why = notes.Count > 0 ? string.Join("; ", notes) : "no font file was found";
        problem = $"No Japanese font ({why}). {(latinOnly is null ? "Latin text uses the built-in font" : $"Text uses '{latinOnly.Name}'")}; " +
                  $"Japanese characters show as boxes. Install a Japanese font (such as IPAex Gothic) or set {FontLocator.EnvironmentVariable} to a .ttf/.otf file.";
        return latinOnly ?? Font.BuiltIn;
    }

    static void MarkWarned(Font font)
    {
        for (var f = font; f is not null; f = f.Fallback == font ? null : f.Fallback) f.MissingGlyphWarned = true;
    }

    /// <summary>A Japanese system font for tests and tools, or null with the reason.</summary>
    public static Font? TryLoadJapanese(out string reason)
    {
        var notes = new List<string>();
        foreach (var location in FontLocator.FindCandidates(notes))
        {
            try
            {
                var font = Load(location.Path);
                if (font.SupportsJapanese)
                {
                    reason = "";
                    return font;
                }
                notes.Add($"'{location.Path}' has no Japanese glyphs");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                notes.Add($"'{location.Path}': {e.Message}");
            }
        }
        reason = "no Japanese font found (install fonts-ipaexfont-gothic or set VANTEL_FONT): " + string.Join("; ", notes);
        return null;
    }
}
