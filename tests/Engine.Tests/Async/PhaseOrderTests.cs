using Engine.Async;
using Engine.Hosting;
using R3;
using Xunit;

namespace Engine.Tests.Async;

public class PhaseOrderTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Order = new();
        readonly CancellationTokenSource _stop = new();

        protected internal override void OnFirstFrame() => Loop().Forget();
        protected internal override void OnFrame() => Order.Add($"{Time.FrameCount} frame");
        protected internal override void OnLateFrame() => Order.Add($"{Time.FrameCount} late");
        protected internal override void OnDestroyed() => _stop.Cancel();

        async Task Loop()
        {
            Observable.EveryUpdate().Subscribe(_ => Order.Add($"{Time.FrameCount} reactive")).RegisterTo(_stop.Token);
            while (await Frames.TryNext(_stop.Token))
            {
                Order.Add($"{Time.FrameCount} wait");
                await Task.Yield();
                Order.Add($"{Time.FrameCount} posted");
            }
        }
    }

    [Fact]
    public void Each_frame_runs_frame_moments_then_waits_then_reactive_work_then_posted_work_then_late_moments()
    {
        using var host = new HeadlessHost(60);
        var rec = new SceneObject("Recorder").AddComponent<Recorder>();
        host.Step(1);
        rec.Order.Clear();

        host.Step(2);

        Assert.Equal([
            "2 frame", "2 wait", "2 reactive", "2 posted", "2 late",
            "3 frame", "3 wait", "3 reactive", "3 posted", "3 late",
        ], rec.Order);
    }
}
