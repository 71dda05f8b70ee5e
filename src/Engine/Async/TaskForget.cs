namespace Engine.Async;

/// <summary>
/// Starts a task without awaiting it. A failure is written to the log; cancellation is the normal way for
/// such work to end and is ignored.
/// </summary>
public static class TaskForget
{
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) Observe(task);
        else task.ContinueWith(static t => Observe(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompleted)
        {
            // Reading the result hands a pooled source back, and surfaces a failure.
            try { task.GetAwaiter().GetResult(); }
            catch (Exception e) { Report(e); }
        }
        else AwaitAndReport(task);
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompleted)
        {
            try { task.GetAwaiter().GetResult(); }
            catch (Exception e) { Report(e); }
        }
        else AwaitAndReport(task);
    }

    // Every exception is caught, so nothing escapes to the context as an async void failure would.
    // The context is kept on purpose: off it, the main thread's context sends the ending to the pool.
    static async void AwaitAndReport(ValueTask task)
    {
        try { await task; }
        catch (Exception e) { Report(e); }
    }

    static async void AwaitAndReport<T>(ValueTask<T> task)
    {
        try { await task; }
        catch (Exception e) { Report(e); }
    }

    static void Observe(Task t)
    {
        if (t.IsFaulted)
        {
            var inner = t.Exception!.InnerExceptions;
            foreach (var e in inner) Report(e);
        }
    }

    static void Report(Exception e)
    {
        if (e is OperationCanceledException) return;
        Log.Exception(e, "A forgotten task failed");
    }
}
