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

    /// <summary>Runs the start-up into the world; false when it stopped (the reason is logged and shown).</summary>
    public static bool Run(World world, string? projectRoot)
    {
        if (projectRoot is not null) world.Assets = new AssetCatalog(projectRoot);
        PlatformServices.UseDataFolder(GameFolderName, GameStartup.DataDirectory, DataDirVariable);
        if (GameStartup.Seed is int seed) PlatformServices.Random = new GameRandom(unchecked((ulong)seed));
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

    /// <summary>
    /// The folder holding the game's Assets/: searched upwards from the working folder, then from the
    /// executable's. A folder named Assets that holds source files (a test project's) is not it.
    /// </summary>
    public static string? FindProjectRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var assets = Path.Combine(dir.FullName, "Assets");
                if (Directory.Exists(assets) && !Directory.EnumerateFiles(assets, "*.cs", SearchOption.TopDirectoryOnly).Any())
                    return dir.FullName;
            }
        return null;
    }

    const int Margin = 96;
    const int FontSize = 36;
    static readonly Engine.Color Panel = new(0.18f, 0.02f, 0.03f, 0.92f);

    /// <summary>Draws the shown failure, if any, over the whole virtual screen.</summary>
    public static void DrawShownError(VirtualScreenPass pass)
    {
        if (AppLifecycleManager.ShownError is not { } message) return;
        pass.FillRect(new RectF(0, 0, pass.Width, pass.Height), Panel);
        int y = Margin;
        foreach (var line in Wrap("The game cannot continue.\n\n" + message, pass.Width - 2 * Margin))
        {
            RL.DrawText(line, Margin, y, FontSize, Raylib_cs.Color.RayWhite);
            y += FontSize + FontSize / 2;
            if (y > pass.Height - Margin) break;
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
