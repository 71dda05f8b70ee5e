/*
 * Awaiters are suspended on a FrameCompletionSource, the source is then settled from a frame hook,
 * from between frames or from a pool task, and HeadlessHost steps frames to let them resume. The
 * checks cover which frame, phase and thread the awaiters continue on and what they receive. The
 * host is created before the awaiters start, and settling the source does not by itself run them:
 * a stepped frame does.
 */
using Engine.Async;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Async;

public class FrameCompletionSourceTests
{
    [Fact]
    public void Every_awaiter_resumes_with_the_result_in_the_update_timing_of_the_frame_it_was_set()
    {
        using var host = new HeadlessHost(60);
        var source = new FrameCompletionSource<int>();
        var seen = new List<(int Awaiter, int Value, long Frame, FramePhase Phase)>();
        async Task Await(int id)
        {
            int v = await source;
            seen.Add((id, v, Time.FrameCount, host.World.CurrentPhase));
        }
        // Each call runs up to its await before returning, so three awaiters are queued in the
        // order 1, 2, 3, which the expected list keeps.
        var all = Task.WhenAll(Await(1), Await(2), Await(3));
        // Starts as true so that the later False check passes only if the hook ran and the second
        // set was refused.
        bool second = true;
        host.Hook(frame: f =>
        {
            if (f != 5) return;
            Assert.True(source.TrySetResult(42));
            second = source.TrySetResult(7);
        });

        // Frames 1 to 4 pass with nothing set; the next Step is frame 5, where the hook sets 42
        // and the awaiters resume later in that same frame.
        host.Step(4);
        Assert.Empty(seen);
        host.Step();

        Assert.False(second);
        Assert.Equal([(1, 42, 5L, FramePhase.UpdateTiming), (2, 42, 5L, FramePhase.UpdateTiming), (3, 42, 5L, FramePhase.UpdateTiming)], seen);
        Assert.True(all.IsCompletedSuccessfully);
        Assert.Equal(42, source.Task.Result);

        // Awaiting after the fact continues at once.
        Assert.True(source.GetAwaiter().IsCompleted);
        Assert.Equal(42, source.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_failure_or_cancellation_reaches_every_awaiter()
    {
        using var host = new HeadlessHost(60);
        var failing = new FrameCompletionSource<string>();
        var cancelled = new FrameCompletionSource();
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        async Task<Exception?> Catch(Func<Task> body)
        {
            try { await body(); return null; }
            catch (Exception e) { return e; }
        }
        // Catch returns the exception as a plain result, so the very instance can be compared
        // without an aggregate around it.
        var fails = Enumerable.Range(0, 2).Select(_ => Catch(async () => await failing)).ToArray();
        var cancels = Enumerable.Range(0, 2).Select(_ => Catch(async () => await cancelled)).ToArray();

        var boom = new InvalidOperationException("boom");
        Assert.True(failing.TrySetException(boom));
        Assert.True(cancelled.TrySetCanceled(cts.Token));
        Assert.False(cancelled.TrySetResult());
        host.Step();

        foreach (var t in fails) Assert.Same(boom, t.Result);
        foreach (var t in cancels) Assert.Equal(cts.Token, Assert.IsAssignableFrom<OperationCanceledException>(t.Result).CancellationToken);
        Assert.Equal(FrameCompletionStatus.Faulted, failing.Status);
        Assert.Equal(FrameCompletionStatus.Cancelled, cancelled.Status);
        Assert.True(cancelled.Task.IsCanceled);
        // Blocking on a Task wraps its failure in an AggregateException, hence the look at
        // InnerException.
        Assert.Same(boom, Assert.Throws<AggregateException>(() => failing.Task.Wait()).InnerException);
    }

    [Fact]
    public void Set_from_another_thread_resumes_awaiters_on_the_main_thread_at_the_next_update_timing()
    {
        using var host = new HeadlessHost(60);
        var source = new FrameCompletionSource();
        int main = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        long frame = -1;
        async Task Await() { await source; resumedOn = Environment.CurrentManagedThreadId; frame = Time.FrameCount; }
        var task = Await();
        host.Step(2);

        Task.Run(() => source.TrySetResult()).Wait();
        // The result is set, yet no frame has run since, so the awaiter is still suspended; frame
        // 3 resumes it.
        Assert.False(task.IsCompleted);
        host.Step();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(main, resumedOn);
        Assert.Equal(3, frame);
    }
}
