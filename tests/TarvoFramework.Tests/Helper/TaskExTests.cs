/*
 * Checks the task helpers that wait for frames, turn cancellation into a plain result and observe
 * faults of tasks nobody awaits. Time moves when the test steps the headless host, so a delay can
 * be examined exactly between two frames. Frame delays run through a helper component that appears
 * in the world when the first real delay is requested, which is why the tests look for it there.
 */
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.Helper;

public sealed class TaskExTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Frame_delays_complete_on_their_frame_and_zero_needs_no_helper()
    {
        var ct = TestContext.Current.CancellationToken;
        // A count of zero or less returns a task that is already complete, so no helper component
        // has been created by the time the world is searched.
        Assert.True(TaskEx.DelayFrame(0, ct).IsCompletedSuccessfully);
        Assert.True(TaskEx.DelayFrame(-3, ct).IsCompletedSuccessfully);
        Assert.Null(_host.World.FindFirst<FrameDelayHelper>());

        // Started longest first, so completing in order of length shows that the delays count
        // independently and not as a queue.
        var three = TaskEx.DelayFrame(3, ct);
        var one = TaskEx.NextFrame(ct);
        var two = TaskEx.DelayFrame(2, ct);
        _host.Step();
        Assert.True(one.IsCompletedSuccessfully);
        Assert.False(two.IsCompleted);
        _host.Step();
        Assert.True(two.IsCompletedSuccessfully);
        Assert.False(three.IsCompleted);
        _host.Step();
        Assert.True(three.IsCompletedSuccessfully);
        Assert.NotNull(_host.World.FindFirst<FrameDelayHelper>());
    }

    [Fact]
    public void A_cancelled_delay_ends_cancelled_at_the_next_frame_and_a_failing_callback_is_dropped()
    {
        using var cts = new CancellationTokenSource();
        var five = TaskEx.DelayFrame(5, cts.Token);
        // Two of five frames pass before the cancel. The token is looked at when a frame runs, so
        // the task stays open until the next step and then ends cancelled, without waiting for the
        // remaining frames.
        _host.Step(2);
        cts.Cancel();
        Assert.False(five.IsCompleted);
        _host.Step();
        Assert.True(five.IsCanceled);

        using var log = new LogCapture();
        int calls = 0;
        FrameDelayHelper.Instance.StartDelayFrame(() => { calls++; throw new InvalidOperationException("boom"); }, TestContext.Current.CancellationToken);
        // Steps past the frame the callback is due on: if the throwing callback were kept, it
        // would run again and the count would exceed 1.
        _host.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("Error in frame delay callback: boom")));
    }

    [Fact]
    public async Task Cancellation_becomes_a_result_and_faults_reach_their_handler()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // True means the task was cancelled and false that it finished normally; other exceptions
        // still reach the caller.
        Assert.True(await TaskEx.SuppressCancellationThrow(Task.FromCanceled(cts.Token)));
        Assert.False(await TaskEx.SuppressCancellationThrow(Task.CompletedTask));
        await Assert.ThrowsAsync<InvalidOperationException>(() => TaskEx.SuppressCancellationThrow(Task.FromException(new InvalidOperationException())));

        Exception? seen = null;
        // The task has already failed, so the handler runs before Forget returns and the result
        // can be checked straight away.
        TaskEx.Forget(Task.FromException(new FormatException("bad")), e => seen = e);
        Assert.IsType<FormatException>(seen);

        // Already true: no delay at all.
        Assert.True(TaskEx.WaitUntil(() => true, TestContext.Current.CancellationToken).IsCompletedSuccessfully);
        Assert.True(TaskEx.WaitUntil(() => false, cts.Token).IsCompletedSuccessfully);   // cancelled at the first test: a normal end
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => TaskEx.Yield(cts.Token));
    }
}
