/*
 * Holds a one-time outcome (value, exception or cancellation) and hands it to every awaiter
 * through a world's frame scheduler. Setters go through one locked transition that stores the
 * outcome and detaches the waiting callbacks, which then run outside the lock, either inline or
 * posted to the scheduler. The compiler-facing awaiter checks for completion, registers its
 * continuation in the same list, and later reads the outcome without consuming it. A task view
 * joins that list as one more callback. The no-result class forwards to a bool instance.
 */
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Engine.Async;

/// <summary>
/// Pending must stay the zero value, since a new source relies on the default of its status field.
/// </summary>
public enum FrameCompletionStatus { Pending, Succeeded, Faulted, Cancelled }

/// <summary>
/// A result that several awaiters can wait for. Awaiters waiting when it is set resume on the main
/// thread at the update timing: at once when it is set there, else at the next update timing of the
/// world. Awaiting after it was set continues at once.
/// </summary>
public sealed class FrameCompletionSource<T>
{
    readonly FrameScheduler _scheduler;
    readonly Lock _lock = new();
    /// <summary>
    /// Volatile because completion checks and GetResult read it without the lock; seeing a final
    /// status guarantees that the outcome fields written before it are visible too.
    /// </summary>
    volatile FrameCompletionStatus _status;
    T _result = default!;
    ExceptionDispatchInfo? _error;
    CancellationToken _cancelToken;
    /// <summary>
    /// Guarded by the lock; null until something waits, and null again once the outcome is set.
    /// </summary>
    List<Action>? _waiting;
    TaskCompletionSource<T>? _task;

    public FrameCompletionSource() : this(World.Current) { }

    /// <summary>
    /// The scheduler is fixed here, so awaiters resume in this world even if another one becomes
    /// current later.
    /// </summary>
    public FrameCompletionSource(World world)
    {
        _scheduler = world.Scheduler;
    }

    public FrameCompletionStatus Status => _status;
    public bool IsCompleted => _status != FrameCompletionStatus.Pending;

    /// <summary>The same outcome as a task, for combinators and hosts; it completes when the awaiters resume.</summary>
    public Task<T> Task
    {
        get
        {
            lock (_lock)
            {
                if (_task is not null) return _task.Task;
                // Asynchronous continuations matter because CompleteTask may run while the lock is
                // held; code awaiting the task must not run inline there.
                _task = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_status == FrameCompletionStatus.Pending) (_waiting ??= new()).Add(CompleteTask);
                else CompleteTask();
                return _task.Task;
            }
        }
    }

    public bool TrySetResult(T result) => TrySet(FrameCompletionStatus.Succeeded, result, null, default);

    public bool TrySetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // A cancellation exception ends the source as Cancelled, not Faulted: only its token is
        // kept, and awaiters get a new OperationCanceledException.
        if (exception is OperationCanceledException oce) return TrySetCanceled(oce.CancellationToken);
        return TrySet(FrameCompletionStatus.Faulted, default!, ExceptionDispatchInfo.Capture(exception), default);
    }

    public bool TrySetCanceled(CancellationToken token = default) =>
        TrySet(FrameCompletionStatus.Cancelled, default!, null, token);

    public void SetResult(T result)
    {
        if (!TrySetResult(result)) throw new InvalidOperationException("The completion source has already ended.");
    }

    /// <summary>
    /// The first caller wins; later ones get false and leave the stored outcome alone.
    /// </summary>
    bool TrySet(FrameCompletionStatus status, T result, ExceptionDispatchInfo? error, CancellationToken token)
    {
        List<Action>? waiting;
        lock (_lock)
        {
            if (_status != FrameCompletionStatus.Pending) return false;
            _result = result;
            _error = error;
            _cancelToken = token;
            // Written last: an unlocked reader that saw Succeeded before the result was stored
            // would return a default value.
            _status = status;
            waiting = _waiting;
            _waiting = null;
        }
        // Outside the lock, as awaiters resumed inline run arbitrary code.
        if (waiting is not null) Resume(waiting);
        return true;
    }

    void Resume(List<Action> waiting)
    {
        if (_scheduler.InUpdateTiming) RunAll(waiting);
        else _scheduler.Post(static s => RunAll((List<Action>)s!), waiting);
    }

    static void RunAll(List<Action> waiting)
    {
        foreach (var a in waiting)
        {
            // Caught per callback so that one failing awaiter does not keep the rest of the list
            // from resuming.
            try { a(); }
            catch (Exception e) { Log.Exception(e, "A completion awaiter failed"); }
        }
    }

    void CompleteTask()
    {
        var tcs = _task!;
        switch (_status)
        {
            case FrameCompletionStatus.Succeeded: tcs.TrySetResult(_result); break;
            case FrameCompletionStatus.Faulted: tcs.TrySetException(_error!.SourceException); break;
            default: tcs.TrySetCanceled(_cancelToken); break;
        }
    }

    internal void OnCompleted(Action continuation)
    {
        // The status is checked again under the lock, so a continuation is either in the list
        // TrySet takes or resumed below, never lost between the two.
        lock (_lock)
        {
            if (_status == FrameCompletionStatus.Pending)
            {
                (_waiting ??= new()).Add(continuation);
                return;
            }
        }
        // Set between the awaiter's check and now: resume the same way as those already waiting.
        Resume([continuation]);
    }

    internal T GetResult()
    {
        switch (_status)
        {
            case FrameCompletionStatus.Succeeded: return _result;
            // Rethrows with the originally captured stack trace; the return only satisfies the
            // compiler.
            case FrameCompletionStatus.Faulted: _error!.Throw(); return default!;
            case FrameCompletionStatus.Cancelled: throw new OperationCanceledException("The completion source was cancelled.", _cancelToken);
            default: throw new InvalidOperationException("The completion source has not ended yet.");
        }
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter(FrameCompletionSource<T> source) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => source.IsCompleted;
        public T GetResult() => source.GetResult();
        public void UnsafeOnCompleted(Action continuation) => source.OnCompleted(continuation);

        public void OnCompleted(Action continuation)
        {
            // Unlike UnsafeOnCompleted, this form must carry the caller's execution context to the
            // continuation; the capture is null when flow is suppressed.
            var ec = ExecutionContext.Capture();
            if (ec is null) source.OnCompleted(continuation);
            else source.OnCompleted(() => ExecutionContext.Run(ec, static s => ((Action)s!)(), continuation));
        }
    }
}

/// <summary>The no-result form of <see cref="FrameCompletionSource{T}"/>.</summary>
public sealed class FrameCompletionSource
{
    readonly FrameCompletionSource<bool> _inner;

    public FrameCompletionSource() : this(World.Current) { }
    public FrameCompletionSource(World world) { _inner = new FrameCompletionSource<bool>(world); }

    public FrameCompletionStatus Status => _inner.Status;
    public bool IsCompleted => _inner.IsCompleted;
    public Task Task => _inner.Task;

    /// <summary>
    /// The true is only a filler value; the awaiter's GetResult discards it.
    /// </summary>
    public bool TrySetResult() => _inner.TrySetResult(true);
    public void SetResult() => _inner.SetResult(true);
    public bool TrySetException(Exception exception) => _inner.TrySetException(exception);
    public bool TrySetCanceled(CancellationToken token = default) => _inner.TrySetCanceled(token);

    public Awaiter GetAwaiter() => new(_inner.GetAwaiter());

    public readonly struct Awaiter(FrameCompletionSource<bool>.Awaiter inner) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => inner.IsCompleted;
        public void GetResult() => inner.GetResult();
        public void UnsafeOnCompleted(Action continuation) => inner.UnsafeOnCompleted(continuation);
        public void OnCompleted(Action continuation) => inner.OnCompleted(continuation);
    }
}
