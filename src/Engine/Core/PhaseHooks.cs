namespace Engine;

/// <summary>The part of a frame a world is running (see <see cref="World"/> for the order).</summary>
public enum FramePhase
{
    Idle,
    Input,
    Frame,
    UpdateTiming,
    Late,
    Draw,
    EndOfFrame,
}

/// <summary>
/// Hooks that the layers above plug into one phase of the frame. They run by <c>order</c>, lowest first, and
/// in the order they were added when orders are equal; each is guarded, so one that throws is logged and the
/// rest still run. A hook leaves by disposing its registration; nobody has to chain or restore another's.
/// </summary>
public sealed class PhaseHooks
{
    /// <summary>Orders the hosts use around everything else: opening and closing their draw target.</summary>
    public const int First = int.MinValue, Last = int.MaxValue;

    readonly string _phase;
    readonly List<Entry> _entries = new();
    Entry[] _snapshot = [];

    internal PhaseHooks(string phase) => _phase = phase;

    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="hook"/> at <paramref name="order"/>; dispose the result to remove it.</summary>
    public IDisposable Add(Action hook, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var entry = new Entry(this, hook, order);
        int at = _entries.Count;
        while (at > 0 && _entries[at - 1].Order > order) at--;
        _entries.Insert(at, entry);
        _snapshot = _entries.ToArray();
        return entry;
    }

    internal void Run()
    {
        // A snapshot, so hooks added or removed by a hook take effect from the next frame.
        var hooks = _snapshot;
        for (int i = 0; i < hooks.Length; i++)
        {
            if (hooks[i].Removed) continue;
            try { hooks[i].Hook(); }
            catch (Exception e) { Log.Exception(e, $"A {_phase} hook failed"); }
        }
    }

    void Remove(Entry entry)
    {
        if (_entries.Remove(entry)) _snapshot = _entries.ToArray();
    }

    sealed class Entry(PhaseHooks owner, Action hook, int order) : IDisposable
    {
        public readonly Action Hook = hook;
        public readonly int Order = order;
        public bool Removed;

        public void Dispose()
        {
            if (Removed) return;
            Removed = true;
            owner.Remove(this);
        }
    }
}
