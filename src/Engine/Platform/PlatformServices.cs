using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// The services the game asks of the machine it runs on: its data folder, the browser, the clipboard,
/// quitting and a seedable random source. The executable configures them at start-up; tests replace them.
/// </summary>
public static class PlatformServices
{
    public const string DataDirOption = "--data-dir";
    public const string SeedOption = "--seed";

    static DataFolder? s_dataFolder;

    /// <summary>The per-user data folder; set it (or call <see cref="UseDataFolder"/>) before the first save.</summary>
    public static DataFolder DataFolder
    {
        get => s_dataFolder ?? throw new InvalidOperationException("The data folder has not been configured; call PlatformServices.UseDataFolder at start-up.");
        set => s_dataFolder = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasDataFolder => s_dataFolder is not null;

    public static IUrlOpener UrlOpener { get; set; } = new UrlOpener();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public static GameRandom Random { get; set; } = new();

    public static DataFolder UseDataFolder(string gameFolderName, string? commandLinePath = null, string? environmentVariable = null) =>
        DataFolder = new DataFolder(gameFolderName, commandLinePath, environmentVariable);

    /// <summary>
    /// Sets the data folder and the random seed from the executable's arguments
    /// (<c>--data-dir PATH</c>, <c>--seed N</c>, either also as <c>--name=value</c>).
    /// </summary>
    public static void Configure(IReadOnlyList<string> args, string gameFolderName, string? environmentVariable = null)
    {
        UseDataFolder(gameFolderName, OptionValue(args, DataDirOption), environmentVariable);
        var seed = OptionValue(args, SeedOption);
        if (seed is null) return;
        if (ulong.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) Random = new GameRandom(s);
        else if (long.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var signed)) Random = new GameRandom(unchecked((ulong)signed));
        else Log.Warning($"Ignoring {SeedOption} '{seed}': it is not a whole number.");
    }

    /// <summary>The value of <c>--name value</c> or <c>--name=value</c>, the last one given winning; null when absent.</summary>
    public static string? OptionValue(IReadOnlyList<string> args, string name)
    {
        string? value = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == name)
            {
                if (i + 1 < args.Count) value = args[++i];
                else Log.Warning($"{name} needs a value.");
            }
            else if (a.StartsWith(name + "=", StringComparison.Ordinal)) value = a[(name.Length + 1)..];
        }
        return value;
    }

    /// <summary>Opens an https address in the browser; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string url)
    {
        // Checked here too, so that a replaced opener cannot be handed anything but https.
        if (!Platform.UrlOpener.TryValidate(url, out var address, out var reason))
        {
            Log.Warning($"Refused to open the address: {reason}.");
            return false;
        }
        return UrlOpener.Open(address);
    }

    /// <summary>Asks the current world to end the run after this frame.</summary>
    public static void Quit()
    {
        if (World.HasCurrent) World.Current.RequestQuit();
        else Log.Warning("Quit was asked for with no world running.");
    }

    /// <summary>Back to the defaults (no data folder, the real opener, an empty clipboard, a clock seed).</summary>
    public static void Reset()
    {
        s_dataFolder = null;
        UrlOpener = new UrlOpener();
        Clipboard = new MemoryClipboard();
        Random = new GameRandom();
    }
}
