namespace Engine.Async;

/// <summary>
/// Runs work posted to the main thread at the frame loop's update timing. Continuations posted while
/// the update timing runs wait for the next frame, so a loop that awaits a yield resumes once a frame.
/// </summary>
/// <remarks>
/// Order inside the update timing: pending frame waits (<see cref="Frames"/>) in the order they began,
/// then per-frame tickers (the reactive frame and time providers), then posted continuations.
/// </remarks>
public sealed class FrameScheduler
{
    readonly Lock _lock = new();
    List<(SendOrPostCallback Callback, object? State)> _queue = new();
    List<(SendOrPostCallback Callback, object? State)> _running = new();

    readonly World _world;
    // Waits begun since the last pass; merged at the start of the next one so a pass never sees its own additions.
    readonly List<FrameWait> _incoming = new();
    readonly List<FrameWait> _waits = new();
    IFrameTicker[] _tickers = [];
    readonly CancellationTokenSource _closed = new();
    bool _inUpdateTiming;

    internal FrameScheduler(World world)
    {
        Context = new FrameSynchronizationContext(this);
        _world = world;
    }

    public FrameSynchronizationContext Context { get; }

    public Thread? MainThread { get; internal set; }

    /// <summary>Cancelled when the world is disposed; pending frame waits end with it.</summary>
    public CancellationToken ClosedToken => _closed.Token;

    public bool IsClosed { get; private set; }

    /// <summary>True on the main thread while the update timing runs.</summary>
    public bool InUpdateTiming => _inUpdateTiming && Thread.CurrentThread == MainThread;

    /// <summary>Number of frame waits not yet finished (for diagnostics and tests).</summary>
    public int PendingWaits
    {
        get { lock (_lock) return _waits.Count + _incoming.Count; }
    }

    public void Post(SendOrPostCallback callback, object? state)
    {
        lock (_lock)
        {
            if (IsClosed) return;
            _queue.Add((callback, state));
        }
    }

    internal void AddWait(FrameWait wait)
    {
        lock (_lock) _incoming.Add(wait);
    }

    internal void AddTicker(IFrameTicker ticker)
    {
        lock (_lock) _tickers = [.. _tickers, ticker];
    }

    internal void RunUpdateTiming()
    {
        _inUpdateTiming = true;
        try
        {
            if (!IsClosed)
            {
                RunWaits(_world.Time);
                var tickers = _tickers;
                for (int i = 0; i < tickers.Length && !IsClosed; i++)
                {
                    try { tickers[i].Tick(_world.Time); }
                    catch (Exception e) { Log.Exception(e, "A frame ticker failed"); }
                }
            }

            lock (_lock) (_queue, _running) = (_running, _queue);
            for (int i = 0; i < _running.Count; i++)
            {
                var (cb, st) = _running[i];
                try { cb(st); }
                catch (Exception e) { Log.Exception(e, "Unhandled exception in a continuation"); }
            }
            _running.Clear();
        }
        finally
        {
            _inUpdateTiming = false;
            // Closed by work of this pass after the waits ran: nothing else would end them.
            if (IsClosed) CancelWaits();
        }
    }

    void RunWaits(GameTime time)
    {
        lock (_lock)
        {
            if (_incoming.Count > 0)
            {
                _waits.AddRange(_incoming);
                _incoming.Clear();
            }
        }
        long frame = time.FrameCount;
        int keep = 0;
        // A finished wait resumes its awaiter inline; anything that awaiter begins goes to _incoming.
        for (int i = 0; i < _waits.Count; i++)
        {
            var w = _waits[i];
            bool done;
            try { done = w.Advance(frame, time); }
            catch (Exception e) { Log.Exception(e, "A frame wait failed"); done = true; }
            if (!done) _waits[keep++] = w;
        }
        _waits.RemoveRange(keep, _waits.Count - keep);
        if (IsClosed) CancelWaits();
    }

    /// <summary>Ends everything pending: frame waits end as cancelled, posted work is dropped, tickers stop.</summary>
    internal void Close()
    {
        IFrameTicker[] tickers;
        lock (_lock)
        {
            if (IsClosed) return;
            IsClosed = true;
            _queue.Clear();
            tickers = _tickers;
            _tickers = [];
        }
        try { _closed.Cancel(); } catch (Exception e) { Log.Exception(e, "A world-closed callback failed"); }
        // During the update timing the running pass cancels what is left once it is done.
        if (!_inUpdateTiming) CancelWaits();
        foreach (var t in tickers)
        {
            try { t.Close(); } catch (Exception e) { Log.Exception(e, "Closing a frame ticker failed"); }
        }
    }

    void CancelWaits()
    {
        // Awaiters resumed here may begin new waits; those see the closed scheduler and end at once.
        while (true)
        {
            FrameWait[] pending;
            lock (_lock)
            {
                if (_waits.Count == 0 && _incoming.Count == 0) return;
                pending = [.. _waits, .. _incoming];
                _waits.Clear();
                _incoming.Clear();
            }
            foreach (var w in pending)
            {
                try { w.CancelForClose(_closed.Token); }
                catch (Exception e) { Log.Exception(e, "Cancelling a frame wait failed"); }
            }
        }
    }
}

/// <summary>Work that runs once per frame at the update timing, after the frame waits.</summary>
internal interface IFrameTicker
{
    void Tick(GameTime time);
    void Close();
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
