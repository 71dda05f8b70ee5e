/*
 * Turns a world's frame loop into a time source whose timers are polled once per tick instead of
 * run by the system. Creating or changing a timer arms it under the lock with a due time in
 * seconds on the world's clock. Each tick copies the list, fires what is due with the lock
 * released, then drops disarmed timers. Disposing a timer only clears flags, so its entry stays
 * listed until that sweep. Closing disarms everything, and later arming has no effect.
 */
using Engine.Async;

namespace Engine.Reactive;

/// <summary>
/// A clock over a world's unscaled real time. Timers fire on the main thread at the update timing of the
/// first frame where their due time has passed, so time-based operators are frame-exact under a fixed
/// frame time. A timer fires at most once per frame.
/// </summary>
public sealed class WorldTimeProvider : TimeProvider, IFrameTicker
{
    // Same allowance as frame delays, so a sum of float frame times does not miss a round due time.
    const double Tolerance = 1e-6;

    readonly World _world;
    readonly Lock _lock = new();
    readonly DateTimeOffset _startUtc = DateTimeOffset.UtcNow;
    readonly List<FrameTimer> _timers = new();
    FrameTimer[] _pass = new FrameTimer[8];
    bool _closed;

    internal WorldTimeProvider(World world)
    {
        _world = world;
        world.Scheduler.AddTicker(this);
    }

    public World World => _world;

    /// <summary>Timers waiting to fire.</summary>
    public int ArmedTimers
    {
        get { lock (_lock) return _timers.Count(t => t.Armed); }
    }

    double Now => _world.Time.RealSinceStart;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>
    /// Rounding absorbs floating-point error: 1.99999999999 s gives 20,000,000 ticks, where a plain
    /// cast would give 19,999,999.
    /// </summary>
    public override long GetTimestamp() => (long)Math.Round(Now * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => _startUtc + TimeSpan.FromTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new FrameTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    void Arm(FrameTimer t, TimeSpan dueTime, TimeSpan period)
    {
        if (dueTime != Timeout.InfiniteTimeSpan) ArgumentOutOfRangeException.ThrowIfLessThan(dueTime, TimeSpan.Zero);
        lock (_lock)
        {
            if (t.Disposed) return;
            // After closing, a timer is left disarmed without an error, and Change still returns
            // true.
            if (dueTime == Timeout.InfiniteTimeSpan || _closed)
            {
                t.Armed = false;
                return;
            }
            t.DueAt = Now + dueTime.TotalSeconds;
            // A zero or negative period, the infinite value (-1 ms) included, means one shot.
            t.Period = period > TimeSpan.Zero ? period.TotalSeconds : 0;
            t.Armed = true;
            // A disarmed timer stays in the list until the sweep, so Listed stops re-arming from
            // adding it twice.
            if (!t.Listed) { t.Listed = true; _timers.Add(t); }
        }
    }

    void IFrameTicker.Tick(GameTime time)
    {
        int n;
        lock (_lock)
        {
            n = _timers.Count;
            if (n == 0) return;
            if (_pass.Length < n) _pass = new FrameTimer[Math.Max(n, _pass.Length * 2)];
            _timers.CopyTo(_pass);
        }
        double now = Now;
        for (int i = 0; i < n; i++)
        {
            var t = _pass[i];
            _pass[i] = null!;
            lock (_lock)
            {
                // Checked again for each timer, because an earlier callback in this pass may have
                // disposed or postponed it.
                if (!t.Armed || t.DueAt > now + Tolerance) continue;
                if (t.Period > 0)
                {
                    t.DueAt += t.Period;
                    // Missed periods are skipped rather than fired in a burst.
                    if (t.DueAt <= now + Tolerance) t.DueAt = now + t.Period;
                }
                else t.Armed = false;
            }
            try { t.Fire(); }
            catch (Exception e) { Log.Exception(e, "A timer callback failed"); }
        }
        lock (_lock)
        {
            // Runs backwards so that removal does not shift entries still to be visited.
            for (int i = _timers.Count - 1; i >= 0; i--)
                if (!_timers[i].Armed) { _timers[i].Listed = false; _timers.RemoveAt(i); }
        }
    }

    void IFrameTicker.Close()
    {
        lock (_lock)
        {
            _closed = true;
            foreach (var t in _timers) { t.Armed = false; t.Listed = false; }
            _timers.Clear();
        }
        ReactiveDefaults.Uninstall(this);
    }

    sealed class FrameTimer(WorldTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public double DueAt;
        public double Period;
        public bool Armed;
        public bool Listed;
        public bool Disposed;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            // Only an early exit without the lock; Arm checks Disposed again under it.
            if (Disposed) return false;
            owner.Arm(this, dueTime, period);
            return true;
        }

        public void Dispose()
        {
            lock (owner._lock)
            {
                Disposed = true;
                Armed = false;
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return default;
        }
    }
}
