/*
 * Checks what Forget does with the outcome of a task nobody awaits: a failure reaches the log
 * once, and a cancellation leaves no trace. Small async helpers produce each outcome as a Task, a
 * ValueTask and a ValueTask with a result, and the form string picks one. The host must be stepped
 * after Forget, because the helpers wait on frames before they end.
 */
using Engine.Async;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Async;

public class TaskForgetTests
{
    /// <summary>
    /// Awaits a frame before throwing, so Forget receives a task that is still running and must
    /// learn of the failure later.
    /// </summary>
    static async Task FailTask(string message) { await Frames.Next(); throw new InvalidOperationException(message); }
    static async ValueTask FailValueTask(string message) { await Frames.Next(); throw new InvalidOperationException(message); }
    static async ValueTask<int> FailValueTaskOf(string message) { await Frames.Next(); throw new InvalidOperationException(message); }
    static async Task CancelTask(CancellationToken ct) => await Frames.Wait(10, ct);
    static async ValueTask CancelValueTask(CancellationToken ct) => await Frames.Wait(10, ct);
    static async ValueTask<int> CancelValueTaskOf(CancellationToken ct) { await Frames.Wait(10, ct); return 1; }

    [Theory]
    [InlineData("task")]
    [InlineData("valuetask")]
    [InlineData("valuetask-result")]
    [InlineData("already-failed")]
    public void A_failure_is_logged_once_with_its_message(string form)
    {
        using var host = new HeadlessHost(60);
        using var log = new LogCapture();
        // The form is part of the message, so the count below takes in only this case's own
        // failure.
        string message = $"forgotten-{form}";
        switch (form)
        {
            case "task": FailTask(message).Forget(); break;
            case "valuetask": FailValueTask(message).Forget(); break;
            case "valuetask-result": FailValueTaskOf(message).Forget(); break;
            // Already failed when Forget is called, so no later completion can bring the error to
            // light.
            default: Task.FromException(new InvalidOperationException(message)).Forget(); break;
        }
        host.Step(2);
        Assert.Single(log.Errors, e => e.Contains(message));
    }

    [Theory]
    [InlineData("task")]
    [InlineData("valuetask")]
    [InlineData("valuetask-result")]
    public void Cancellation_ends_quietly(string form)
    {
        using var host = new HeadlessHost(60);
        using var log = new LogCapture();
        using var cts = new CancellationTokenSource();
        switch (form)
        {
            case "task": CancelTask(cts.Token).Forget(); break;
            case "valuetask": CancelValueTask(cts.Token).Forget(); break;
            default: CancelValueTaskOf(cts.Token).Forget(); break;
        }
        // The waits are still pending after two steps, so the cancel interrupts them rather than
        // coming after their end.
        host.Step(2);
        cts.Cancel();
        host.Step(2);

        Assert.Empty(log.Errors);
        // Quiet is not enough: the cancelled wait must also have left the scheduler.
        Assert.Equal(0, host.World.Scheduler.PendingWaits);
    }
}
