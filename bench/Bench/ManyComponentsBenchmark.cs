/*
 * Times the building of one object with many components in two ways, at four doubling sizes. For
 * each size, Run writes a scene file into a temporary folder, makes a new world current, adds the
 * components in code under a stopwatch, then registers the file as a scene and times its load. The
 * temporary folder is deleted at the end, even when a step throws.
 */
using System.Diagnostics;
using Engine;
using Engine.Assets;

namespace Bench;

/// <summary>
/// Building one object with thousands of components, by code and from a scene file: the time per
/// component should stay flat as the count doubles (it grew with the count when each one rescanned the object).
/// </summary>
public sealed class ManyComponentsBenchmark : IBenchmark
{
    public string Name => "components";
    public string Description => "one object with 2,000 to 16,000 components, added in code and loaded from a scene";

    public sealed class Base : Component { }
    /// <summary>
    /// Scene text names this type by its reflection name, with a plus sign between outer and nested
    /// class, so a rename must be repeated there. Only this type is listed or added, never Base
    /// itself.
    /// </summary>
    [Requires(typeof(Base))] public sealed class Needy : Component { }

    public void Run(string[] args)
    {
        var root = Directory.CreateTempSubdirectory("bench-components-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Assets"));
            Console.WriteLine($"{"components",10} {"in code ms",12} {"from file ms",13} {"µs each (file)",15}");
            foreach (var n in new[] { 2000, 4000, 8000, 16000 })
            {
                var address = $"Assets/Many{n}.scene.json";
                var types = string.Join(",", Enumerable.Repeat("{\"type\":\"Bench.ManyComponentsBenchmark+Needy\"}", n));
                File.WriteAllText(Path.Combine(root, address), $"{{\"objects\":[{{\"name\":\"many\",\"components\":[{types}]}}]}}");

                using var world = new World { Assets = new AssetCatalog(root) };
                world.MakeCurrent();
                var sw = Stopwatch.StartNew();
                var o = new SceneObject("many");
                for (int i = 0; i < n; i++) o.AddComponent<Needy>();
                var inCode = sw.Elapsed.TotalMilliseconds;

                // Registered before the stopwatch restarts, so this cost falls in neither figure.
                world.SceneList.Add("many" + n, address);
                sw.Restart();
                world.LoadSceneNow("many" + n);
                var fromFile = sw.Elapsed.TotalMilliseconds;
                // Milliseconds times 1,000 over the count gives microseconds per component: 40 ms
                // for 8,000 is 5.00. Constant cost per component shows as a steady last column
                // while the millisecond columns double.
                Console.WriteLine($"{n,10} {inCode,12:F1} {fromFile,13:F1} {fromFile * 1000 / n,15:F2}");
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
