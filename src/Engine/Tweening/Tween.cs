namespace Engine.Tweening;

/// <summary>How the passes of a repeating tween follow each other.</summary>
public enum LoopKind
{
    /// <summary>Every pass runs from the start to the end.</summary>
    Restart,
    /// <summary>Passes alternate between forwards and backwards.</summary>
    Yoyo,
    /// <summary>Every pass starts where the previous ended and moves on by the same change.</summary>
    Incremental,
}

/// <summary>How a tween ended, as its <see cref="Tween.Completion"/> reports it.</summary>
public enum TweenOutcome
{
    /// <summary>It reached its end (also through <see cref="Tween.Complete"/> or <c>Kill(complete: true)</c>).</summary>
    Completed,
    /// <summary>It was stopped where it stood, or its target was destroyed.</summary>
    Killed,
}

/// <summary>
/// A change over time, advanced once a frame at the world's update timing. Tweens start playing when
/// made; their settings (ease, delay, loops...) may be changed until their first advance.
/// </summary>
/// <remarks>
/// Callback order: started (once, when the delay is over and the start values are taken), updated (each
/// advance), loop done (each pass), completed, then killed, then <see cref="Completion"/> ends.
/// A kill runs only killed and then ends <see cref="Completion"/> with <see cref="TweenOutcome.Killed"/>:
/// awaiting callers resume either way and need not handle a cancellation.
/// </remarks>
public abstract partial class Tween
{
    Action? _started, _updated, _loopDone, _completed, _killed;
    TaskCompletionSource<TweenOutcome>? _done;
    TweenOutcome _outcome;
    int _loop;
    float _lastLocal = float.NaN;

    protected Tween() { }

    internal TweenRunner? Runner;
    internal Sequence? Parent;

    // ---- settings ---------------------------------------------------------------------------

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; protected set; }
    /// <summary>Seconds before the first pass; not repeated by loops.</summary>
    public float Delay { get; private set; }
    /// <summary>Number of passes; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;
    public LoopKind LoopKind { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;
    Func<float, float>? _customEase;
    /// <summary>Advance by real frame time, ignoring the time scale.</summary>
    public bool UsesUnscaledTime { get; private set; }
    /// <summary>The end value is a change added to the start value.</summary>
    public bool IsRelative { get; private set; }
    /// <summary>The object the tween changes; tweens are found and killed by it. A destroyed target kills the tween.</summary>
    public object? Target { get; private set; }
    public object? Id { get; private set; }

    // ---- state ------------------------------------------------------------------------------

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused;
    public bool HasStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool WasKilled => !IsActive && _outcome == TweenOutcome.Killed;
    // Summed in double precision with the same end tolerance as frame waits, so a 1 s tween at 60 fps ends
    // on frame 60 like a 1 s delay does, not a frame late from float rounding.
    double _position;
    const double EndTolerance = 1e-6;

    /// <summary>Seconds since the tween was made or restarted, delay included.</summary>
    public float Position { get => (float)_position; private set => _position = value; }
    /// <summary>Seconds played after the delay, over every pass.</summary>
    public float Elapsed => Math.Clamp(Position - Delay, 0, TotalDuration);
    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops { get; private set; }
    /// <summary>Seconds of every pass together (without the delay); infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Loops * Duration;

    // ---- configuring (fluent) ---------------------------------------------------------------

    public Tween WithEase(Ease ease, float overshoot = Easing.DefaultOvershoot) { Ease = ease; Overshoot = overshoot; _customEase = null; return this; }
    /// <summary>Eases with a function of t in 0..1 (an animation curve's Evaluate, say).</summary>
    public Tween WithEase(Func<float, float> ease) { _customEase = ease; return this; }
    public Tween WithDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }

    /// <summary><paramref name="count"/> passes (-1: endless).</summary>
    public Tween WithLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        // An endless tween of no length would never let a frame go by.
        if (Loops < 0 && Duration <= 0) Loops = 1;
        LoopKind = kind;
        return this;
    }

    public Tween AsRelative(bool relative = true) { IsRelative = relative; return this; }
    public Tween UseUnscaledTime(bool unscaled = true) { UsesUnscaledTime = unscaled; return this; }
    public Tween WithTarget(object? target) { Target = target; return this; }
    public Tween WithId(object? id) { Id = id; return this; }

    public Tween WhenStarted(Action a) { _started += a; return this; }
    public Tween WhenUpdated(Action a) { _updated += a; return this; }
    public Tween WhenLoopDone(Action a) { _loopDone += a; return this; }
    public Tween WhenCompleted(Action a) { _completed += a; return this; }
    public Tween WhenKilled(Action a) { _killed += a; return this; }

    // ---- control ----------------------------------------------------------------------------

    public void Pause() { if (IsActive) IsPaused = true; }
    public void Play() { if (IsActive) IsPaused = false; }

    /// <summary>Back to the start values and playing again; false once the tween has ended.</summary>
    public bool Restart(bool includeDelay = true)
    {
        if (!IsActive) return false;
        Rewind();
        Position = includeDelay ? 0 : Delay;
        IsPaused = false;
        if (Position >= Delay) GoTo(Position);
        return true;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (as <see cref="Complete"/>);
    /// without, the values stay where they are.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        End(TweenOutcome.Killed);
    }

    /// <summary>Jumps to the end and finishes; an endless tween ends at the end of its current pass.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0)
        {
            float pass = Duration > 0 ? MathF.Floor(MathF.Max(0, Position - Delay) / Duration) : 0;
            Loops = (int)Math.Min(pass + 1, int.MaxValue);
        }
        GoTo(Delay + TotalDuration);
        if (IsActive && Parent is null) End(TweenOutcome.Completed);
    }

    /// <summary>Ends with the tween: <see cref="TweenOutcome.Completed"/> or <see cref="TweenOutcome.Killed"/>; never cancelled or failed.</summary>
    /// <remarks>A property rather than an awaiter on the tween itself, so that fluent set-up calls in async methods are not taken for unawaited work.</remarks>
    public Task<TweenOutcome> Completion
    {
        get
        {
            if (!IsActive) return Task.FromResult(_outcome);
            return (_done ??= new TaskCompletionSource<TweenOutcome>(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
    }

    // ---- running ----------------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (Target is EngineObject { IsDestroyed: true }) { End(TweenOutcome.Killed); return; }
        GoTo(_position + dt);
    }

    /// <summary>Puts the tween at <paramref name="position"/> seconds (delay included) and applies its value.</summary>
    internal void GoTo(double position)
    {
        if (!IsActive) return;
        _position = position;
        if (position < Delay)
        {
            // Only a sequence playing backwards comes back before the delay.
            if (HasStarted && _lastLocal != 0) ApplyAt(0, 0);
            return;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            CaptureStart();
            Invoke(_started, "started");
            if (!IsActive) return;
        }

        double play = position - Delay;
        bool done = Loops >= 0 && play >= TotalDuration - EndTolerance;
        int loop;
        float local;
        if (done) { loop = Math.Max(0, Loops - 1); local = 1; }
        else if (Duration <= 0) { loop = 0; local = 1; }
        else
        {
            double passes = (play + EndTolerance) / Duration;
            loop = (int)Math.Min(Math.Floor(passes), int.MaxValue - 1);
            local = (float)Math.Max(0, passes - loop - EndTolerance / Duration);
        }

        if (loop < _loop) { _loop = loop; CompletedLoops = loop; IsComplete = false; }
        while (_loop < loop)
        {
            _loop++;
            CompletedLoops = _loop;
            Invoke(_loopDone, "loop done");
            if (!IsActive) return;
        }
        if (done && IsComplete) return;
        if (!done) IsComplete = false;

        ApplyAt(local, loop);
        Invoke(_updated, "updated");
        if (!IsActive || !done) return;

        CompletedLoops = Loops;
        IsComplete = true;
        Invoke(_loopDone, "loop done");
        Invoke(_completed, "completed");
        if (Parent is null) End(TweenOutcome.Completed);
    }

    void ApplyAt(float local, int loop)
    {
        _lastLocal = local;
        float t = LoopKind == LoopKind.Yoyo && (loop & 1) == 1 ? 1 - local : local;
        float eased = _customEase is { } f ? f(t) : Easing.Evaluate(Ease, t, Overshoot);
        Apply(eased, loop, t);
    }

    /// <summary>Back to before the first pass, showing the start values when they were taken.</summary>
    internal void Rewind()
    {
        _loop = 0;
        CompletedLoops = 0;
        IsComplete = false;
        Position = 0;
        if (HasStarted) ApplyAt(0, 0);
        OnRewind();
    }

    internal void End(TweenOutcome outcome)
    {
        if (!IsActive) return;
        IsActive = false;
        _outcome = outcome;
        OnEnded(outcome);
        Invoke(_killed, "killed");
        _started = _updated = _loopDone = _completed = _killed = null;
        _done?.TrySetResult(outcome);
    }

    void Invoke(Action? a, string what)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"A tween's {what} callback failed"); }
    }

    /// <summary>Reads the start values; runs when the delay is over.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of pass <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop, float linear);

    protected virtual void OnRewind() { }
    internal virtual void OnEnded(TweenOutcome outcome) { }

    internal void Register()
    {
        Runner = TweenRunner.Of(World.Current);
        Runner.Add(this);
    }
}
