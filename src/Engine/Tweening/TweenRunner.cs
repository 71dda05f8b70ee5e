
namespace Engine.Tweening;

/// <summary>Advances the tweens of one world once a frame at its update timing.</summary>
internal sealed class TweenRunner
{
    readonly World _world;
    readonly List<Tween> _tweens = new();
    bool _running;

    internal TweenRunner(World world) => _world = world;

    public static TweenRunner Of(World world) => world.Tweens;

    public static TweenRunner? Current => World.HasCurrent ? Of(World.Current) : null;

    internal IReadOnlyList<Tween> All => _tweens;

    public void Add(Tween t) => _tweens.Add(t);

    public void Remove(Tween t)
    {
        // During a run the list is compacted afterwards; removing here would shift the walk.
        if (!_running) _tweens.Remove(t);
    }

    internal void Run()
    {
        float scaled = _world.Time.Delta, unscaled = _world.Time.UnscaledDelta;
        _running = true;
        try
        {
            // Tweens made by callbacks during this walk wait for the next frame.
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.IsPaused || t.Parent is not null) continue;
                try { t.Advance(t.UsesUnscaledTime ? unscaled : scaled); }
                catch (Exception e) { Log.Exception(e, "A tween failed and was killed"); t.End(TweenOutcome.Killed); }
            }
        }
        finally
        {
            _running = false;
            Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive || t.Parent is not null) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}

/// <summary>Queries and bulk control over the running tweens of the current world.</summary>
public static class Tweens
{
    static IReadOnlyList<Tween> All => TweenRunner.Current?.All ?? [];

    static bool Matches(Tween t, object? target, object? id) =>
        t.IsActive && t.Parent is null && (target is null || Equals(t.Target, target)) && (id is null || Equals(t.Id, id));

    /// <summary>Tweens that are active and not paused, of <paramref name="target"/> when given.</summary>
    public static int CountPlaying(object? target = null)
    {
        int n = 0;
        foreach (var t in All) if (Matches(t, target, null) && !t.IsPaused) n++;
        return n;
    }

    public static int CountActive(object? target = null)
    {
        int n = 0;
        foreach (var t in All) if (Matches(t, target, null)) n++;
        return n;
    }

    /// <summary>Whether any active tween (playing or paused) changes <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => CountActive(target) > 0;

    /// <summary>Kills the tweens of a target; returns how many. With <paramref name="complete"/> they jump to their ends first.</summary>
    public static int KillOf(object target, bool complete = false) => KillWhere(target, null, complete);

    public static int KillById(object id, bool complete = false) => KillWhere(null, id, complete);

    public static int KillAll(bool complete = false) => KillWhere(null, null, complete);

    public static int PauseOf(object target) => Each(target, static t => t.Pause());
    public static int PlayOf(object target) => Each(target, static t => t.Play());

    static int KillWhere(object? target, object? id, bool complete)
    {
        var all = All;
        int n = 0;
        // Killing runs callbacks that may start new tweens; those are left alone.
        int count = all.Count;
        for (int i = 0; i < count && i < all.Count; i++)
        {
            var t = all[i];
            if (!Matches(t, target, id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    static int Each(object target, Action<Tween> a)
    {
        int n = 0;
        foreach (var t in All) if (Matches(t, target, null)) { a(t); n++; }
        return n;
    }
}
