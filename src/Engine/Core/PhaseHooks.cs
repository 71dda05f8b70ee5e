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

    readonly OrderedHooks<bool> _hooks;

    internal PhaseHooks(string phase) => _hooks = new OrderedHooks<bool>(phase);

    public int Count => _hooks.Count;

    /// <summary>Adds <paramref name="hook"/> at <paramref name="order"/>; dispose the result to remove it.</summary>
    public IDisposable Add(Action hook, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return _hooks.Add(_ => hook(), order);
    }

    internal void Run() => _hooks.Run(true);
}

/// <summary>
/// Hooks that each take the same argument, run by <c>order</c> (lowest first, then in the order added), each
/// guarded so one that throws is logged and the rest still run. A hook leaves by disposing its registration.
/// </summary>
public sealed class OrderedHooks<T>
{
    readonly string _name;
    readonly List<Entry> _entries = new();
    Entry[] _snapshot = [];

    /// <param name="name">What the hooks are for, as the log names it when one fails.</param>
    public OrderedHooks(string name) => _name = name;

    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="hook"/> at <paramref name="order"/>; dispose the result to remove it.</summary>
    public IDisposable Add(Action<T> hook, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var entry = new Entry(this, hook, order);
        int at = _entries.Count;
        while (at > 0 && _entries[at - 1].Order > order) at--;
        _entries.Insert(at, entry);
        _snapshot = _entries.ToArray();
        return entry;
    }

    /// <summary>Runs every hook with <paramref name="argument"/>.</summary>
    public void Run(T argument)
    {
        // A snapshot, so hooks added or removed by a hook take effect from the next run.
        var hooks = _snapshot;
        for (int i = 0; i < hooks.Length; i++)
        {
            if (hooks[i].Removed) continue;
            try { hooks[i].Hook(argument); }
            catch (Exception e) { Log.Exception(e, $"A {_name} hook failed"); }
        }
    }

    void Remove(Entry entry)
    {
        if (_entries.Remove(entry)) _snapshot = _entries.ToArray();
    }

    sealed class Entry(OrderedHooks<T> owner, Action<T> hook, int order) : IDisposable
    {
        public readonly Action<T> Hook = hook;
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
