using Engine;
using Engine.Assets;
using Engine.Platform;
using Engine.Raylib;
using TarvoFramework;
using RL = Raylib_cs.Raylib;

namespace Vantel.Desktop;

/// <summary>
/// The executable's part of the app's start: the asset root, the data folder and the seed from the
/// command line, then the framework's start-up; and, in the window, the failure the app shows when
/// it cannot go on.
/// </summary>
public static class Startup
{
    public const string GameFolderName = "Vantel";
    public const string DataDirVariable = "VANTEL_DATA_DIR";
    /// <summary>Set to 1 to have logged failures carry their stack traces.</summary>
    public const string StackTraceVariable = "VANTEL_STACK_TRACES";

    /// <summary>The background of the virtual screen while nothing else is drawn.</summary>
    public static readonly Engine.Color ClearColor = new(0.04f, 0.05f, 0.07f);

    /// <summary>The folder for save data chosen with --data-dir (full path), or null for the platform's default.</summary>
    public static string? DataDirectory { get; private set; }
    /// <summary>The random seed chosen with --seed.</summary>
    public static int? Seed { get; private set; }
    /// <summary>The font chosen with --font.</summary>
    public static string? FontPath { get; private set; }

    /// <summary>The game's assembly, whose components the scenes are made of.</summary>
    public static System.Reflection.Assembly? GameAssembly { get; private set; }

    /// <summary>Takes over the settings of the command line that start-up reads.</summary>
    public static void ApplyOptions(DesktopOptions options)
    {
        Seed = options.Seed;
        Log.StackTraces = Environment.GetEnvironmentVariable(StackTraceVariable) is "1" or "true";
        FontPath = options.FontPath is null ? null : Path.GetFullPath(options.FontPath);
        DataDirectory = null;
        if (options.DataDir is not null)
        {
            DataDirectory = Path.GetFullPath(options.DataDir);
            Directory.CreateDirectory(DataDirectory);
        }
    }

    /// <summary>Runs the start-up into the world; false when it stopped (the reason is logged and shown).</summary>
    public static bool Run(World world, string? projectRoot)
    {
        if (projectRoot is not null) world.Assets = new AssetCatalog(projectRoot);
        // Scene files name the game's components only by name: this keeps the game's assembly
        // referenced and loaded, so they resolve from the first scene on.
        GameAssembly = typeof(Vantel.BootSceneEntry).Assembly;
        PlatformServices.UseDataFolder(GameFolderName, DataDirectory, DataDirVariable);
        if (Seed is int seed) PlatformServices.Random = new GameRandom(unchecked((ulong)seed));
        // Layout needs real glyph metrics headless too; without a Japanese font one warning says why.
        Engine.Text.FontLocator.ConfiguredPath = FontPath;
        Engine.Raylib.Text.RaylibFonts.SetUpDefault();
        try
        {
            return AppStartup.Run(world);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLifecycleManager.ShowError($"The data folder {PlatformServices.DataFolder.FullPath} cannot be used: {e.Message}");
            return false;
        }
    }

    /// <summary>The folder holding the game's Assets/: searched upwards from the working folder, then from the executable's.</summary>
    public static string? FindProjectRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            var root = AssetAddress.FindRoot(start);
            if (Directory.Exists(Path.Combine(root, "Assets"))) return root;
        }
        return null;
    }

    const int Margin = 96;
    const int FontSize = 36;
    static readonly Engine.Color Panel = new(0.18f, 0.02f, 0.03f, 0.92f);

    /// <summary>Draws the shown failure, if any, over the whole virtual screen; a failed save as a band along the bottom.</summary>
    public static void DrawShownError(VirtualScreenPass pass)
    {
        if (AppLifecycleManager.ShownError is not { } message)
        {
            if (SaveFile.HasInstance && SaveFile.Instance.LastSaveError is { } saveError) DrawSaveProblem(pass, saveError);
            return;
        }
        pass.FillRect(new RectF(0, 0, pass.Width, pass.Height), Panel);
        int y = Margin;
        foreach (var line in Wrap("The game cannot continue.\n\n" + message, pass.Width - 2 * Margin))
        {
            RL.DrawText(line, Margin, y, FontSize, Raylib_cs.Color.RayWhite);
            y += FontSize + FontSize / 2;
            if (y > pass.Height - Margin) break;
        }
    }

    static void DrawSaveProblem(VirtualScreenPass pass, string error)
    {
        var lines = Wrap(error + " Your progress since the last save will be lost if you quit now.", pass.Width - 2 * Margin).ToList();
        int height = lines.Count * (FontSize + FontSize / 2) + Margin / 2;
        // Fills count up from the bottom edge; text rows count down from the top.
        pass.FillRect(new RectF(0, 0, pass.Width, height), Panel);
        int y = pass.Height - height + Margin / 4;
        foreach (var line in lines)
        {
            RL.DrawText(line, Margin, y, FontSize, Raylib_cs.Color.RayWhite);
            y += FontSize + FontSize / 2;
        }
    }

    static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && RL.MeasureText(next, FontSize) > width)
                {
                    yield return line;
                    line = word;
                }
                else line = next;
            }
            yield return line;
        }
    }
}
