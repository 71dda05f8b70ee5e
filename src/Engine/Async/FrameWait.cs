using System.Threading.Tasks.Sources;

namespace Engine.Async;

internal enum FrameWaitKind { Frames, Delay, Until, While }

/// <summary>
/// One pending frame wait, pooled: it goes back to the pool when its awaiter reads the result, so a
/// loop that awaits a frame at a time reuses the same object and allocates nothing.
/// </summary>
internal sealed class FrameWait : IValueTaskSource, IValueTaskSource<bool>
{
    // Float sums of frame times land a hair below a round target; this keeps them from missing it.
    const double Tolerance = 1e-6;
    const int PoolLimit = 4096;

    static readonly Lock s_poolLock = new();
    static readonly Stack<FrameWait> s_pool = new();

    ManualResetValueTaskSourceCore<bool> _core;
    FrameScheduler _scheduler = null!;
    FrameWaitKind _kind;
    long _startFrame;
    int _frames;
    double _target;
    double _elapsed;
    bool _unscaled;
    bool _quiet;
    Func<bool>? _predicate;
    CancellationToken _token;

    public short Version => _core.Version;

    public static FrameWait Rent(FrameScheduler scheduler, FrameWaitKind kind, long startFrame, bool quiet, CancellationToken token)
    {
        FrameWait? w = null;
        lock (s_poolLock) s_pool.TryPop(out w);
        w ??= new FrameWait();
        w._scheduler = scheduler;
        w._kind = kind;
        w._startFrame = startFrame;
        w._quiet = quiet;
        w._token = token;
        w._elapsed = 0;
        return w;
    }

    public FrameWait ForFrames(int frames) { _frames = frames; return this; }
    public FrameWait ForDelay(double seconds, bool unscaled) { _target = seconds; _unscaled = unscaled; return this; }
    public FrameWait ForPredicate(Func<bool> predicate) { _predicate = predicate; return this; }

    /// <summary>Checks the wait for this frame; true once it has finished (its awaiter has then been resumed).</summary>
    public bool Advance(long frame, GameTime time)
    {
        if (_token.IsCancellationRequested) { Cancel(_token); return true; }
        if (frame <= _startFrame) return false;
        switch (_kind)
        {
            case FrameWaitKind.Frames:
                if (frame - _startFrame < _frames) return false;
                break;
            case FrameWaitKind.Delay:
                _elapsed += _unscaled ? time.UnscaledDelta : time.Delta;
                if (_elapsed < _target - Tolerance) return false;
                break;
            default:
                bool value;
                try { value = _predicate!(); }
                catch (Exception e) { _core.SetException(e); return true; }
                if (value != (_kind == FrameWaitKind.Until)) return false;
                break;
        }
        _core.SetResult(true);
        return true;
    }

    public void CancelForClose(CancellationToken closed) => Cancel(_token.IsCancellationRequested ? _token : closed);

    void Cancel(CancellationToken token)
    {
        if (_quiet) _core.SetResult(false);
        else _core.SetException(new OperationCanceledException("The frame wait was cancelled.", token));
    }

    void Release()
    {
        _core.Reset();
        _predicate = null;
        _token = default;
        _scheduler = null!;
        lock (s_poolLock)
            if (s_pool.Count < PoolLimit) s_pool.Push(this);
    }

    bool Result(short token)
    {
        if (token != _core.Version)
            throw new InvalidOperationException("A frame wait was awaited twice or after it ended.");
        try { return _core.GetResult(token); }
        finally { Release(); }
    }

    void IValueTaskSource.GetResult(short token) => Result(token);
    bool IValueTaskSource<bool>.GetResult(short token) => Result(token);

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if (Thread.CurrentThread != _scheduler.MainThread)
        {
            // Awaited from another thread: the wait may already have finished by the time the awaiter
            // registers, and the core would then resume it on the thread pool. Posting keeps the promise
            // that frame waits resume on the main thread, at an update timing.
            _core.OnCompleted(s_postToMain, new OffThreadResume(_scheduler, continuation, state), token,
                flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
            return;
        }
        // The wait finishes on the main thread at the update timing, which is where the frame context
        // would post it anyway: resuming inline spares a post (and its allocation) per awaited frame.
        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0
            && SynchronizationContext.Current == _scheduler.Context)
            flags &= ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext;
        _core.OnCompleted(continuation, state, token, flags);
    }

    sealed record OffThreadResume(FrameScheduler Scheduler, Action<object?> Continuation, object? State);

    static readonly Action<object?> s_postToMain = static s =>
    {
        var r = (OffThreadResume)s!;
        if (Thread.CurrentThread == r.Scheduler.MainThread || r.Scheduler.IsClosed) r.Continuation(r.State);
        else r.Scheduler.Post(static x => { var q = (OffThreadResume)x!; q.Continuation(q.State); }, r);
    };
}
