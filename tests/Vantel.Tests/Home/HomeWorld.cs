using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Input;
using TarvoFramework;
using Vantel.Desktop;
using Vantel.Tests.Desktop;
using Xunit;

namespace Vantel.Tests.Home;

/// <summary>
/// The app started headless the way the executable starts it, over the repository's Assets/, with a
/// scratch data folder that a test may fill with a prepared save first, scripted input and a fixed seed.
/// </summary>
public sealed class HomeWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input;
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"vantel-home-{Guid.NewGuid():N}");

    public HomeWorld(IReadOnlyDictionary<string, string>? save = null, int seed = 7, bool residenceAnomalies = true)
    {
        FreshProcess.Reset();
        Directory.CreateDirectory(_dir);
        Root = PrepareAssets(residenceAnomalies);
        if (save is not null)
            File.WriteAllText(Path.Combine(_dir, "savedata.dat"), JsonSerializer.Serialize(save, new JsonSerializerOptions { WriteIndented = true }));
        Startup.ApplyOptions(new DesktopOptions { DataDir = _dir, Seed = seed });
        Host = new HeadlessHost(60);
        Input = new ScriptedInput().AttachTo(Host.World);
        Assert.True(Startup.Run(Host.World, Root), AppLifecycleManager.ShownError);
        Host.Step(3);
    }

    /// <summary>The scratch project root: a copy of the repository's Assets/.</summary>
    public string Root { get; }

    /// <summary>
    /// The residence's anomaly list as the library test needs it: 26 anomalies, 12 of them on normal
    /// (ids 11001-11012), the rest hard only, one of them (11013) listed on hard first and then on normal.
    /// </summary>
    public static string ResidenceAnomalyRows()
    {
        var rows = new List<object>();
        int row = 1;
        for (long id = 11001; id <= 11026; id++)
        {
            if (id == 11013) rows.Add(GameData.Table.Anomaly(id, AnomalyType.Disappearance, 1, rowId: row++));
            rows.Add(GameData.Table.Anomaly(id, AnomalyType.Disappearance, id <= 11012 || id == 11013 ? 0 : 1, rowId: row++));
        }
        return GameData.Table.Of(rows.ToArray());
    }

    /// <summary>A copy of the repository's Assets/ per world; the master files the tests rely on are written into it.</summary>
    public static string PrepareAssets(bool residenceAnomalies, string? into = null)
    {
        var root = into ?? Path.Combine(Path.GetTempPath(), $"vantel-home-assets-{Guid.NewGuid():N}");
        CopyTree(Path.Combine(Vantel.Tests.GameData.GameDataWorld.Repository, "Assets"), Path.Combine(root, "Assets"));
        if (residenceAnomalies)
            File.WriteAllText(Path.Combine(root, "Assets/Master/stage_anomaly_list_100001.json"), ResidenceAnomalyRows());
        return root;
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    public World World => Host.World;
    public string DataDirectory => _dir;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public int StepUntil(Func<bool> condition, int limit = 600, string? what = null)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Host.Step();
        }
        Assert.Fail($"not reached in {limit} frames: {what}");
        return limit;
    }

    /// <summary>Loads the home scene through the scene manager, as the pre-start warning does, and waits for its start to end.</summary>
    public HomeSceneEntry OpenHome(Action<StageSelectController>? beforeSetup = null)
    {
        var load = SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false);
        StepUntil(() => load.IsCompleted, 120, "home scene load");
        var entry = World.FindFirst<HomeSceneEntry>();
        Assert.NotNull(entry);
        if (beforeSetup is not null) beforeSetup(entry!.Picker!);
        StepUntil(() => entry!.IsReady || entry.HasFailed, 900, "home start sequence");
        Assert.False(entry!.HasFailed, AppLifecycleManager.ShownError);
        return entry;
    }

    /// <summary>A press and release at the centre of a UI element, as a quick click.</summary>
    public void Click(SceneObject target)
    {
        var rt = target.RectTransform ?? throw new InvalidOperationException(target.Name + " is not a UI object");
        var r = rt.WorldRect;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Input.Press(PointerButton.Left, c.X, c.Y);
        Step();
        Input.Release(PointerButton.Left);
        Step(2);
    }

    public void Click(Component target) => Click(target.SceneObject);

    public Dictionary<string, string> ReadSave()
    {
        var path = Path.Combine(_dir, "savedata.dat");
        Assert.True(File.Exists(path), "no save file was written");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    public void Dispose()
    {
        Host.Dispose();
        Startup.ApplyOptions(new DesktopOptions());
        FreshProcess.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
