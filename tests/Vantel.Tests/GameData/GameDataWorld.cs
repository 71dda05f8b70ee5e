/*
 * Gives game data tests an isolated world and the means to fill it with files. The constructor
 * builds a scratch root, points the host's asset catalogue, the save folder and the random source
 * at test values, and then drops the singletons; Dispose reverses this. Tests write JSON made by
 * Table through Write, then run loading tasks on the host. Save folder and random source are
 * process-wide, so a world has to be disposed before its test ends.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Platform;
using TarvoFramework;

namespace Vantel.Tests.GameData;

/// <summary>
/// A headless world over a scratch copy of the repository's Assets/ (or an empty one), with the game's
/// and framework's singletons forgotten, a scratch save folder and a seeded random source.
/// </summary>
public sealed class GameDataWorld : IDisposable
{
    /// <summary>
    /// The process-wide values found at construction, put back by Dispose.
    /// </summary>
    readonly GameRandom _previousRandom;
    readonly string? _previousDataDirectory;

    public GameDataWorld(bool realAssets = true, ulong seed = 1)
    {
        Root = Directory.CreateTempSubdirectory("vantel-data-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "Assets"));
        if (realAssets) CopyTree(Path.Combine(Repository, "Assets"), Path.Combine(Root, "Assets"));
        Host = new HeadlessHost();
        Host.World.Assets = new AssetCatalog(Root);
        _previousDataDirectory = SaveFile.DataDirectory;
        SaveFile.DataDirectory = Path.Combine(Root, "save");
        _previousRandom = PlatformServices.Random;
        PlatformServices.Random = new GameRandom(seed);
        // Dropped last, so singletons created from here on meet the new save folder and random
        // source.
        DropAll();
    }

    public string Root { get; }
    public HeadlessHost Host { get; }

    public static string Repository
    {
        get
        {
            // Climbs from the test binaries to the nearest folder holding the solution file, so
            // the depth of the build output does not matter.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx"))) return d.FullName;
            throw new InvalidOperationException("Vantel.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    public void Write(string address, string text)
    {
        var full = Path.Combine(Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Delete(string address) => File.Delete(Path.Combine(Root, address));

    /// <summary>A camera-location settings file of the scenery's shape with <paramref name="count"/> views.</summary>
    public void WriteCameraLocations(long groupId, int count)
    {
        // Index 0 gives name <81001> at x 0 with yaw 0; index 2 gives <81003> at x 2 with yaw 60.
        var items = Enumerable.Range(0, count).Select(i =>
            $"{{\"rawLocationName\": \"<8100{i + 1}>\", \"position\": [{i}, 1, -10], \"eulerAngles\": [10, {i * 30}, 0]}}");
        Write($"Assets/Settings/CameraLocation/Stage{groupId}.asset.json",
            "{\"type\": \"Vantel.SO_CameraLocation\", \"fields\": {\"cameraLocations\": [" + string.Join(",", items) + "]}}");
    }

    public void Run(Task task) => Host.Run(task);
    public T Run<T>(Task<T> task) => Host.Run(task);

    static void DropAll() => Singletons.DropAll();

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    public void Dispose()
    {
        // Singletons go while the scratch save folder is still set, before the previous values
        // return.
        DropAll();
        PlatformServices.Random = _previousRandom;
        SaveFile.DataDirectory = _previousDataDirectory;
        Host.Dispose();
        // A file still held open only leaves a temp folder behind; it does not fail the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Builds master table files from rows.</summary>
public static class Table
{
    /// <summary>
    /// Rows are wrapped in an object under "Datas"; no rows give an empty array, which is still a
    /// valid table.
    /// </summary>
    public static string Of(params object[] rows) =>
        System.Text.Json.JsonSerializer.Serialize(new { Datas = rows });

    /// <summary>A candidate row: id, type, difficulty, weight, location.</summary>
    public static object Anomaly(long id, AnomalyType type, long difficulty = 0, long weight = 1, long location = 0, long rowId = 0) =>
        new { Id = rowId == 0 ? id : rowId, AnomalyId = id, AnomalyType = (long)type, AnomalyDisplayType = 0L, Difficultylevel = difficulty, Weight = weight, SeKey = "", LocationId = location };

    /// <summary>
    /// Ranges are matched by position to the group names below. The stage id is built for one-digit
    /// difficulties: group 100001 at difficulty 1 gives 1000011.
    /// </summary>
    public static object Count(long group, long difficulty, params (long Min, long Max)[] ranges)
    {
        var d = new Dictionary<string, long> { ["Id"] = 1, ["StageId"] = group * 10 + difficulty, ["GroupId"] = group, ["Difficultylevel"] = difficulty };
        string[] names = ["Appearance", "Transformation", "EntityAnomaly", "VisualInterference", "EnvironmentalEffect", "Miscellaneous"];
        for (int i = 0; i < names.Length; i++)
        {
            // Groups past the last range given get 0 to 0, so a test only spells out the leading
            // groups it needs.
            var (min, max) = i < ranges.Length ? ranges[i] : (0, 0);
            d[names[i] + "CountMin"] = min;
            d[names[i] + "CountMax"] = max;
        }
        return d;
    }
}
