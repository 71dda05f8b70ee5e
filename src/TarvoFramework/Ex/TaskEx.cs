using Engine;

namespace TarvoFramework;

/// <summary>
/// Helpers on the standard task type: fire-and-forget with error reporting, polling waits, a yield, a
/// cancellation-to-result wrapper, a wait for a scene load and waits of whole frames. Plain static methods,
/// so they never shadow the engine's own <c>Forget</c> extension.
/// </summary>
public static class TaskEx
{
    const string Header = nameof(TaskEx);
    const int PollMilliseconds = 50;

    /// <summary>Logs the exception of a task that ends faulted; completed and cancelled tasks say nothing.</summary>
    public static void Forget(Task task) =>
        task.ContinueWith(static t => CustomLogger.Info("FrameworkInfo", Header, t.Exception!.ToString()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Current);

    /// <summary>As <see cref="Forget(Task)"/>, handing a fault's exception to <paramref name="onError"/> instead.</summary>
    public static void Forget(Task task, Action<Exception>? onError) =>
        task.ContinueWith(t =>
        {
            if (t.Exception is { } e) onError?.Invoke(e.InnerExceptions.Count == 1 ? e.InnerException! : e);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Current);

    /// <summary>
    /// Completes once <paramref name="predicate"/> is true or the token is cancelled (noticed at a test: a
    /// normal end); tests at once, then after each 50 ms of real time. A cancel during a delay ends it cancelled.
    /// </summary>
    public static async Task WaitUntil(Func<bool> predicate, CancellationToken cancellationToken = default)
    {
        while (!cancellationToken.IsCancellationRequested && !predicate())
            await Task.Delay(PollMilliseconds, cancellationToken);
    }

    public static Task WaitWhile(Func<bool> predicate, CancellationToken cancellationToken = default) =>
        WaitUntil(() => !predicate(), cancellationToken);

    public static Task WaitUntil(Task _, Func<bool> predicate, CancellationToken cancellationToken = default) =>
        WaitUntil(predicate, cancellationToken);

    public static Task WaitWhile(Task _, Func<bool> predicate, CancellationToken cancellationToken = default) =>
        WaitWhile(predicate, cancellationToken);

    public static async Task Yield(CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        await Task.Yield();
        cancellationToken.ThrowIfCancellationRequested();
    }

    /// <summary>True when the task ended cancelled, false when it completed; a fault stays a fault.</summary>
    public static async Task<bool> SuppressCancellationThrow(Task task)
    {
        try
        {
            await task;
            return false;
        }
        catch (OperationCanceledException) when (task.IsCanceled)
        {
            return true;
        }
    }

    /// <summary>Completes when the scene load completes (at once when it already has).</summary>
    public static Task WaitAsync(SceneLoadOperation op) => op.Task;

    /// <summary>
    /// Completes at the <paramref name="frameCount"/>-th per-frame moment of <see cref="FrameDelayHelper"/>
    /// after the call, or ends cancelled at the first such moment after the token is cancelled.
    /// </summary>
    public static Task DelayFrame(int frameCount, CancellationToken cancellationToken = default)
    {
        if (frameCount <= 0) return Task.CompletedTask;
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int remaining = frameCount;
        FrameDelayHelper.Instance.StartDelayFrame(() =>
        {
            if (--remaining > 0) return false;
            tcs.TrySetResult();
            return true;
        }, () => tcs.TrySetCanceled(cancellationToken), cancellationToken);
        return tcs.Task;
    }

    public static Task NextFrame(CancellationToken cancellationToken = default) => DelayFrame(1, cancellationToken);
}
