using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using TarvoFramework;
using Vantel.Tests.GameData;

namespace Vantel.Tests.Boot;

/// <summary>
/// The game started headless from the boot scene on a scratch copy of the repository's Assets/, with a
/// scratch data folder that can outlive one start (for a second start), a seeded random source and
/// scripted input.
/// </summary>
public sealed class BootWorld : IDisposable
{
    readonly GameRandom _previousRandom = PlatformServices.Random;
    readonly bool _ownsData;
    readonly List<string> _lines = new();

    public BootWorld(string? dataRoot = null, Action<string>? prepareAssets = null, ulong seed = 7, bool start = true)
    {
        Forget();
        _ownsData = dataRoot is null;
        DataRoot = dataRoot ?? Directory.CreateTempSubdirectory("vantel-boot-").FullName;
        AssetRoot = Path.Combine(DataRoot, "root");
        if (!Directory.Exists(AssetRoot)) CopyTree(Path.Combine(GameDataWorld.Repository, "Assets"), Path.Combine(AssetRoot, "Assets"));
        prepareAssets?.Invoke(AssetRoot);
        Host = new HeadlessHost(30);
        Host.World.Assets = new AssetCatalog(AssetRoot);
        PlatformServices.DataFolder = new DataFolder("Vantel", Path.Combine(DataRoot, "save"));
        PlatformServices.Random = new GameRandom(seed);
        Input = new ScriptedInput().AttachTo(Host.World);
        Engine.Log.AddSink(OnLine);
        if (start) Start();
    }

    public void Start()
    {
        if (!AppStartup.Run(Host.World)) throw new InvalidOperationException("start-up failed: " + AppLifecycleManager.StartupError);
        Host.Step();
    }

    public string DataRoot { get; }
    public string AssetRoot { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ScriptedInput Input { get; }
    public string SavePath => Path.Combine(DataRoot, "save", SaveFile.FIME_NAME);
    public string? SceneName => SceneManager.Instance.CurrentScene?.name ?? World.ActiveScene.Name;

    void OnLine(LogLevel level, string message) { lock (_lines) _lines.Add($"{level}: {message}"); }
    public string Lines { get { lock (_lines) return string.Join("\n", _lines); } }
    public bool Logged(string fragment) { lock (_lines) return _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)); }

    public T? Find<T>() where T : class => World.FindFirst<T>();
    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in scene {SceneName}:\n{Lines}");

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        try { Host.StepUntil(condition, maxFrames); }
        catch (TimeoutException) { throw new TimeoutException($"{what} did not happen within {maxFrames} frames (scene {SceneName}):\n{Lines}"); }
    }

    /// <summary>Steps until the named scene is current and its entry says it is ready.</summary>
    public void StepToScene(string name, Func<bool>? ready = null, int maxFrames = 3000) =>
        StepUntil(() => SceneName == name && (ready?.Invoke() ?? true), maxFrames, "scene " + name);

    /// <summary>A press and release of the left button at the centre of an object's screen rect, one frame each.</summary>
    public void Click(Component target) => Click(Centre(target));

    public void Click(Vector2 at)
    {
        Input.Press(PointerButton.Left, at.X, at.Y);
        Host.Step();
        Input.Release(PointerButton.Left);
        Host.Step();
    }

    public static Vector2 Centre(Component target) =>
        target.SceneObject.RectTransform?.WorldRect.Center ?? throw new InvalidOperationException(target.Name + " has no rect");

    /// <summary>Writes a save file before the game starts (string keys and values).</summary>
    public void WriteSave(Dictionary<string, string> values)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllText(SavePath, System.Text.Json.JsonSerializer.Serialize(values));
    }

    public Dictionary<string, string> ReadSave() =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(SavePath))!;

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    static void Forget()
    {
        AppLifecycleManager.ResetForTests();
        SaveFile.ReleaseDataFolder();
        Singletons.DropAll();
        LocalizationManager.ResetForTests();
        CustomLogger.ResetForTests();
    }

    /// <summary>Ends the run as quitting does (the save is written) and keeps the data folder when it is not owned.</summary>
    public void Dispose()
    {
        Engine.Log.RemoveSink(OnLine);
        Host.Dispose();
        Forget();
        PlatformServices.Reset();
        PlatformServices.Random = _previousRandom;
        if (_ownsData)
            try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { }
    }
}
