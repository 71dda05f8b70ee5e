namespace Engine.Async;

/// <summary>
/// Runs work posted to the main thread at the frame loop's update timing. Continuations posted while
/// the update timing runs wait for the next frame, so a loop that awaits a yield resumes once a frame.
/// </summary>
public sealed class FrameScheduler
{
    readonly Lock _lock = new();
    List<(SendOrPostCallback Callback, object? State)> _queue = new();
    List<(SendOrPostCallback Callback, object? State)> _running = new();

    public FrameScheduler()
    {
        Context = new FrameSynchronizationContext(this);
    }

    public FrameSynchronizationContext Context { get; }

    public Thread? MainThread { get; internal set; }

    public void Post(SendOrPostCallback callback, object? state)
    {
        lock (_lock) _queue.Add((callback, state));
    }

    internal void RunUpdateTiming()
    {
        lock (_lock) (_queue, _running) = (_running, _queue);
        for (int i = 0; i < _running.Count; i++)
        {
            var (cb, st) = _running[i];
            try { cb(st); }
            catch (Exception e) { Log.Exception(e, "Unhandled exception in a continuation"); }
        }
        _running.Clear();
    }
}

/// <summary>Synchronization context of the main thread; everything posted runs at the update timing.</summary>
public sealed class FrameSynchronizationContext(FrameScheduler scheduler) : SynchronizationContext
{
    public FrameScheduler Scheduler { get; } = scheduler;

    public override void Post(SendOrPostCallback d, object? state) => Scheduler.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Thread.CurrentThread == Scheduler.MainThread) d(state);
        else throw new InvalidOperationException("Synchronous sends to the main thread from another thread are not supported.");
    }

    public override SynchronizationContext CreateCopy() => this;
}
