namespace Engine.Async;

/// <summary>Which clock a delay counts.</summary>
public enum TimeBase
{
    /// <summary>Frame time times the time scale; a scale of 0 holds the delay.</summary>
    Scaled,
    /// <summary>Real frame time, whatever the time scale.</summary>
    Unscaled,
}

/// <summary>
/// Waits bound to the current world's frame loop. Each resumes its awaiter on the main thread at the
/// update timing of the frame where it ends, and is checked once per frame there.
/// </summary>
/// <remarks>
/// A wait begun in frame F (or between F and F+1) first counts frame F+1: <see cref="Next"/> begun in
/// frame F's each-frame moments resumes in F+1; a delay sums the frame times of F+1, F+2, ... and ends
/// in the first frame where the sum reaches it. Cancellation is noticed at the next update timing.
/// <para>The plain forms throw <see cref="OperationCanceledException"/> when cancelled (or when the
/// world is disposed); the <c>Try</c> forms end quietly and return false instead, true when the wait ran
/// out. The returned tasks are pooled: await each once.</para>
/// </remarks>
public static class Frames
{
    public static ValueTask Next(CancellationToken ct = default) => Wait(1, ct);

    public static ValueTask Wait(int frames, CancellationToken ct = default) =>
        Loud(Begin(FrameWaitKind.Frames, frames, 0, TimeBase.Scaled, null, ct, false, out var s), s, ct);

    public static ValueTask Delay(TimeSpan time, CancellationToken ct = default) => Delay(time, TimeBase.Scaled, ct);

    public static ValueTask Delay(TimeSpan time, TimeBase timeBase, CancellationToken ct = default) =>
        Loud(Begin(FrameWaitKind.Delay, 0, time.TotalSeconds, timeBase, null, ct, false, out var s), s, ct);

    public static ValueTask DelaySeconds(float seconds, CancellationToken ct = default) => DelaySeconds(seconds, TimeBase.Scaled, ct);

    public static ValueTask DelaySeconds(float seconds, TimeBase timeBase, CancellationToken ct = default) =>
        Loud(Begin(FrameWaitKind.Delay, 0, seconds, timeBase, null, ct, false, out var s), s, ct);

    public static ValueTask DelayMs(int milliseconds, CancellationToken ct = default) => DelayMs(milliseconds, TimeBase.Scaled, ct);

    public static ValueTask DelayMs(int milliseconds, TimeBase timeBase, CancellationToken ct = default) =>
        Loud(Begin(FrameWaitKind.Delay, 0, milliseconds / 1000.0, timeBase, null, ct, false, out var s), s, ct);

    /// <summary>Ends in the first update timing where <paramref name="predicate"/> holds; at once if it already does.</summary>
    public static ValueTask Until(Func<bool> predicate, CancellationToken ct = default) =>
        Loud(Begin(FrameWaitKind.Until, 0, 0, TimeBase.Scaled, predicate, ct, false, out var s), s, ct);

    /// <summary>Ends in the first update timing where <paramref name="predicate"/> no longer holds; at once if it already does not.</summary>
    public static ValueTask While(Func<bool> predicate, CancellationToken ct = default) =>
        Loud(Begin(FrameWaitKind.While, 0, 0, TimeBase.Scaled, predicate, ct, false, out var s), s, ct);

    // ---- quiet forms: false when cancelled ----------------------------------------------------

    public static ValueTask<bool> TryNext(CancellationToken ct = default) => TryWait(1, ct);

    public static ValueTask<bool> TryWait(int frames, CancellationToken ct = default) =>
        Quiet(Begin(FrameWaitKind.Frames, frames, 0, TimeBase.Scaled, null, ct, true, out var s), s);

    public static ValueTask<bool> TryDelay(TimeSpan time, CancellationToken ct = default) => TryDelay(time, TimeBase.Scaled, ct);

    public static ValueTask<bool> TryDelay(TimeSpan time, TimeBase timeBase, CancellationToken ct = default) =>
        Quiet(Begin(FrameWaitKind.Delay, 0, time.TotalSeconds, timeBase, null, ct, true, out var s), s);

    public static ValueTask<bool> TryDelaySeconds(float seconds, CancellationToken ct = default) => TryDelaySeconds(seconds, TimeBase.Scaled, ct);

    public static ValueTask<bool> TryDelaySeconds(float seconds, TimeBase timeBase, CancellationToken ct = default) =>
        Quiet(Begin(FrameWaitKind.Delay, 0, seconds, timeBase, null, ct, true, out var s), s);

    public static ValueTask<bool> TryDelayMs(int milliseconds, CancellationToken ct = default) => TryDelayMs(milliseconds, TimeBase.Scaled, ct);

    public static ValueTask<bool> TryDelayMs(int milliseconds, TimeBase timeBase, CancellationToken ct = default) =>
        Quiet(Begin(FrameWaitKind.Delay, 0, milliseconds / 1000.0, timeBase, null, ct, true, out var s), s);

    public static ValueTask<bool> TryUntil(Func<bool> predicate, CancellationToken ct = default) =>
        Quiet(Begin(FrameWaitKind.Until, 0, 0, TimeBase.Scaled, predicate, ct, true, out var s), s);

    public static ValueTask<bool> TryWhile(Func<bool> predicate, CancellationToken ct = default) =>
        Quiet(Begin(FrameWaitKind.While, 0, 0, TimeBase.Scaled, predicate, ct, true, out var s), s);

    // ---- core ---------------------------------------------------------------------------------

    enum Now { Pending, Done, Cancelled }

    static ValueTask Loud(FrameWait? w, Now state, CancellationToken ct)
    {
        if (w is not null) return new ValueTask(w, w.Version);
        if (state == Now.Done) return default;
        return ValueTask.FromCanceled(ct.IsCancellationRequested ? ct : World.Current.Scheduler.ClosedToken);
    }

    static ValueTask<bool> Quiet(FrameWait? w, Now state) =>
        w is not null ? new ValueTask<bool>(w, w.Version) : new ValueTask<bool>(state == Now.Done);

    static FrameWait? Begin(FrameWaitKind kind, int frames, double seconds, TimeBase timeBase, Func<bool>? predicate,
        CancellationToken ct, bool quiet, out Now state)
    {
        if (kind == FrameWaitKind.Frames) ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (kind == FrameWaitKind.Delay && double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A delay cannot be NaN.");
        if (kind is FrameWaitKind.Until or FrameWaitKind.While) ArgumentNullException.ThrowIfNull(predicate);

        var world = World.Current;
        var scheduler = world.Scheduler;
        state = Now.Cancelled;
        if (ct.IsCancellationRequested || scheduler.IsClosed) return null;

        state = Now.Done;
        switch (kind)
        {
            case FrameWaitKind.Frames when frames == 0:
            case FrameWaitKind.Delay when seconds <= 0:
            case FrameWaitKind.Until when predicate!():
            case FrameWaitKind.While when !predicate!():
                return null;
        }

        state = Now.Pending;
        var w = FrameWait.Rent(scheduler, kind, world.Time.FrameCount, quiet, ct);
        switch (kind)
        {
            case FrameWaitKind.Frames: w.ForFrames(frames); break;
            case FrameWaitKind.Delay: w.ForDelay(seconds, timeBase == TimeBase.Unscaled); break;
            default: w.ForPredicate(predicate!); break;
        }
        scheduler.AddWait(w);
        return w;
    }
}
