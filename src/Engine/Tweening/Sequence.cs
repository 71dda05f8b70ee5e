namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. Its ease bends the timeline;
/// its loops replay the whole line. Callbacks fire when play passes their time going forwards.
/// </summary>
/// <remarks>
/// A tween put into a sequence leaves the frame loop: only the sequence advances it, so it must not have
/// started. Endless tweens play one pass inside a sequence. Killing the sequence kills its tweens.
/// </remarks>
public sealed class Sequence : Tween
{
    readonly struct Entry(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }

    readonly List<Entry> _entries = new();
    float _end;
    float _lastAppendStart;
    float _previous;
    bool _firstStep = true;

    internal Sequence() { }

    /// <summary>Puts <paramref name="tween"/> at the end of the line.</summary>
    public Sequence Append(Tween tween) => Place(_end, tween);

    /// <summary>Starts <paramref name="tween"/> with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Place(_lastAppendStart, tween);

    /// <summary>Puts <paramref name="tween"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(MathF.Max(0, time), tween);

    /// <summary>Lengthens the line by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureNotStarted();
        _lastAppendStart = _end;
        _end += MathF.Max(0, seconds);
        Duration = _end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        EnsureNotStarted();
        time = MathF.Max(0, time);
        _entries.Add(new Entry(time, null, callback));
        _end = MathF.Max(_end, time);
        Duration = _end;
        return this;
    }

    Sequence Place(float start, Tween tween)
    {
        EnsureNotStarted();
        if (tween == this || tween.Parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.HasStarted || !tween.IsActive) throw new InvalidOperationException("Only a tween that has not started can join a sequence.");
        if (tween.Loops < 0)
        {
            Log.Warning("An endless tween plays a single pass inside a sequence.");
            tween.WithLoops(1, tween.LoopKind);
        }
        tween.Parent = this;
        tween.Runner?.Remove(tween);
        tween.Runner = null;
        _entries.Add(new Entry(start, tween, null));
        _lastAppendStart = start;
        _end = MathF.Max(_end, start + tween.Delay + tween.TotalDuration);
        Duration = _end;
        return this;
    }

    void EnsureNotStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    protected override void CaptureStart() { }

    protected override void Apply(float eased, int loop, float linear)
    {
        if (loop > _lastLoop && LoopKind != LoopKind.Yoyo)
        {
            // Finish the pass that ended, then begin the next from the start values again.
            Step(Duration);
            if (!IsActive) return;
            RewindChildren();
            _previous = 0;
            _firstStep = true;
        }
        _lastLoop = loop;
        Step(eased * Duration);
    }

    void Step(float time)
    {
        if (time >= _previous)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Tween is { } t)
                {
                    if (time >= e.Start || t.HasStarted) t.GoTo(time - e.Start);
                }
                else if (e.Callback is { } cb && (e.Start > _previous || (_firstStep && e.Start == _previous)) && e.Start <= time)
                {
                    try { cb(); }
                    catch (Exception ex) { Log.Exception(ex, "A sequence callback failed"); }
                }
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
                if (_entries[i].Tween is { HasStarted: true } t) t.GoTo(time - _entries[i].Start);
        }
        _firstStep = false;
        _previous = time;
    }

    int _lastLoop;

    void RewindChildren()
    {
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
    }

    protected override void OnRewind()
    {
        RewindChildren();
        _previous = 0;
        _lastLoop = 0;
        _firstStep = true;
    }

    internal override void OnEnded(TweenOutcome outcome)
    {
        foreach (var e in _entries)
            if (e.Tween is { IsActive: true } t) t.End(t.IsComplete ? TweenOutcome.Completed : TweenOutcome.Killed);
    }
}
