using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Text;

/// <summary>Where a font file was found, and whether it is known to hold Japanese.</summary>
public readonly record struct FontLocation(string Path, string Origin, bool KnownJapanese);

/// <summary>
/// Finds a font file for labels: a configured path first (setting, then the VANTEL_FONT environment
/// variable), then the system's fontconfig asked for a Japanese sans-serif face, then a few well-known
/// system paths. Never runs a shell.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "VANTEL_FONT";

    static readonly string[] Extensions = [".ttf", ".otf", ".ttc"];

    static readonly string[] KnownJapaneseFonts =
    [
        "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf",
        "/usr/share/fonts/truetype/ipaexfont-gothic/ipaexg.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        @"C:\Windows\Fonts\YuGothM.ttc",
        @"C:\Windows\Fonts\meiryo.ttc",
        @"C:\Windows\Fonts\msgothic.ttc",
        "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>The origin of <see cref="ConfiguredPath"/> in notes and <see cref="FontLocation"/>s.</summary>
    public const string SettingOrigin = "setting";

    /// <summary>A path from the settings; takes precedence over everything else.</summary>
    public static string? ConfiguredPath { get; set; }

    /// <summary>Candidates in order of preference; missing or unsuitable entries are skipped with the reason in <paramref name="notes"/>.</summary>
    public static List<FontLocation> FindCandidates(List<string>? notes = null)
    {
        var found = new List<FontLocation>();
        AddConfigured(found, notes, ConfiguredPath, SettingOrigin);
        AddConfigured(found, notes, Environment.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable);

        var fc = AskFontconfig(notes);
        if (fc is { } f && !found.Exists(x => SamePath(x.Path, f.Path))) found.Add(f);

        foreach (var p in KnownJapaneseFonts)
            if (File.Exists(p) && !found.Exists(x => SamePath(x.Path, p))) found.Add(new FontLocation(p, "system", true));
        return found;
    }

    static void AddConfigured(List<FontLocation> found, List<string>? notes, string? path, string origin)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            notes?.Add($"{origin}: '{path}' is not a valid path");
            return;
        }
        if (!Extensions.Contains(Path.GetExtension(full).ToLowerInvariant())) notes?.Add($"{origin}: '{full}' is not a .ttf, .otf or .ttc file");
        else if (!File.Exists(full)) notes?.Add($"{origin}: '{full}' does not exist");
        else found.Add(new FontLocation(full, origin, false));
    }

    /// <summary>fontconfig's best Japanese sans-serif face; null when there is none or no fontconfig.</summary>
    public static FontLocation? AskFontconfig(List<string>? notes = null)
    {
        if (OperatingSystem.IsWindows()) return null;
        var psi = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}\n%{lang}\n");
        psi.ArgumentList.Add("sans-serif:lang=ja");
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return null;
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                notes?.Add("fc-match did not answer in time");
                return null;
            }
            var lines = stdout.Result.Split('\n');
            string file = lines.Length > 0 ? lines[0].Trim() : "";
            string langs = lines.Length > 1 ? lines[1] : "";
            if (file.Length == 0 || !File.Exists(file))
            {
                notes?.Add("fc-match found no font");
                return null;
            }
            // fontconfig always answers with something; only a face that lists Japanese will do.
            bool ja = langs.Split('|').Any(l => l == "ja" || l.StartsWith("ja-", StringComparison.Ordinal));
            if (!ja)
            {
                notes?.Add($"fc-match found no Japanese font (best match '{file}' has none)");
                return null;
            }
            return new FontLocation(file, "fontconfig", true);
        }
        catch (Win32Exception)
        {
            notes?.Add("fontconfig (fc-match) is not installed");
            return null;
        }
    }

    static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
