using Engine.Assets;
using Engine.Hosting;
using Engine.Platform;
using TarvoFramework;
using Vantel;

namespace Bench;

/// <summary>
/// The shift scene stepped headless: time and bytes per frame of steady play with every anomaly of the
/// stage's difficulty active, then a whole shift played as fast as the machine allows.
/// Goals: under 0.5 ms and 0 bytes a frame in steady play; 20,000 frames a second or more for a whole shift.
/// </summary>
public sealed class ShiftBenchmark : IBenchmark
{
    public string Name => "shift";
    public string Description => "the shift scene per frame with a difficulty's anomalies active, and a whole shift [--frames N --warmup N --difficulty D]";

    public void Run(string[] args)
    {
        int frames = Measure.IntOption(args, "--frames", 3000);
        int warmup = Measure.IntOption(args, "--warmup", 600);
        int difficulty = Measure.IntOption(args, "--difficulty", 1);

        // One game per process: the save folder is claimed once.
        using var game = new Game();
        var entry = game.Enter(difficulty);
        var injected = game.ActivateAll(difficulty, entry);
        var r = Measure.Steps(() => game.Host.Step(), warmup, frames);
        Console.WriteLine($"steady play, {injected.Count} anomalies active: {r.MicrosecondsPerStep / 1000:F3} ms/frame, {r.BytesPerStep:F1} B/frame");

        // The same frames with the shift's loop held: what the engine and framework cost on their own.
        GameManager.Instance.Pause("Bench", true);
        var idle = Measure.Steps(() => game.Host.Step(), warmup / 4, frames / 4);
        GameManager.Instance.Pause("Bench", false);
        Console.WriteLine($"the same scene with its loop held: {idle.MicrosecondsPerStep / 1000:F3} ms/frame, {idle.BytesPerStep:F1} B/frame");

        foreach (var d in injected) AnomalyManager.Instance!.AnomalyDataList.Remove(d);
        int played = TimeManager.Instance.GetRealMilliseconds("Main") * 30 / 1000;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        int n = game.Host.StepUntil(() => SceneManager.Instance.CurrentScene?.name == "ResultScene", 1_000_000);
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        Console.WriteLine($"rest of the shift: {n} frames in {seconds:F2} s = {n / seconds:F0} frames/s ({played} frames played before)");
    }

    /// <summary>The game started headless on a scratch copy of the repository's Assets/.</summary>
    sealed class Game : IDisposable
    {
        readonly string _root = Directory.CreateTempSubdirectory("vantel-bench-shift-").FullName;

        public Game()
        {
            Host = new HeadlessHost(30);
            var repo = FindRepository();
            Copy(Path.Combine(repo, "Assets"), Path.Combine(_root, "Assets"));
            for (long g = 100001; g <= 100004; g++) CameraLocations(g);
            Host.World.Assets = new AssetCatalog(_root);
            PlatformServices.DataFolder = new DataFolder("Vantel", Path.Combine(_root, "save"));
            PlatformServices.Random = new GameRandom(5);
            if (!AppStartup.Run(Host.World)) throw new InvalidOperationException(AppLifecycleManager.StartupError);
            Host.Step(3);
        }

        public HeadlessHost Host { get; }

        public InGameSceneEntry Enter(int difficulty)
        {
            var data = new InGameSceneData();
            data.SetData(100001, difficulty, 99, 0, 0);
            Host.Run(SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.InGameScene, data, false, true, false));
            Host.StepUntil(() => Host.World.FindFirst<InGameSceneEntry>() is { IsInitialize: true }, 2000);
            return Host.World.FindFirst<InGameSceneEntry>()!;
        }

        /// <summary>Every anomaly of the difficulty's set made active at once, as a shift's worst moment.</summary>
        public List<AnomalyData> ActivateAll(int difficulty, InGameSceneEntry entry)
        {
            // The count threshold would end the shift at once; the worst moment is measured, not judged.
            typeof(InGameSceneEntry).GetField("_endAnomalyCountThreshold", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .SetValue(entry, int.MaxValue);
            var ids = MasterManager.Instance.GetStageAnomalyListMaster(100001)?.GetUniqueAnomalyIdsByDifficulty();
            var added = new List<AnomalyData>();
            if (ids is not null && ids.TryGetValue(difficulty, out var set))
                foreach (var id in set)
                {
                    var d = AnomalyDataBuilder.Create().SetAnomalyId((int)id).SetLocationData("<81001>", 0).Build();
                    AnomalyManager.Instance!.Add(d);
                    added.Add(d);
                }
            return added;
        }

        void CameraLocations(long group)
        {
            var path = Path.Combine(_root, "Assets", "Settings", "CameraLocation", $"Stage{group}.asset.json");
            if (File.Exists(path)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var items = Enumerable.Range(0, 4).Select(i => $"{{\"rawLocationName\": \"<{81001 + i}>\", \"position\": [{1920 * i}, 0, -10]}}");
            File.WriteAllText(path, "{\"type\": \"Vantel.SO_CameraLocation\", \"fields\": {\"cameraLocations\": [" + string.Join(",", items) + "]}}");
        }

        static string FindRepository()
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantel.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("Vantel.slnx");
        }

        static void Copy(string from, string to)
        {
            foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
            Directory.CreateDirectory(to);
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
        }

        public void Dispose()
        {
            Host.Dispose();
            SaveFile.ReleaseDataFolder();
            try { Directory.Delete(_root, true); } catch (IOException) { }
        }
    }
}
