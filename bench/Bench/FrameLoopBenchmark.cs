/*
 * Measures what a frame costs in three headless scenes: an empty world, objects whose component
 * awaits the next frame in a loop, and objects whose component overrides the per-frame method. Run
 * reads the options and builds the scenes one after another; Scene fills a fresh host and hands
 * its step to Measure.Steps, and Report prints the averages. The awaiting components share one
 * static counter, which Run reads before and after their scene.
 */
using Engine;
using Engine.Async;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// The frame loop under load: components that await the next frame in a loop, and components that
/// override the each-frame moment. Steady state should allocate nothing per frame.
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frameloop";
    public string Description => "awaited frames and each-frame moments of 1,000 components [--objects N --frames N --warmup N]";

    sealed class Awaiter : Component
    {
        /// <summary>
        /// Static, so it sums over all instances and is never reset; a reader must take a
        /// difference.
        /// </summary>
        public static long Resumes;
        readonly CancellationTokenSource _stop = new();

        protected internal override void OnFirstFrame() => Loop(_stop.Token).Forget();
        protected internal override void OnDestroyed() => _stop.Cancel();

        static async Task Loop(CancellationToken ct)
        {
            while (!ct.IsCancellationRequested)
            {
                await Frames.Next(ct);
                Resumes++;
            }
        }
    }

    sealed class Spinner : Component
    {
        float _angle;
        protected internal override void OnFrame()
        {
            _angle += 90f * Time.Delta;
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, _angle);
        }
    }

    public void Run(string[] args)
    {
        int objects = Measure.IntOption(args, "--objects", 1000);
        int frames = Measure.IntOption(args, "--frames", 5000);
        int warmup = Measure.IntOption(args, "--warmup", 500);

        Console.WriteLine($"frameloop: {objects} objects, {warmup} warm-up frames, {frames} measured frames");
        Report("empty world", Scene(0, null, warmup, frames));
        // Snapshot first, since only the growth during this scene counts. Scene runs warm-up and
        // measured steps alike, hence the division by both: 1,000 objects resuming once in each of
        // 5,500 steps give 5,500,000 / 5,500 = 1000.0.
        long before = Awaiter.Resumes;
        var awaited = Scene(objects, typeof(Awaiter), warmup, frames);
        long resumes = Awaiter.Resumes - before;
        Report($"awaiting next frame ({(double)resumes / (warmup + frames):F1} resumes/frame)", awaited);
        Report("OnFrame override", Scene(objects, typeof(Spinner), warmup, frames));
    }

    static Measure.Result Scene(int objects, Type? component, int warmup, int frames)
    {
        // Created before the objects, which are given no world explicitly, and disposed on return,
        // so no scene is stepped along with the next.
        using var host = new HeadlessHost(60);
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject($"Object{i}");
            if (component is not null) o.AddComponent(component);
        }
        return Measure.Steps(() => host.Step(), warmup, frames);
    }

    static void Report(string what, Measure.Result r) =>
        Console.WriteLine($"  {what,-44} {r.MicrosecondsPerStep,10:F2} us/frame {r.BytesPerStep,10:F1} B/frame");
}
