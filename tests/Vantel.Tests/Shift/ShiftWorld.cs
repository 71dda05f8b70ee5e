using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using TarvoFramework;
using Vantel.Tests.GameData;

namespace Vantel.Tests.Shift;

/// <summary>
/// The game started headless on the repository's Assets/ with a scratch save folder, a seeded random
/// source and scripted input, ready to enter the shift scene with a stage record.
/// </summary>
public sealed class ShiftWorld : IDisposable
{
    readonly string _dataRoot = Directory.CreateTempSubdirectory("vantel-shift-").FullName;
    readonly GameRandom _previousRandom = PlatformServices.Random;

    public ShiftWorld(ulong seed = 11, int frameRate = 30)
    {
        Forget();
        Host = new HeadlessHost(frameRate);
        AssetRoot = PrepareAssets(Path.Combine(_dataRoot, "root"));
        Host.World.Assets = new AssetCatalog(AssetRoot);
        PlatformServices.DataFolder = new DataFolder("Vantel", Path.Combine(_dataRoot, "save"));
        PlatformServices.Random = new GameRandom(seed);
        Input = new ScriptedInput().AttachTo(Host.World);
        Log = new LogLines();
        Engine.Log.AddSink(OnLine);
        if (!AppStartup.Run(Host.World)) throw new InvalidOperationException("start-up failed: " + AppLifecycleManager.StartupError);
        Host.Step(3);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ScriptedInput Input { get; }
    public LogLines Log { get; }
    readonly List<string> _lines = new();
    void OnLine(Engine.LogLevel level, string message) { lock (_lines) _lines.Add($"{level}: {message}"); }
    /// <summary>Every log line so far, for failure messages.</summary>
    public string Lines { get { lock (_lines) return string.Join("\n", _lines); } }

    public string AssetRoot { get; }
    public string SavePath => Path.Combine(_dataRoot, "save", SaveFile.FIME_NAME);

    /// <summary>A scratch copy of the repository's Assets/ under <paramref name="root"/>; answers the root.</summary>
    public static string PrepareAssets(string root)
    {
        CopyTree(Path.Combine(GameDataWorld.Repository, "Assets"), Path.Combine(root, "Assets"));
        for (long group = 100001; group <= 100004; group++) EnsureCameraLocations(root, group);
        return root;
    }

    // Until the scenery's camera files are in the repository, a stage gets four views one plate apart.
    static void EnsureCameraLocations(string root, long group)
    {
        var path = Path.Combine(root, "Assets", "Settings", "CameraLocation", $"Stage{group}.asset.json");
        if (File.Exists(path)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var items = Enumerable.Range(0, 4).Select(i =>
            $"{{\"rawLocationName\": \"<{81001 + i}>\", \"position\": [{1920 * i}, 0, -10], \"eulerAngles\": [0, 0, 0]}}");
        File.WriteAllText(path, "{\"type\": \"Vantel.SO_CameraLocation\", \"fields\": {\"cameraLocations\": [" + string.Join(",", items) + "]}}");
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    /// <summary>A stage record; ambience effects every 20 to 40 seconds, as the stage list has them.</summary>
    public static InGameSceneData Stage(long group = 100001, long difficulty = 0, long power = 3)
    {
        var d = new InGameSceneData();
        d.SetData(group, difficulty, power, 20_000, 40_000);
        return d;
    }

    public T? Find<T>() where T : class => World.FindFirst<T>();

    /// <summary>Loads the shift scene with a record and steps until play has started (or the scene gave up).</summary>
    public InGameSceneEntry EnterShift(InGameSceneData? data, Action<InGameSceneEntry>? tune = null)
    {
        Host.Run(SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.InGameScene, data, false, true, false));
        var entry = Find<InGameSceneEntry>() ?? throw new InvalidOperationException("no shift entry");
        tune?.Invoke(entry);
        try { Host.StepUntil(() => entry.IsInitialize || entry.IsDestroyed || Find<InGameSceneEntry>() is null, 600); }
        catch (TimeoutException) { throw new TimeoutException("the shift did not start:\n" + Lines); }
        return entry;
    }

    /// <summary>Steps until the result scene's letter is up (its fade-in done) or the home scene is loaded.</summary>
    public ResultSceneEntry? StepToResult(int maxFrames = 20_000)
    {
        try { Host.StepUntil(() => Find<ResultSceneEntry>() is { IsInitialize: true } || SceneManager.Instance.CurrentScene?.name == "HomeScene", maxFrames); }
        catch (TimeoutException) { throw new TimeoutException($"no result after {maxFrames} frames (scene {SceneManager.Instance.CurrentScene?.name}, entry {Find<ResultSceneEntry>()?.ResultSceneData is not null}, fade {Transition.Instance?.FadeValue}, clock {TimeManager.Instance.GetGameMilliseconds("Main")} ms):\n" + Lines); }
        return Find<ResultSceneEntry>();
    }

    /// <summary>Holds the left button at a screen point for the given frames, then lets go.</summary>
    public void Hold(float x, float y, int frames)
    {
        Input.Press(PointerButton.Left, x, y);
        Host.Step(frames);
        Input.Release(PointerButton.Left);
        Host.Step();
    }

    public Dictionary<string, string> ReadSave() =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(SavePath))!;

    static void Forget()
    {
        AppLifecycleManager.ResetForTests();
        SaveFile.ReleaseDataFolder();
        Singletons.DropAll();
        LocalizationManager.ResetForTests();
        CustomLogger.ResetForTests();
        InGameContext.IsAnomalyTimeLimit = false;
        InGameContext.IsRetire = false;
    }

    public void Dispose()
    {
        Log.Dispose();
        Engine.Log.RemoveSink(OnLine);
        Host.Dispose();
        Forget();
        PlatformServices.Reset();
        PlatformServices.Random = _previousRandom;
        try { Directory.Delete(_dataRoot, recursive: true); } catch (IOException) { }
    }
}
