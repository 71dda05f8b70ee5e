/*
 * Turns the command-line arguments into an immutable record of settings, or into a one-line reason
 * why they are refused. TryParse walks the arguments once, stops at the first bad one and swaps
 * the record for a changed copy at each accepted flag; TakeValue fetches the value for flags that
 * need one. Only form and number range are checked here: paths stay as typed until
 * Startup.ApplyOptions resolves them.
 */
using System.Globalization;

namespace Vantel.Desktop;

/// <summary>The executable's command line.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "usage: Vantel.Desktop [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N] [--font FILE] [--help]";

    /// <summary>No window: a loop with a fixed 1/60 s frame.</summary>
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Where the last frame is saved as PNG when the run ends.</summary>
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Negative seeds are valid: Startup.Run casts them unchecked to ulong, so -1 becomes
    /// 18446744073709551615. Null leaves the platform's random source untouched.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>A TTF/OTF font to draw text with, instead of the one found on the system.</summary>
    public string? FontPath { get; init; }
    public bool Help { get; init; }

    /// <summary>Reads the arguments; on a bad flag or value, returns false with a one-line reason.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        // On failure this keeps the flags read so far, so a caller may rely on it only after true.
        options = new DesktopOptions();
        error = null;
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // At least one character must stand between the dashes and the first '=': --seed=5
            // splits into --seed and 5, while --=5 stays whole and ends as an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // The alias is resolved before the repeat check and the switch, so both see a single
            // spelling; help alone may be repeated.
            if (flag is "-h") flag = "--help";
            if (!seen.Add(flag) && flag is not "--help")
            {
                error = $"{flag} is given more than once";
                return false;
            }

            switch (flag)
            {
                case "--help":
                case "--headless":
                    if (inline is not null) { error = $"{flag} takes no value"; return false; }
                    options = flag == "--help" ? options with { Help = true } : options with { Headless = true };
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, flag, inline, out var frames, out error)) return false;
                    // NumberStyles.None takes digits only, so '+5' and ' 5' fail, as does a number
                    // too large for int; 0 parses and is refused by the second test.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{frames}'";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, flag, inline, out var seed, out error)) return false;
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    {
                        error = $"--seed needs a whole number, not '{seed}'";
                        return false;
                    }
                    options = options with { Seed = s };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, flag, inline, out var file, out error)) return false;
                    options = options with { ScreenshotPath = file };
                    break;
                case "--font":
                    if (!TakeValue(args, ref i, flag, inline, out var font, out error)) return false;
                    options = options with { FontPath = font };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, flag, inline, out var dir, out error)) return false;
                    options = options with { DataDir = dir };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown flag {flag}" : $"unexpected argument '{arg}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// An inline value wins; otherwise the next argument is used and i moves past it, so the loop
    /// does not read it as a flag. Arguments starting with -- are not taken: '--seed -5' works,
    /// '--frames --headless' fails, and a file called --x needs --font=--x. An empty inline value
    /// fails without trying the next argument.
    /// </summary>
    static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, string? inline, out string value, out string? error)
    {
        error = null;
        if (inline is not null) value = inline;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else value = "";
        if (value.Length == 0)
        {
            error = $"{flag} needs a value";
            return false;
        }
        return true;
    }
}
