using System.Text.Json;
using Engine;

namespace Vantel.Desktop;

/// <summary>
/// Everything the executable sets up before the first frame, kept in one place so the framework's own
/// start-up can take it over: the scene list and the first scene.
/// </summary>
public static class GameStartup
{
    public const string BootSceneName = "BootScene";
    /// <summary>The scene list, when the game's data provides one: {"scenes":[{"name":..., "address":...}, ...]}.</summary>
    public const string SceneListAddress = "Assets/Settings/scene_list.json";

    /// <summary>The background of the virtual screen while nothing else is drawn.</summary>
    public static readonly Engine.Color ClearColor = new(0.04f, 0.05f, 0.07f);

    /// <summary>The folder for save data chosen with --data-dir (full path), or null for the platform's default.</summary>
    public static string? DataDirectory { get; private set; }
    /// <summary>The random seed chosen with --seed, for the game's random sources to start from.</summary>
    public static int? Seed { get; private set; }

    /// <summary>Takes over the settings of the command line that the layers above read at start.</summary>
    public static void ApplyOptions(DesktopOptions options)
    {
        Seed = options.Seed;
        DataDirectory = null;
        if (options.DataDir is not null)
        {
            DataDirectory = Path.GetFullPath(options.DataDir);
            Directory.CreateDirectory(DataDirectory);
        }
    }

    /// <summary>Fills the world's scene list from the data, or with the built-in boot scene.</summary>
    public static void RegisterScenes(World world, string? projectRoot)
    {
        if (projectRoot is not null && TryReadSceneList(Path.Combine(projectRoot, SceneListAddress), out var entries))
        {
            foreach (var (name, address) in entries) world.SceneList.Add(name, address);
            return;
        }
        world.SceneList.Add(BootSceneName, BuildBootScene);
    }

    /// <summary>Loads the first scene of the list; when that fails, the built-in boot scene so the window still runs.</summary>
    public static void LoadFirstScene(World world)
    {
        var first = world.SceneList.Find(0) ?? throw new InvalidOperationException("The scene list is empty.");
        try
        {
            world.LoadSceneNow(first.Name);
        }
        catch (Exception e) when (first.Address is not null)
        {
            Log.Error($"The first scene '{first.Name}' could not be loaded ({e.Message}); starting the built-in boot scene instead.");
            var fallback = world.SceneList.Find(BootSceneName + ".builtin") ?? world.SceneList.Add(BootSceneName + ".builtin", BuildBootScene);
            world.LoadSceneNow(fallback.Name);
        }
    }

    /// <summary>A scene with nothing in it: the window shows only the clear colour.</summary>
    static void BuildBootScene(Scene scene) { }

    /// <summary>The folder holding Assets/: searched upwards from the working folder, then from the executable's.</summary>
    public static string? FindProjectRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "Assets"))) return dir.FullName;
        }
        return null;
    }

    internal static bool TryReadSceneList(string path, out List<(string Name, string Address)> entries)
    {
        entries = new();
        if (!File.Exists(path)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("it has no \"scenes\" array");
            var names = new HashSet<string>();
            foreach (var s in scenes.EnumerateArray())
            {
                string? name = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                string? address = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("address", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
                if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(address))
                    throw new InvalidDataException("every entry needs a \"name\" and an \"address\"");
                if (!names.Add(name)) throw new InvalidDataException($"scene '{name}' is listed twice");
                entries.Add((name, address));
            }
            if (entries.Count == 0) throw new InvalidDataException("the list is empty");
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The scene list {path} is unusable ({e.Message}); starting the built-in boot scene.");
            entries.Clear();
            return false;
        }
    }
}
